/*
 * Checks that the game's saves are complete on disk when it ends, by running out of frames or by a
 * stop signal. The first test runs GameHost in this process with a component that saves
 * constantly, then looks at the shared SaveWriter and the file. The second starts the game as a
 * child process, waits for its first board save, signals it and reads its exit code, log and saved
 * records.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class ExitSaveTests
{
    /// <summary>Hands the save writer a large file every frame, so the last one is still being written when the frames run out.</summary>
    sealed class SavesEveryFrame : Behaviour
    {
        public string path = "";

        /// <summary>
        /// The frame number makes each snapshot distinct, so an older one left on disk cannot pass
        /// for the last. Frame 4 gives "4:" and 8,000,000 letters.
        /// </summary>
        public static string Text(int frame) => $"{frame}:" + new string('x', 8_000_000);

        protected override void Update() => SaveWriter.Shared.Save(path, Text(Time.frameCount), "test record");
    }

    [Fact]
    public void The_end_of_the_frames_waits_for_the_last_snapshot_to_reach_the_disk()
    {
        var dir = WindowFixture.TempDir();
        var path = Path.Combine(dir, "data", "big.json");
        var code = GameHost.Run(new HostOptions(DataDir: dir, Headless: true, Frames: 4), (options, services) =>
        {
            var scene = new Scene(options.Seed) { Services = services };
            scene.CreateObject("saver").AddComponent<SavesEveryFrame>().path = path;
            return SceneLoad.Ready(scene);
        });

        Assert.Equal(ExitCodes.Ok, code);
        // Asked straight after Run returns, with no waiting here, so the host itself must have
        // finished the write.
        Assert.False(SaveWriter.Shared.TryGetUnwritten(path, out _), "a save was still on its way to the disk");
        Assert.Equal(SavesEveryFrame.Text(4), File.ReadAllText(path));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [Theory]
    [InlineData("--headless", "TERM", 15)]
    [InlineData("--headless", "INT", 2)]
    [InlineData("--no-audio", "INT", 2)]
    public async Task A_stop_signal_ends_the_game_like_quitting_with_its_saves_on_disk(string mode, string signal, int number)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "sends a Linux signal number");
        if (mode != "--headless") WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var dll = Path.Combine(AppContext.BaseDirectory, "SpiralSquad.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // A runner started in the background ignores SIGINT, its children inherit that and the runtime then
        // leaves SIGINT ignored too; env gives the game the default handling a terminal would.
        var info = new ProcessStartInfo("env", $"--default-signal=INT,TERM \"{dotnet}\" \"{dll}\" {mode} --seed 1 --data-dir \"{dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(info)!;
        var cancel = TestContext.Current.CancellationToken;
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never exit.
        var stdout = game.StandardOutput.ReadToEndAsync(cancel);
        var stderr = game.StandardError.ReadToEndAsync(cancel);
        var board = Path.Combine(dir, "playerData", "PLAYER_COMPONENT.json");
        try
        {
            // The board file shows that the game is up and saving before the signal goes out.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(board), 60_000), "the game never saved its board");
            Assert.Equal(0, kill(game.Id, number));
            Assert.True(game.WaitForExit(60_000), $"the game did not stop on SIG{signal}");
        }
        finally
        {
            // Reached with the game still running only when a step above failed; it keeps the
            // child from outliving the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == ExitCodes.Ok, await stderr);
        var log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
        // The stop line must be the log's last, which shows that the shutdown ran to its end.
        Assert.True(log.Contains($"SIG{signal} received; stopping.", StringComparison.Ordinal) && log.TrimEnd().EndsWith("Spiral Squad stopped.", StringComparison.Ordinal), log);
        Assert.True(JsonRecord.ReadFile<Game.Save.UserData>(Path.Combine(dir, "data", "USER_DATA.json")).Ok);
        Assert.True(JsonRecord.ReadFile<Game.Save.JsonSave>(board).Ok);
        await stdout;
    }
}
