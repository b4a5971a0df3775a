namespace SpiralSquad.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var path = Path.Combine(folder, "prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 4);
        store.SetString("name", "squad");
        Assert.True(store.Save());

        var again = new PreferenceStore(path);
        Assert.Equal((4, "squad", 0), (again.GetInt("level"), again.GetString("name"), again.GetInt("missing")));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("level"));
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
    }

    [Fact]
    public void A_failed_write_is_reported_not_thrown()
    {
        // The target path is a folder, so the rename over it fails.
        var path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        var store = new PreferenceStore(path);
        store.SetInt("level", 1);
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Assert.False(store.Save());
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
    }
}
