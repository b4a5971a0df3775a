using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Ui;
using SpiralSquad.Game.Board;
using static SpiralSquad.Desktop.Tests.EndToEnd.GameInWindow;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

/// <summary>The game on a desktop scaled to 200% (Xft.dpi 192), as a user with a high-DPI screen runs it.</summary>
public class HighDpiWindowTests
{
    const int ScaledDpi = 192;

    [Fact]
    public void At_scale_2_a_real_mouse_merges_and_presses_HUD_buttons_and_the_screenshot_is_the_full_framebuffer()
    {
        using var desktop = X11Desktop.ScaledTo(ScaledDpi);
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "scaled.png");
        var display = DisplayScale.One;
        var render = (0, 0);
        var menuClosedByClick = false;

        var code = GameHost.Run(Options(dir, shot), GameSceneLoader.From(), loop =>
        {
            var run = new WindowRun(loop, realInput: true);
            run.RunUntil(MergePhaseOpen, "merge phase open");
            display = DisplayScale.Current();
            Drag(run, desktop, InWindow(Cell(0, 1)), InWindow(Cell(2, 1)));
            run.RunUntil(PopUpShown, "pop-up shown after the merge");
            Click(run, desktop, InWindow(Control("CardPopUp", "CloseButton")));
            run.RunUntil(() => !PopUpShown(), "pop-up closed by its button");
            loop.Escape();
            run.Frames(2);
            var resume = loop.Menu.RowRect(5);
            Click(run, desktop, new Vector2(resume.X + resume.Width / 2, resume.Y + resume.Height / 2));
            menuClosedByClick = !loop.Menu.IsOpen;
            render = (Rl.GetRenderWidth(), Rl.GetRenderHeight());
        });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(display.ContentScale == 2f, $"the window library saw a desktop scale of {display.ContentScale}, not 2: Xft.dpi did not reach it");
        Assert.True(menuClosedByClick, "a click on the pause menu's Resume row did not close it");
        var merged = BoardSetting.cellsBoard[2, 1]!.playerBot;
        Assert.Equal(1, merged!.rank);

        // The picture is the whole framebuffer, at the size the canvases and the camera work in.
        var pixels = WindowFixture.ReadPng(shot);
        Assert.Equal((540, 960), (pixels.GetLength(0), pixels.GetLength(1)));
        Assert.Equal((540, 960), render);
        Assert.Equal(new Vector2(540, 960), Scene.Current.Ui.screenSize);
        var body = merged.gameObject.GetComponentsInChildren<Renderer>()[0];
        // The body's centre lands on orange whatever its shading in the idle sway; a projection off by the
        // scale would land on the board's navy or the grass, metres away.
        var centre = Camera.main!.WorldToScreenPoint(body.transform.position);
        var orange = 0;
        for (var dx = -3; dx <= 3; dx++)
            for (var dy = -3; dy <= 3; dy++)
            {
                var pixel = WindowFixture.At(pixels, centre + new Vector3(dx, dy, 0));
                if (pixel.R > pixel.G + 25 && pixel.G > pixel.B && pixel.R > pixel.B + 60) orange++;
            }
        Assert.True(orange >= 25, $"only {orange} of the 49 pixels round the rank-1 bot's body are orange at {WindowFixture.At(pixels, centre)}");
    }

    [Fact]
    public void At_scale_2_the_pause_menu_grows_as_far_as_the_window_holds_with_strokes_as_sharp_as_at_scale_1()
    {
        var plain = PauseMenu(96, (900, 1000));
        var scaled = PauseMenu(ScaledDpi, (900, 1000));
        var narrow = PauseMenu(ScaledDpi, (540, 960));

        var grown = scaled.RowHeight / plain.RowHeight;
        Assert.InRange(grown, 1.5f, 2f);
        // Glyphs drawn at their own size: strokes as much wider as the row grew...
        Assert.InRange(scaled.Resume.StrokeWidth / plain.Resume.StrokeWidth, grown * 0.8f, grown * 1.25f);
        // ...with the same one-pixel soft edge, so the soft share of the ink shrinks (an enlarged picture keeps it).
        Assert.True(scaled.Resume.SoftShare < plain.Resume.SoftShare * 0.8f,
            $"soft edges are {scaled.Resume.SoftShare:P0} of the ink at scale 2 against {plain.Resume.SoftShare:P0} at scale 1");
        // A window too narrow for twice the size gets a smaller menu whose longest label still clears its switch.
        Assert.InRange(narrow.RowHeight, plain.RowHeight * 1.05f, scaled.RowHeight * 0.8f);
        Assert.All([plain, scaled, narrow], m => Assert.True(m.LabelOnSwitch == 0, $"{m.LabelOnSwitch} pixels of a label lie on its switch at row height {m.RowHeight}"));
    }

    static HostOptions Options(string dir, string? shot) =>
        new(DataDir: dir, Frames: 1, Screenshot: shot, NoAudio: true, Seed: 1, WindowSize: (540, 960));

    /// <summary>The pause menu as drawn: the ink of its "Resume" label, its row height and how much of the "Pause when unfocused" label lies on the row's switch.</summary>
    readonly record struct MenuPicture(Ink Resume, float RowHeight, int LabelOnSwitch);

    /// <summary>Opens the pause menu at a desktop scale of <paramref name="dpi"/>/96 in a window of <paramref name="size"/> and reads it.</summary>
    static MenuPicture PauseMenu(int dpi, (int, int) size)
    {
        using var desktop = X11Desktop.ScaledTo(dpi);
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "menu.png");
        var resume = default(Raylib_cs.Rectangle);
        var longest = default(Raylib_cs.Rectangle);
        var code = GameHost.Run(Options(dir, shot) with { WindowSize = size }, GameSceneLoader.From(), loop =>
        {
            var run = new WindowRun(loop);
            run.RunUntil(MergePhaseOpen, "merge phase open");
            loop.Menu.Open();
            // Away from Resume, so its row is drawn plain.
            loop.Menu.MoveSelection(1);
            run.Frames(2);
            (resume, longest) = (loop.Menu.RowRect(5), loop.Menu.RowRect(3));
        });
        Assert.Equal(ExitCodes.Ok, code);
        var pixels = WindowFixture.ReadPng(shot);
        // The label's part of the row: its left half, without the row's edges.
        var label = new Raylib_cs.Rectangle(resume.X + 4, resume.Y + 4, resume.Width / 2, resume.Height - 8);
        return new MenuPicture(Ink.Of(pixels, label), resume.Height, LightPixelsRightOfSwitchStart(pixels, longest));
    }

    /// <summary>Near-white (label) pixels in the row from where its green switch starts on the row's middle line.</summary>
    static int LightPixelsRightOfSwitchStart(Raylib_cs.Color[,] pixels, Raylib_cs.Rectangle row)
    {
        var middle = (int)(row.Y + row.Height / 2);
        var start = (int)row.X;
        while (start < row.X + row.Width && !(pixels[start, middle].G > 180 && pixels[start, middle].R < 120)) start++;
        Assert.True(start < row.X + row.Width, "no switch drawn in the row");
        var light = 0;
        for (var y = (int)row.Y; y < row.Y + row.Height; y++)
            for (var x = start; x < row.X + row.Width; x++)
                if (pixels[x, y] is { R: > 200, G: > 200, B: > 200 }) light++;
        return light;
    }

    /// <summary>A UI point (origin bottom-left) as a point of the window (origin top-left), both in the window's pixels.</summary>
    static Vector2 InWindow(Vector2 ui) => new(ui.X, Scene.Current.Ui.screenSize.Y - ui.Y);

    static void Click(WindowRun run, X11Desktop desktop, Vector2 at)
    {
        desktop.MoveTo(at);
        run.Frames(2);
        desktop.Button(down: true);
        run.Frames(3);
        desktop.Button(down: false);
        run.Frames(2);
    }

    static void Drag(WindowRun run, X11Desktop desktop, Vector2 from, Vector2 to)
    {
        desktop.MoveTo(from);
        run.Frames(2);
        desktop.Button(down: true);
        run.Frames(2);
        for (var k = 1; k <= 12; k++)
        {
            desktop.MoveTo(Vector2.Lerp(from, to, k / 12f));
            run.Frames(1);
        }
        run.Frames(2);
        desktop.Button(down: false);
        run.Frames(2);
    }
}
