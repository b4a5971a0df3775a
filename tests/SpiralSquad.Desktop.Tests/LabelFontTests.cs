/*
 * Checks how LabelFonts draws text by rendering labels into offscreen raylib textures, reading
 * them back and measuring the pixels. Both tests draw inside the loop's ScriptedInput callback,
 * while the window is open, keep what they measure in captured locals and judge it after
 * GameHost.Run returns. One counts separate strokes at fractional sizes; the other draws a label
 * at different pixel densities through DrawLabel and compares the pictures with Ink and Same.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Ui;
using SpiralSquad.Game.Core;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

public class LabelFontTests
{
    /// <summary>Separate runs of inked columns in a white-on-black picture: one per upright stroke of "l l l …".</summary>
    static int InkedColumnRuns(Raylib_cs.Color[,] pixels)
    {
        // A run is counted where an inked column follows a blank one, so blank, inked, inked,
        // blank, inked gives 2. Strokes that touch or blur together count as one.
        var runs = 0;
        var inRun = false;
        for (var x = 0; x < pixels.GetLength(0); x++)
        {
            var inked = false;
            for (var y = 0; y < pixels.GetLength(1) && !inked; y++) inked = pixels[x, y].R > 60;
            if (inked && !inRun) runs++;
            inRun = inked;
        }
        return runs;
    }

    [Fact]
    public void Small_labels_keep_every_letter_at_sizes_between_the_font_steps()
    {
        WindowFixture.SkipWithoutDisplay();
        const string strokes = "l  l  l  l  l  l  l  l";
        var runs = new List<(float px, int runs)>();
        var code = GameHost.Run(new HostOptions(DataDir: WindowFixture.TempDir(), Frames: 2, NoAudio: true, Seed: 1), GameSceneLoader.From(), loop =>
        {
            loop.ScriptedInput = _ =>
            {
                // The first call fills the list; without this guard a later frame would add the
                // five sizes again.
                if (runs.Count > 0) return;
                using var fonts = new LabelFonts();
                foreach (var px in (ReadOnlySpan<float>)[6.6f, 7.4f, 9.3f, 13.7f, 17.2f])
                {
                    var target = Rl.LoadRenderTexture(256, 64);
                    Rl.BeginTextureMode(target);
                    Rl.ClearBackground(Raylib_cs.Color.Black);
                    fonts.Draw(strokes, new Vector2(4f, 4f), px, Raylib_cs.Color.White);
                    Rl.EndTextureMode();
                    var image = Rl.LoadImageFromTexture(target.Texture);
                    runs.Add((px, InkedColumnRuns(WindowFixture.PixelsOf(image))));
                    Rl.UnloadImage(image);
                    Rl.UnloadRenderTexture(target);
                }
            };
        });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.All(runs, r => Assert.True(r.runs == 8, $"at {r.px} px the eight strokes drew {r.runs} separate columns"));
    }

    [Fact]
    public void At_two_pixels_per_unit_labels_are_rasterised_for_the_pixels_not_the_units()
    {
        WindowFixture.SkipWithoutDisplay();
        Ink sharp = default, enlarged = default;
        var sameAsDirect = false;
        var code = GameHost.Run(new HostOptions(DataDir: WindowFixture.TempDir(), Frames: 2, NoAudio: true, Seed: 1), GameSceneLoader.From(), loop =>
            loop.ScriptedInput = _ =>
            {
                // A default Ink has width 0 and a measured one at least 1, so the width doubles as
                // the done flag.
                if (sharp.StrokeWidth > 0f) return;
                using var fonts = new LabelFonts();
                // Units of two framebuffer pixels each, as where the screen is in points.
                var twoPerUnit = DrawLabel(fonts, pixelsPerUnit: 2f, unitScale: 2f, size: 24f);
                // Rasterised for 24 pixels, then stretched to 48 by the transform: the soft
                // picture that the sharp one must beat.
                var onePerUnit = DrawLabel(fonts, pixelsPerUnit: 1f, unitScale: 2f, size: 24f);
                var plain = DrawLabel(fonts, pixelsPerUnit: 1f, unitScale: 1f, size: 48f);
                (sharp, enlarged) = (Ink.Of(twoPerUnit), Ink.Of(onePerUnit));
                sameAsDirect = Same(twoPerUnit, plain);
            });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(sameAsDirect, "a 24-unit label at 2 pixels per unit differs from the same label drawn 48 pixels high");
        // If the enlarged label has 50% soft pixels, the sharp one must stay under 40%.
        Assert.True(sharp.SoftShare < enlarged.SoftShare * 0.8f, $"soft share {sharp.SoftShare:P0} rasterised for the pixels, {enlarged.SoftShare:P0} enlarged");
    }

    /// <summary>"Resume" in white on black into a picture of its own, through a transform of <paramref name="unitScale"/> pixels per unit.</summary>
    static Raylib_cs.Color[,] DrawLabel(LabelFonts fonts, float pixelsPerUnit, float unitScale, float size)
    {
        // Set on every call because the draws share one LabelFonts, which would otherwise keep the
        // previous density.
        fonts.PixelsPerUnit = pixelsPerUnit;
        var target = Rl.LoadRenderTexture(256, 96);
        try
        {
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Rlgl.PushMatrix();
            Raylib_cs.Rlgl.Scalef(unitScale, unitScale, 1f);
            // Dividing by the scale starts the label at pixel 8 either way (4 units × 2, or 8 ×
            // 1), which lets Same compare pixel by pixel.
            fonts.Draw("Resume", new Vector2(8f / unitScale, 8f / unitScale), size, Raylib_cs.Color.White);
            Raylib_cs.Rlgl.PopMatrix();
            // Ending texture mode flushes raylib's batched quads into the target, so the read-back
            // has to come after it.
            Rl.EndTextureMode();
            var image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                return WindowFixture.PixelsOf(image);
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Compares red alone, which is enough for white on black, and allows one level of rounding.
    /// The bounds come from the first picture, so the second must be at least as large.
    /// </summary>
    static bool Same(Raylib_cs.Color[,] a, Raylib_cs.Color[,] b)
    {
        for (var y = 0; y < a.GetLength(1); y++)
            for (var x = 0; x < a.GetLength(0); x++)
                if (Math.Abs(a[x, y].R - b[x, y].R) > 1) return false;
        return true;
    }
}
