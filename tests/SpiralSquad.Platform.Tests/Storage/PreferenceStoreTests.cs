/*
 * Checks PreferenceStore together with the SaveWriter it saves through. Values live in memory
 * until Save hands their JSON to the writer, which writes it later, so tests call Flush before
 * they look at the disk. A new store on the same writer sees text that is still waiting.
 * Unreadable files are set aside and failed writes are logged, so neither throws.
 */
namespace SpiralSquad.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_new_store_in_the_same_bytes_as_ever()
    {
        var path = Path.Combine(folder, "prefs.json");
        var writer = new SaveWriter();
        var store = new PreferenceStore(path, writer);
        store.SetInt("level", 4);
        store.SetString("name", "squad");
        store.Save();
        writer.Flush();

        var again = new PreferenceStore(path, writer);
        Assert.Equal((4, "squad", 0), (again.GetInt("level"), again.GetString("name"), again.GetInt("missing")));
        // Fixes the exact layout, with ints and strings in separate lists, so files already saved
        // stay comparable. The literal uses \n and is converted because the file has the
        // platform's line endings.
        const string expected = "{\n  \"ints\": [\n    {\n      \"key\": \"level\",\n      \"value\": 4\n    }\n  ],\n"
            + "  \"strings\": [\n    {\n      \"key\": \"name\",\n      \"value\": \"squad\"\n    }\n  ]\n}";
        Assert.Equal(expected.ReplaceLineEndings(Environment.NewLine), File.ReadAllText(path));
    }

    [Fact]
    public void Save_leaves_the_writing_to_the_save_writer_and_a_new_store_reads_the_save_before_it_is_on_disk()
    {
        var path = Path.Combine(folder, "prefs.json");
        using var release = new ManualResetEventSlim();
        var writer = new SaveWriter((p, text, keepBackup) =>
        {
            // Holds the write back until the test releases it, which keeps the save reliably
            // pending for the checks in between.
            release.Wait();
            AtomicFile.WriteAllText(p, text, keepBackup);
        });
        var store = new PreferenceStore(path, writer);
        store.SetInt("sound", 0);
        store.Save();

        Assert.False(File.Exists(path));
        // The stored 0 differs from the default of 1, so a result of 1 would mean that the pending
        // save was missed.
        Assert.Equal(0, new PreferenceStore(path, writer).GetInt("sound", 1));
        release.Set();
        writer.Flush();
        // A fresh writer has nothing waiting, so this value can only come from the disk.
        Assert.Equal(0, new PreferenceStore(path, new SaveWriter()).GetInt("sound", 1));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("level"));
        // The name ends in a time stamp, hence the wildcard. Exactly one copy must exist.
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
    }

    [Fact]
    public void A_failed_write_is_logged_not_thrown()
    {
        // The target path is a folder, so the rename over it fails.
        var path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        var writer = new SaveWriter();
        var store = new PreferenceStore(path, writer);
        store.SetInt("level", 1);
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.ClearRecent();
        try
        {
            store.Save();
            // The failure happens in the writer, not in Save, so the log line is certain to be
            // there only after Flush.
            writer.Flush();
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
        Assert.Contains(Log.Recent, static l => l.StartsWith("The preferences could not be saved", StringComparison.Ordinal));
    }
}
