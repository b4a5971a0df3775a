using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

/// <summary>
/// The HUD gathers its flat shapes and hands over to raylib for text: the picture keeps the order the canvas
/// gives, world bars wholly off the screen are skipped (and only those), and a label follows its text.
/// </summary>
public class HudPaintingWindowTests
{
    static readonly Color panelBlue = new(0.1f, 0.2f, 0.9f);
    static readonly Color coverRed = new(0.9f, 0.1f, 0.1f);
    static readonly Color barOrange = new(1f, 0.5f, 0f);
    static readonly Vector3 barPoint = new(0f, 1.6f, 4f);

    sealed class Fixture
    {
        public Canvas canvas = null!;
        public Camera camera = null!;
        public Text label = null!;
        public RectTransform panel = null!;
    }

    static RectTransform AddUi(Scene scene, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    static void AddImage(Scene scene, Transform parent, string name, Vector2 position, Vector2 size, Color color) =>
        AddUi(scene, parent, name, position, size).gameObject.AddComponent<Image>().color = color;

    static void AddWorldBar(Scene scene, string name, Vector3 position, float width)
    {
        var bar = scene.CreateObject(name);
        bar.transform.position = position;
        bar.AddComponent<RectTransform>().sizeDelta = new Vector2(width, 0.4f);
        bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        var fill = AddUi(scene, bar.transform, "fill", Vector2.Zero, new Vector2(width, 0.4f));
        fill.gameObject.AddComponent<Image>().color = barOrange;
    }

    /// <param name="cover">A red square over the label's left half, drawn after it.</param>
    static SceneLoad Build(HostOptions options, PlatformServices services, Fixture f, string text, TextAnchor alignment, bool cover)
    {
        var scene = new Scene(options.Seed) { Services = services };
        f.camera = DemoScene.AddCamera(scene, new Vector3(0f, 6f, -6f), new Vector3(35f, 0f, 0f));
        DemoScene.AddLight(scene);
        // Wider than the screen: every corner lies off it, yet it crosses the whole view.
        AddWorldBar(scene, "wide bar", barPoint, 40f);
        AddWorldBar(scene, "far bar", new Vector3(200f, 1.6f, 4f), 1.6f);

        var canvasGo = scene.CreateObject("HUD");
        canvasGo.AddComponent<RectTransform>();
        f.canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        f.panel = AddUi(scene, canvasGo.transform, "panel", new Vector2(0f, 700f), new Vector2(900f, 240f));
        f.panel.gameObject.AddComponent<Image>().color = panelBlue;
        f.label = AddUi(scene, canvasGo.transform, "label", new Vector2(0f, 700f), new Vector2(900f, 240f)).gameObject.AddComponent<Text>();
        f.label.text = text;
        f.label.fontSize = 150;
        f.label.color = Color.White;
        f.label.alignment = alignment;
        if (cover) AddImage(scene, canvasGo.transform, "cover", new Vector2(-225f, 700f), new Vector2(450f, 240f), coverRed);
        return SceneLoad.Ready(scene);
    }

    static Vector3 ToScreen(Canvas canvas, Vector2 canvasPoint) => new(Vector2.Transform(canvasPoint, canvas.CanvasToScreenMatrix()), 0f);

    static bool IsWhite(Raylib_cs.Color c) => c is { R: > 230, G: > 230, B: > 230 };

    static bool Is(Raylib_cs.Color c, Color want) =>
        MathF.Abs(c.R / 255f - want.r) < 0.05f && MathF.Abs(c.G / 255f - want.g) < 0.05f && MathF.Abs(c.B / 255f - want.b) < 0.05f;

    /// <summary>Counts the pixels of each kind over a canvas-space box, sampled every other unit.</summary>
    static (int white, int blue, int red) Census(Raylib_cs.Color[,] pixels, Canvas canvas, float x0, float x1, float y0, float y1)
    {
        int white = 0, blue = 0, red = 0;
        for (var x = x0; x <= x1; x += 2f)
            for (var y = y0; y <= y1; y += 2f)
            {
                var c = WindowFixture.At(pixels, ToScreen(canvas, new Vector2(x, y)));
                if (IsWhite(c)) white++;
                else if (Is(c, panelBlue)) blue++;
                else if (Is(c, coverRed)) red++;
            }
        return (white, blue, red);
    }

    [Fact]
    public void Shapes_before_and_after_a_label_stay_under_and_over_it_and_only_bars_wholly_off_screen_are_skipped()
    {
        WindowFixture.SkipWithoutDisplay();
        var f = new Fixture();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "order.png");
        var culled = -1;
        var code = WindowFixture.Play((o, s) => Build(o, s, f, "MMMM", TextAnchor.MiddleCenter, cover: true), dir, shot, run =>
        {
            run.Frames(3);
            culled = run.Loop.Hud.LastCulledCount;
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(1, culled);

        var pixels = WindowFixture.ReadPng(shot);
        // Right half: white letters on the blue panel drawn before them.
        var right = Census(pixels, f.canvas, 20f, 440f, 610f, 790f);
        Assert.True(right.white > 100 && right.blue > 100, $"right half: {right}");
        // Left half: the red square drawn after the label hides it.
        var left = Census(pixels, f.canvas, -440f, -20f, 610f, 790f);
        Assert.True(left.white == 0 && left.blue == 0 && left.red > 1000, $"left half: {left}");
        // The bar wider than the screen is drawn across it.
        Assert.True(Is(WindowFixture.At(pixels, f.camera.WorldToScreenPoint(barPoint)), barOrange), "the wide bar is missing");
    }

    [Fact]
    public void A_label_whose_text_changes_is_drawn_with_the_new_text_and_width()
    {
        WindowFixture.SkipWithoutDisplay();
        var f = new Fixture();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "relabel.png");
        var code = WindowFixture.Play((o, s) => Build(o, s, f, "I", TextAnchor.MiddleRight, cover: false), dir, shot, run =>
        {
            run.Frames(3);
            f.label.text = "MMMM";
            run.Frames(1);
        });
        Assert.Equal(ExitCodes.Ok, code);

        var pixels = WindowFixture.ReadPng(shot);
        // Right-aligned "MMMM" reaches well left of where "I" began; a stale width would start it at the old place.
        var farLeft = Census(pixels, f.canvas, -100f, 150f, 610f, 790f);
        Assert.True(farLeft.white > 100, $"the new text is not drawn where its width puts it: {farLeft}");
        var rightEdge = Census(pixels, f.canvas, 400f, 450f, 610f, 790f);
        Assert.True(rightEdge.white > 10, $"the new text does not end at the right edge: {rightEdge}");
    }
}
