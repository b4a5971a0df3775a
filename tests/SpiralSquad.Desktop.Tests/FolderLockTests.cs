/*
 * Checks that one data folder serves one running game at a time. Each test first plays a few
 * frames to get a used folder, then has the lock held either by the test process itself or by a
 * child game that gets killed. A further start must then be refused with FolderInUse while the
 * lock is held, and must succeed once the holder is dead.
 */
using System.Diagnostics;
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class FolderLockTests
{
    /// <summary>
    /// Every file under the folder with its bytes (the held lock file, which cannot be opened, by its size) and
    /// time, to show that nothing was touched.
    /// </summary>
    static Dictionary<string, (string, DateTime)> Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(
            static f => f,
            static f => (Path.GetFileName(f) == DataFolderLock.FileName ? $"{new FileInfo(f).Length} bytes" : Convert.ToBase64String(File.ReadAllBytes(f)), File.GetLastWriteTimeUtc(f)));

    /// <summary>
    /// Runs a short game to its normal end, so the folder holds real files and a log with one start
    /// in it.
    /// </summary>
    static string PlayedFolder()
    {
        var dir = WindowFixture.TempDir();
        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 5 --data-dir \"{dir}\"");
        Assert.True(code == ExitCodes.Ok, stderr);
        return dir;
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_exits_two_touching_nothing()
    {
        var dir = PlayedFolder();
        // Held until the method returns, so this process plays the part of the running copy.
        using var running = DataFolderLock.TryTake(dir);
        Assert.NotNull(running);
        var before = Files(dir);

        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 5 --data-dir \"{dir}\"");

        Assert.Equal(ExitCodes.FolderInUse, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is in use by another copy of the game", line, StringComparison.Ordinal);
        // Compares contents and write times, so even rewriting a file with the same bytes would
        // fail.
        Assert.Equal(before, Files(dir));
    }

    [Fact]
    public void The_lock_a_killed_game_left_behind_does_not_block_the_next_start()
    {
        var dir = PlayedFolder();
        var dll = Path.Combine(AppContext.BaseDirectory, "SpiralSquad.Desktop.dll");
        using (var killed = Process.Start(new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", $"\"{dll}\" --headless --data-dir \"{dir}\"") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            var log = Path.Combine(dir, "logs", "game.log");
            // Split yields one piece more than there are matches: three pieces mean two starts,
            // PlayedFolder's and this one's.
            Assert.True(SpinWait.SpinUntil(() => File.ReadAllText(log).Split("Spiral Squad starting").Length == 3, 60_000), "the game never started");
            Assert.Null(DataFolderLock.TryTake(dir));
            killed.Kill();
            Assert.True(killed.WaitForExit(30_000));
        }
        // The file outlives the kill, so the start below proves that its mere presence does not
        // count as a held lock.
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));

        var (code, _, stderr) = WindowFixture.RunDesktop($"--headless --frames 5 --data-dir \"{dir}\"");

        Assert.True(code == ExitCodes.Ok, stderr);
    }

    [Fact]
    public void In_the_window_the_second_copy_shows_the_folder_in_use()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = PlayedFolder();
        using var running = DataFolderLock.TryTake(dir);
        // The picture goes to a folder of its own, outside the locked one.
        var shot = Path.Combine(WindowFixture.TempDir(), "in-use.png");

        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: 3, Screenshot: shot, NoAudio: true), GameSceneLoader.From());

        Assert.Equal(ExitCodes.FolderInUse, code);
        var pixels = WindowFixture.ReadPng(shot);
        var (width, height) = (pixels.GetLength(0), pixels.GetLength(1));
        var lit = 0;
        for (var x = 0; x < width; x++)
            for (var y = height / 3; y < height * 2 / 3; y++)
                if (pixels[x, y].R > 200 && pixels[x, y].G > 200 && pixels[x, y].B > 200) lit++;
        // Counts near-white pixels in the middle third of the height; a window 540 wide needs more
        // than 1080.
        Assert.True(lit > width * 2, $"only {lit} text pixels in the middle of the message window");
    }
}
