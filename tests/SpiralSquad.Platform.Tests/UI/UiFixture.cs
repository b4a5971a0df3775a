/*
 * Gives the UI tests a ready scene and turns canvas points into pointer input. The constructor
 * sets the window size, builds the canvas and runs one frame, so scale and size are valid as soon
 * as a test gets the fixture. Press and Release each set the pointer and advance one frame, and
 * tests combine them into taps and drags.
 */
namespace SpiralSquad.Platform.Tests.UI;

/// <summary>A scene with one 1080 × 1920 reference canvas matched to height, and helpers to add controls and press.</summary>
internal sealed class UiFixture
{
    public readonly Scene scene;
    public readonly Canvas canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        // Exceptions raised inside the scene are passed on, so they fail the test instead of being
        // swallowed by the frame loop.
        scene = new Scene(seed: 1) { RethrowExceptions = true };
        scene.Ui.SetScreenSize(width, height);
        var go = scene.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        scene.Tick(1f / 60f);
    }

    public RectTransform Add(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // Without a parent the object goes directly under the canvas; later calls add later
        // siblings, which are drawn and hit on top.
        var go = scene.CreateObject(name, parent ?? canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public Button AddButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Add(name, position, size, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Screen pixel of a canvas point (canvas origin at the centre).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, canvas.CanvasToScreenMatrix());

    /// <summary>
    /// Calling this again before Release continues the same press at a new point, which is how
    /// tests drag.
    /// </summary>
    public void Press(Vector2 screen)
    {
        scene.Pointer.Set(screen, true);
        scene.Tick(1f / 60f);
    }

    public void Release(Vector2 screen)
    {
        scene.Pointer.Set(screen, false);
        scene.Tick(1f / 60f);
    }

    /// <summary>
    /// Takes two frames, so the down and up edges are seen separately.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }
}
