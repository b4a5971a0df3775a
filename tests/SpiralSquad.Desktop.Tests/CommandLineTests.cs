using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void A_headless_run_of_sixty_frames_exits_zero_and_writes_its_log_in_the_data_folder()
    {
        var dir = WindowFixture.TempDir();
        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 60 --data-dir \"{dir}\"");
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
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(ExitCodes.Failure, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }

    [Theory]
    [InlineData("--frames 0", "--frames must be 1 or more")]
    [InlineData("--frames many", "many")]
    [InlineData("--headless --screenshot s.png", "--screenshot needs the window")]
    [InlineData("--bogus", "--bogus")]
    public void Bad_flags_are_refused_with_a_message_and_run_nothing(string arguments, string expected)
    {
        var dir = WindowFixture.TempDir();
        var (code, _, stderr) = WindowFixture.RunDesktop($"{arguments} --data-dir \"{dir}\"");
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(expected, stderr);
        Assert.False(File.Exists(Path.Combine(dir, "logs", "game.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_clear_line_and_exit_code_one()
    {
        var file = Path.Combine(WindowFixture.TempDir(), "a-file");
        File.WriteAllText(file, "");
        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 1 --data-dir \"{Path.Combine(file, "data")}\"");
        Assert.Equal(ExitCodes.Failure, code);
        Assert.StartsWith("spiral-squad: cannot use the data folder", stderr);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var (code, stdout, _) = WindowFixture.RunDesktop("--help");
        Assert.Equal(0, code);
        foreach (var flag in (string[])["--data-dir", "--headless", "--frames", "--seed", "--screenshot", "--no-audio"])
            Assert.Contains(flag, stdout);
    }

    [Fact]
    public void Refused_content_prints_each_fault_and_exits_two_without_ticking()
    {
        var dir = WindowFixture.TempDir();
        var called = 0;
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 5), (_, _) =>
        {
            called++;
            return SceneLoad.Failed(["levels/a.json: $.levels[0].board: missing", "ranks.json: $.ranks[3]: bad colour"]);
        });
        Assert.Equal(ExitCodes.BadContent, code);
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
        File.WriteAllText(Path.Combine(content, "scene.json"), "{ \"scene\": [ { \"name\": 5 } ");
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 5), GameSceneLoader.From(content));
        Assert.Equal(ExitCodes.BadContent, code);
        Assert.Contains("scene.json", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
    }

    [Fact]
    public void The_shipped_game_content_runs_headless()
    {
        var dir = WindowFixture.TempDir();
        Scene? scene = null;
        var factory = GameSceneLoader.From();
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 60, Seed: 1), (o, s) =>
        {
            var load = factory(o, s);
            scene = load.Scene;
            return load;
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.NotNull(Camera.main);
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
            return SceneLoad.Ready(new Scene(options.Seed) { Services = services });
        });
        Assert.Equal(0, code);
        Assert.Equal(42, seen!.Seed);
        Assert.Equal(3, Scene.Current.Clock.frameCount);
    }
}
