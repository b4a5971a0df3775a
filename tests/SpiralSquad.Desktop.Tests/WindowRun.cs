using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

/// <summary>
/// A scene in the real window that the test steps itself: frames are drawn one by one, the pointer goes where
/// the test puts it, and waits are for named conditions, so a slower machine only takes more frames.
/// </summary>
sealed class WindowRun
{
    Vector2 pointer;
    bool held;

    /// <param name="realInput">The window's own devices feed the scene (the test drives them through the X server, <see cref="X11Desktop"/>); else <see cref="Click"/> and <see cref="Drag"/> set the pointer.</param>
    public WindowRun(WindowLoop loop, bool realInput = false)
    {
        Loop = loop;
        if (!realInput) loop.ScriptedInput = scene => scene.Pointer.Set(pointer, held);
    }

    public WindowLoop Loop { get; }
    public static Scene Scene => Scene.Current;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Loop.Frame();
    }

    /// <summary>Draws frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="frameLimit"/> frames.</summary>
    public void RunUntil(Func<bool> condition, string what, int frameLimit = 600)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition()) return;
            Loop.Frame();
        }
        Assert.True(condition(), $"Not reached within {frameLimit} frames: {what}");
    }

    /// <summary>Presses at a point, holds a few frames, releases.</summary>
    public void Click(Vector2 at)
    {
        Point(at, true, 3);
        Point(at, false, 2);
    }

    /// <summary>Presses at one point, glides to the other over a dozen frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Point(from, true, 2);
        for (var k = 1; k <= 12; k++) Point(Vector2.Lerp(from, to, k / 12f), true, 1);
        Point(to, false, 2);
    }

    void Point(Vector2 at, bool down, int frames)
    {
        (pointer, held) = (at, down);
        Frames(frames);
    }

    /// <summary>Where the main camera shows a world point.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point where a press goes to <paramref name="button"/> by the UI's own hit test, or null when it is hidden or covered.</summary>
    public static Vector2? PointOn(Button button)
    {
        var ui = Scene.Ui;
        for (var y = 4f; y < ui.screenSize.Y; y += 8f)
            for (var x = 4f; x < ui.screenSize.X; x += 8f)
                if (ReferenceEquals(ui.HandlerAt(new Vector2(x, y)), button)) return new Vector2(x, y);
        return null;
    }
}
