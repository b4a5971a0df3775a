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
}
