/*
 * Pins down what the program does from its command line: exit codes, the text on stderr, the log
 * in the data folder, and how options reach the scene. Flag and folder tests start the program as
 * a separate process, so they see exactly what a user would. Content and scene tests call the host
 * directly with a scene factory, which lets them count calls, hand in a failure or keep the scene
 * for later checks. Each run gets its own temporary folder, so a log found there comes from that
 * run.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void A_headless_run_of_sixty_frames_exits_zero_and_writes_its_log_in_the_data_folder()
    {
        var dir = WindowFixture.TempDir();
        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 60 --data-dir \"{dir}\"");
        // Passing stderr as the message puts the program's own complaint in the test report when
        // the code is not zero.
        Assert.True(code == 0, stderr);
        var log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
        Assert.Contains("Headless run: 60 frames", log);
    }

    [Fact]
    public void Without_a_display_the_window_gives_one_clear_line_and_exit_code_one()
    {
        var dir = WindowFixture.TempDir();
        var (code, _, stderr) = WindowFixture.RunDesktop($"--frames 5 --no-audio --data-dir \"{dir}\"", info =>
        {
            // Both variables have to go, since either one may lead to a display on the machine
            // that runs the tests. Only the child's environment changes.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(ExitCodes.Failure, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line also rules out a stack trace after the message.
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }

    /// <summary>
    /// Covers the boundary value 0, text that is no number, a fraction, a size with one side, flags
    /// that are refused only in combination with headless mode, and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "spiral-squad: --frames: expected a whole number of 1 or more, got \"0\"")]
    [InlineData("--frames abc", "spiral-squad: --frames: expected a whole number of 1 or more, got \"abc\"")]
    [InlineData("--levels 0", "spiral-squad: --levels: expected a whole number of 1 or more, got \"0\"")]
    [InlineData("--levels many", "spiral-squad: --levels: expected a whole number of 1 or more, got \"many\"")]
    [InlineData("--seed 1.5", "spiral-squad: --seed: expected a whole number, got \"1.5\"")]
    [InlineData("--windowed 800", "spiral-squad: --windowed: expected a size such as 540x960, each side 100 or more, got \"800\"")]
    [InlineData("--headless --screenshot s.png", "spiral-squad: --screenshot needs the window")]
    [InlineData("--headless --windowed 800x600", "spiral-squad: --windowed needs the window")]
    [InlineData("--bogus", "spiral-squad: Unrecognized command or argument '--bogus'")]
    public void Bad_flags_are_one_line_naming_the_flag_and_exit_code_two_and_run_nothing(string arguments, string expected)
    {
        var dir = WindowFixture.TempDir();
        var (code, stdout, stderr) = WindowFixture.RunDesktop($"{arguments} --data-dir \"{dir}\"");
        Assert.Equal(ExitCodes.BadInput, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, so the line may go on after the expected text.
        Assert.StartsWith(expected, line);
        Assert.DoesNotContain("Usage", stdout + stderr);
        // A missing log shows that the run was refused before it began, since a run that starts
        // writes this file in the data folder.
        Assert.False(File.Exists(Path.Combine(dir, "logs", "game.log")));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("under-a-file", "cannot be made:")]
    public void An_unusable_data_folder_says_why_in_one_line_and_exits_two(string kind, string expected)
    {
        var file = Path.Combine(WindowFixture.TempDir(), "a-file");
        File.WriteAllText(file, "");
        // Either the path is the file itself, or it is a folder below that file, as in
        // a-file/data, which the file system cannot create. The two cases must give different
        // reasons.
        var dir = kind == "file" ? file : Path.Combine(file, "data");
        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 1 --data-dir \"{dir}\"");
        Assert.Equal(ExitCodes.BadInput, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("spiral-squad: the data folder", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var (code, stdout, _) = WindowFixture.RunDesktop("--help");
        Assert.Equal(0, code);
        // The list is kept by hand: a new flag is not checked here until it is added.
        foreach (var flag in (string[])["--data-dir", "--headless", "--frames", "--seed", "--screenshot", "--no-audio", "--windowed", "--cheats", "--autoplay", "--levels"])
            Assert.Contains(flag, stdout);
    }

    [Fact]
    public void Refused_content_prints_each_fault_and_exits_two_without_ticking()
    {
        var dir = WindowFixture.TempDir();
        var called = 0;
        // This factory builds no scene and only reports two faults, so the test covers how the
        // host handles a refusal, apart from any real content check.
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 5), (_, _) =>
        {
            called++;
            return SceneLoad.Failed(["levels/a.json: $.levels[0].board: missing", "ranks.json: $.ranks[3]: bad colour"]);
        });
        Assert.Equal(ExitCodes.BadContent, code);
        // One call means the host does not try again after a refusal.
        Assert.Equal(1, called);
        var log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
        Assert.Contains("levels/a.json: $.levels[0].board: missing", log);
        Assert.Contains("ranks.json: $.ranks[3]: bad colour", log);
    }

    [Fact]
    public void Broken_game_content_is_refused_with_each_fault_and_exit_code_two()
    {
        var dir = WindowFixture.TempDir();
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        // The array and the outer object are never closed, so this is not valid JSON whatever the
        // loader thinks of the number used as a name.
        File.WriteAllText(Path.Combine(content, "scene.json"), "{ \"scene\": [ { \"name\": 5 } ");
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 5), GameSceneLoader.From(content));
        Assert.Equal(ExitCodes.BadContent, code);
        // Only the file name is required, which leaves the wording of the fault free to change.
        Assert.Contains("scene.json", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
    }

    [Fact]
    public void The_shipped_game_content_runs_headless()
    {
        var dir = WindowFixture.TempDir();
        Scene? scene = null;
        var factory = GameSceneLoader.From();
        // Wraps the real factory to keep hold of the scene it loads, because the host returns only
        // an exit code.
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 60, Seed: 1), (o, s) =>
        {
            var load = factory(o, s);
            scene = load.Scene;
            return load;
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.NotNull(Camera.main);
        // Looks at the scene after the run has ended, so it relies on the host leaving the scene
        // and its renderers in place.
        Assert.NotEmpty(scene!.Rendering.Renderers);
    }

    [Fact]
    public void The_seed_reaches_the_scene_factory()
    {
        var dir = WindowFixture.TempDir();
        HostOptions? seen = null;
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 3, Seed: 42), (options, services) =>
        {
            seen = options;
            // The factory has to pass on the services it was given; the scene here is otherwise
            // empty.
            return SceneLoad.Ready(new Scene(options.Seed) { Services = services });
        });
        Assert.Equal(0, code);
        Assert.Equal(42, seen!.Seed);
        // Three requested frames must give a frame count of 3, one tick for each frame.
        Assert.Equal(3, Scene.Current.Clock.frameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_game_started_with_cheats_lets_F1_show_the_cheat_panel(bool cheats)
    {
        var dir = WindowFixture.TempDir();
        var services = PlatformServices.ForDataPath(dir, new NullAudioOutput("test"));
        // Calls the loader without the host, so the test can press the toggle and close actions
        // itself.
        var load = GameSceneLoader.Create(new HostOptions(DataDir: dir, Headless: true, Seed: 1, Cheats: cheats), services);
        load.Scene!.Tick(1f / 60f);
        // Inactive objects must be included, because the panel starts hidden and would not be
        // found otherwise.
        var panel = load.Scene.FindFirst<Game.Cheats.CheatPanel>(includeInactive: true)!;
        Assert.False(panel.gameObject.activeInHierarchy);

        // The null check accepts a game without cheats that offers no toggle at all, as well as
        // one whose toggle does nothing.
        load.ToggleCheats?.Invoke();
        Assert.Equal(cheats, panel.gameObject.activeInHierarchy);
        // The result says whether something was open to close: true with cheats, as the panel was
        // just shown, and false without. Either way the panel ends hidden.
        Assert.Equal(cheats, load.CloseOpenPanel!());
        Assert.False(panel.gameObject.activeInHierarchy);
    }
}
