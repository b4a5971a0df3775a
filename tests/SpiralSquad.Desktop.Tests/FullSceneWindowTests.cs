/*
 * Draws one scene with known colours at known places and checks the screenshot at the matching
 * pixels. Build fills a Hud object with the parts the test needs later, and the script waits for
 * sparks and clicks the button before the picture is read. World objects are found through the
 * camera's WorldToScreenPoint and HUD elements through OnScreen. AssertHue then compares each
 * pixel with the colour the scene was given.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

/// <summary>Every kind of thing the window draws, in one scene: primitives, a particle effect, a world-space bar and a HUD.</summary>
public class FullSceneWindowTests
{
    /// <summary>
    /// Used both to build the scene and to check it, so a shape added here is tested too; its
    /// centre must be in plain view of the camera.
    /// </summary>
    static readonly (PrimitiveShape shape, Vector3 position, Color color)[] primitives =
    [
        (PrimitiveShape.Cube, new Vector3(-1.6f, 0.5f, 0f), new Color(0.95f, 0.1f, 0.1f)),
        (PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Color(0.1f, 0.2f, 0.95f)),
        (PrimitiveShape.Cylinder, new Vector3(1.6f, 0.5f, 0f), new Color(0.1f, 0.9f, 0.1f)),
        (PrimitiveShape.Capsule, new Vector3(-1.6f, 0.6f, 3f), new Color(0.95f, 0.9f, 0.1f)),
        (PrimitiveShape.Cone, new Vector3(1.6f, 0.5f, 3f), new Color(0.1f, 0.9f, 0.9f)),
    ];

    static readonly Color planeColor = new(0.9f, 0.9f, 0.9f);
    static readonly Color sparkColor = new(1f, 0f, 1f);
    static readonly Color barColor = new(1f, 0.5f, 0f);
    static readonly Color buttonColor = new(0.2f, 0.8f, 0.3f);
    static readonly Vector3 sparkPoint = new(1.3f, 2.6f, 1.5f);
    static readonly Vector3 barPoint = new(0f, 1.6f, 4f);

    /// <summary>
    /// Carries references from Build, which runs inside the host, out to the test. The fields stay
    /// null until Build has run.
    /// </summary>
    sealed class Hud
    {
        public Canvas canvas = null!;
        public RectTransform image = null!;
        public RectTransform label = null!;
        public Button button = null!;
        public ParticleEffect sparks = null!;
        public Camera camera = null!;
        public int clicks;
    }

    /// <summary>
    /// Adds a child rect and returns it without a graphic; the caller adds the Image, Text or
    /// Button.
    /// </summary>
    static RectTransform AddUi(Scene scene, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Called by the host as the scene loader. It must set every Hud reference before returning, as
    /// the script uses them straight away.
    /// </summary>
    static SceneLoad Build(HostOptions options, PlatformServices services, Hud hud)
    {
        var scene = new Scene(options.Seed) { Services = services };
        hud.camera = DemoScene.AddCamera(scene, new Vector3(0f, 6f, -6f), new Vector3(35f, 0f, 0f));
        DemoScene.AddLight(scene);
        DemoScene.Add(scene, "floor", PrimitiveShape.Plane, new Vector3(0f, 0f, 2f), new Vector3(20f, 1f, 20f), planeColor, castShadows: false);
        foreach (var (shape, position, color) in primitives) DemoScene.Add(scene, shape.ToString(), shape, position, new Vector3(1f), color);

        var fx = scene.CreateObject("sparks");
        fx.transform.position = sparkPoint;
        hud.sparks = fx.AddComponent<ParticleEffect>();
        hud.sparks.looping = true;
        hud.sparks.shape = ParticleShape.Sphere;
        // With no radius and no speed the particles stay at sparkPoint, the one spot the test
        // samples.
        hud.sparks.shapeRadius = 0f;
        hud.sparks.startSpeed = 0f;
        hud.sparks.startSize = 0.5f;
        // Fading would blend the sparks with what lies behind them and break the exact colour
        // check.
        hud.sparks.fadeOut = false;
        hud.sparks.startColor = sparkColor;

        var bar = scene.CreateObject("bar");
        bar.transform.position = barPoint;
        bar.AddComponent<RectTransform>().sizeDelta = new Vector2(1.6f, 0.4f);
        bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        var fill = AddUi(scene, bar.transform, "fill", Vector2.Zero, new Vector2(1.6f, 0.4f));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = barColor;
        fillImage.fillMethod = ImageFillMethod.Horizontal;
        // The bar spans x from -0.8 to 0.8, so a fill of 0.75 ends at -0.8 + 1.6 * 0.75 = 0.4. The
        // test samples at -0.4, inside the fill, and at 0.7, beyond it.
        fillImage.fillAmount = 0.75f;

        var canvasGo = scene.CreateObject("HUD");
        canvasGo.AddComponent<RectTransform>();
        hud.canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        hud.image = AddUi(scene, canvasGo.transform, "panel", new Vector2(0f, 780f), new Vector2(900f, 200f));
        hud.image.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.15f, 0.2f, 0.9f);
        hud.label = AddUi(scene, canvasGo.transform, "label", new Vector2(0f, 780f), new Vector2(900f, 160f));
        var text = hud.label.gameObject.AddComponent<Text>();
        text.text = "SPIRAL";
        text.fontSize = 120;
        text.color = Color.White;
        hud.button = AddUi(scene, canvasGo.transform, "button", new Vector2(0f, -780f), new Vector2(500f, 180f)).gameObject.AddComponent<Button>();
        hud.button.gameObject.AddComponent<Image>().color = buttonColor;
        // The test reads this count both to know when the click has arrived and to check that it
        // fired once.
        hud.button.onClick.AddListener(() => hud.clicks++);
        return SceneLoad.Ready(scene);
    }

    /// <summary>
    /// Gives an element's place in screen pixels from its anchoredPosition alone. Parent offsets
    /// are not added, so it suits direct children of the canvas, as the elements here are.
    /// </summary>
    static Vector3 OnScreen(Canvas canvas, RectTransform rt)
    {
        var p = Vector2.Transform(rt.anchoredPosition, canvas.CanvasToScreenMatrix());
        return new Vector3(p, 0f);
    }

    [Fact]
    public void Primitives_particles_a_world_bar_and_the_HUD_land_where_they_belong_and_a_scripted_click_fires_the_button()
    {
        WindowFixture.SkipWithoutDisplay();
        var hud = new Hud();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "full.png");
        var code = WindowFixture.Play((o, s) => Build(o, s, hud), dir, shot, run =>
        {
            // Waits for a live particle, since the screenshot must show one.
            run.RunUntil(() => hud.sparks.particleCount > 0, "sparks in the air");
            var at = OnScreen(hud.canvas, hud.button.GetComponent<RectTransform>()!);
            run.Click(new Vector2(at.X, at.Y));
            run.RunUntil(() => hud.clicks > 0, "button clicked");
        });
        Assert.Equal(ExitCodes.Ok, code);
        // Exactly one: a click handled twice would fail here although the wait above was
        // satisfied.
        Assert.Equal(1, hud.clicks);
        Assert.True(hud.sparks.particleCount > 0);

        var pixels = WindowFixture.ReadPng(shot);
        foreach (var (shape, position, color) in primitives)
            AssertHue(WindowFixture.At(pixels, hud.camera.WorldToScreenPoint(position)), color, shape.ToString());
        // A bare spot of floor. The line of sight from the camera at (0, 6, -6) is at height 1
        // where z is 4, below the bar's lower edge at 1.4.
        AssertHue(WindowFixture.At(pixels, hud.camera.WorldToScreenPoint(new Vector3(0f, 0f, 6f))), planeColor, "plane");
        AssertHue(WindowFixture.At(pixels, hud.camera.WorldToScreenPoint(sparkPoint)), sparkColor, "particle", lit: false);
        // The bar is filled from the left to 75%: its left part is drawn, its right end is not.
        AssertHue(WindowFixture.At(pixels, hud.camera.WorldToScreenPoint(barPoint + new Vector3(-0.4f, 0f, 0f))), barColor, "bar fill", lit: false);
        var unfilled = WindowFixture.At(pixels, hud.camera.WorldToScreenPoint(barPoint + new Vector3(0.7f, 0f, 0f)));
        // The ranges surround barColor, which is about (255, 128, 0) in bytes; whatever else shows
        // through behind the empty end is accepted.
        Assert.False(unfilled.R > 200 && unfilled.G is > 100 and < 160 && unfilled.B < 40, $"bar drawn past its fill: {unfilled}");
        AssertHue(WindowFixture.At(pixels, OnScreen(hud.canvas, hud.button.GetComponent<RectTransform>()!)), buttonColor, "button", lit: false);

        // The label writes white letters over the dark panel.
        var centre = OnScreen(hud.canvas, hud.label);
        var white = 0;
        var scale = hud.canvas.scaleFactor;
        // Samples every second canvas unit in a 600 by 100 box, 301 * 51 = 15351 points. The scale
        // factor turns the offsets into pixels, so the box covers the same part of the label at
        // any window size.
        for (var dx = -300; dx <= 300; dx += 2)
            for (var dy = -50; dy <= 50; dy += 2)
            {
                var c = WindowFixture.At(pixels, centre + new Vector3(dx * scale, dy * scale, 0f));
                if (c.R > 230 && c.G > 230 && c.B > 230) white++;
            }
        Assert.True(white > 50, $"only {white} white label pixels");
    }

    /// <summary>The pixel's strongest channels are the colour's: lighting changes brightness, not hue.</summary>
    static void AssertHue(Raylib_cs.Color pixel, Color expected, string what, bool lit = true)
    {
        var got = new Vector3(pixel.R, pixel.G, pixel.B) / 255f;
        var want = new Vector3(expected.r, expected.g, expected.b);
        // The cosine ignores length: a red at half brightness still scores 1 against the full red.
        // The small offset keeps a black pixel from being normalized as a zero vector, which would
        // give NaN.
        var cos = Vector3.Dot(Vector3.Normalize(got + new Vector3(1e-4f)), Vector3.Normalize(want));
        Assert.True(cos > 0.97f, $"{what}: pixel {pixel} does not have the hue of {expected}");
        // Unlit things must match in brightness as well, within 0.12 in total on the 0 to 1 scale.
        if (!lit) Assert.True(Vector3.Distance(got, want) < 0.12f, $"{what}: pixel {pixel} is not {expected}");
    }
}
