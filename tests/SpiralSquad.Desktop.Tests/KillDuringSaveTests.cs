using System.Diagnostics;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Desktop.Tests;

public class KillDuringSaveTests(ITestOutputHelper output)
{
    const int Kills = 50;

    /// <summary>The file, or else its backup, reads whole as the record and holds a state the game can have saved.</summary>
    static bool Sound<T>(string path, Func<T, bool> plausible) where T : class
    {
        foreach (var candidate in (string[])[path, path + ".bak"])
        {
            var read = JsonRecord.ReadFile<T>(candidate);
            if (read.Ok && plausible(read.Value!)) return true;
        }
        return false;
    }

    [Fact]
    public async Task Killed_at_fifty_random_moments_of_a_save_heavy_loop_the_saves_are_never_torn()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "kills the game with SIGKILL");
        var dir = WindowFixture.TempDir();
        var progress = Path.Combine(dir, "data", "USER_DATA.json");
        var board = Path.Combine(dir, "playerData", "PLAYER_COMPONENT.json");
        // Coins for hundreds of bots on a five-wide board: the autoplayer buys and merges every few frames,
        // and every purchase and merge rewrites both files.
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, JsonRecord.Write(new UserData { level = 3, levelNumPrefab = 2, attempt = 3, money = 100_000_000, freeBuy = false, handMerge = false }));
        var random = new Random(20261223);
        var dll = Path.Combine(AppContext.BaseDirectory, "SpiralSquad.Desktop.dll");
        var torn = 0;
        var problems = new List<string>();
        for (var kill = 0; kill < Kills; kill++)
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", $"\"{dll}\" --headless --autoplay --seed {kill} --data-dir \"{dir}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var before = File.GetLastWriteTimeUtc(progress);
            using var game = Process.Start(info)!;
            var stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            try
            {
                // From its first save on, the game rewrites the files many times a second: the kill lands somewhere in that.
                Assert.True(SpinWait.SpinUntil(() => File.GetLastWriteTimeUtc(progress) != before || game.HasExited, 60_000), "the game never saved");
                if (game.HasExited) Assert.Fail($"the game ended on its own: {await stderr}");
                await Task.Delay(random.Next(0, 400), TestContext.Current.CancellationToken);
                game.Kill();
                Assert.True(game.WaitForExit(30_000), "the killed game did not go");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            // Each start reads what the last one left: a file it had to set aside is one the kill tore.
            foreach (var line in (await stdout + await stderr).Split('\n'))
                if (line.Contains("could not be read", StringComparison.Ordinal)) problems.Add($"start {kill}: {line}");
            if (!Sound<UserData>(progress, r => r.level >= 3 && r.money >= 0 && r.price >= 10)) problems.Add($"kill {kill}: torn {Path.GetFileName(progress)}");
            if (!Sound<JsonSave>(board, r => r._PlayerComponent.Count > 0 && r._PlayerComponent.TrueForAll(b => b.RankPiece is >= 0 and <= 13))) problems.Add($"kill {kill}: torn {Path.GetFileName(board)}");
            torn = problems.Count(p => p.Contains(": torn ", StringComparison.Ordinal));
        }

        output.WriteLine($"kill-during-save: {Kills} kills, {torn} torn files");
        Console.WriteLine($"kill-during-save: {Kills} kills, {torn} torn files");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
