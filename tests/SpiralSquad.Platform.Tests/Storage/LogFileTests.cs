/*
 * Checks the file side of the static Log class: appending across openings, moving a full file
 * aside, and carrying on when no file can be opened. The open file and the console switch are
 * shared by the process, so the constructor silences the console and Dispose undoes both.
 */
namespace SpiralSquad.Platform.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-log-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the setting before it
    /// is turned off.
    /// </summary>
    readonly bool toConsole = Log.ToConsole;

    public LogFileTests() => Log.ToConsole = false;

    public void Dispose()
    {
        // Closed before the folder is deleted, because Windows refuses to delete a file that is
        // still open.
        Log.CloseFile();
        Log.ToConsole = toConsole;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Lines_are_appended_to_the_file_across_openings()
    {
        var path = Path.Combine(folder, "logs", "game.log");
        Assert.True(Log.OpenFile(path));
        Log.Info("first line");
        Log.CloseFile();
        Assert.True(Log.OpenFile(path));
        Log.Warning("second line");
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  first line", lines[0]);
        Assert.EndsWith("WARN  second line", lines[1]);
    }

    [Fact]
    public void A_full_log_is_moved_aside_when_opened()
    {
        var path = Path.Combine(folder, "game.log");
        // One byte over the limit is enough to have the file moved to .old at full length.
        File.WriteAllBytes(path, new byte[Log.MaxFileBytes + 1]);
        Assert.True(Log.OpenFile(path));
        Log.Info("fresh");
        Log.CloseFile();
        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_only()
    {
        var path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        Assert.False(Log.OpenFile(path));
        Log.Info("still fine");
        // This compares whole entries, so Recent holds the bare message without the level prefix
        // that the file gets.
        Assert.Contains("still fine", Log.Recent);
    }
}
