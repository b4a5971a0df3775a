/*
 * Checks how GameData loads, rewrites and saves the progress record through a JSON file. The tests
 * attach a GameData to a scene and read the file back without stepping a frame, so loading and the
 * first save must be done by the time AddComponent returns. Scenes made from the same data folder
 * share the file, which lets a second store stand for a restart. The last test builds its scene
 * without that folder and expects the record to live in memory.
 */
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Save;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Compared as text, so field order, spacing and default values count: adding, renaming or
    /// reordering a saved field means changing this line too.
    /// </summary>
    const string NewRecordLine =
        """{"dataVersion":0,"level":1,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":1,"money":0,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":0,"price":10,"freeBuy":true,"handMerge":true}""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no case sees
    /// another's progress file.
    /// </summary>
    readonly TestDataFolder data = new();

    public void Dispose() => data.Dispose();

    static GameData StartStore(Scene scene) => scene.CreateObject("GameData").AddComponent<GameData>();

    [Fact]
    public void A_first_start_creates_the_folder_and_writes_the_new_record_byte_for_byte()
    {
        var scene = data.NewScene();
        Assert.False(Directory.Exists(Path.GetDirectoryName(data.ProgressFile)));

        var store = StartStore(scene);

        Assert.Equal(NewRecordLine, File.ReadAllText(data.ProgressFile));
        Assert.Equal((1, 0, 10), (store.Level, store.Money, store.Price));
        Assert.Same(store, GameData.Instance);
    }

    [Fact]
    public void A_stored_record_keeps_its_values_but_the_unused_fields_are_rewritten()
    {
        // The fields that must be reset hold values other than their defaults (3, 5, 2 and 9),
        // since a field already at its default would not show the rewrite.
        data.WriteProgress("""
            {"dataVersion":3,"level":7,"questionIndex":5,"questionIndexObstacle":2,"zone":4,"bestScore":99,"attempt":12,"money":345,
             "sound":false,"vibration":false,"countShown":9,"levelNumPrefab":2,"price":18,"freeBuy":false,"handMerge":false}
            """);

        var store = StartStore(data.NewScene());

        Assert.Equal(
            """{"dataVersion":0,"level":7,"questionIndex":0,"questionIndexObstacle":0,"zone":4,"bestScore":99,"attempt":12,"money":345,"sound":false,"vibration":false,"countShown":1,"levelNumPrefab":2,"price":18,"freeBuy":false,"handMerge":false}""",
            File.ReadAllText(data.ProgressFile));
        Assert.False(store.Sound);
        Assert.Equal(12, store.Attempt);
    }

    [Fact]
    public void Every_setter_saves_at_once()
    {
        var store = StartStore(data.NewScene());

        store.Money = 42;
        Assert.Contains("\"money\":42,", File.ReadAllText(data.ProgressFile));
        store.HandMerge = false;
        Assert.EndsWith("\"handMerge\":false}", File.ReadAllText(data.ProgressFile));
        // This writes the record's field directly, past the setters, so the change reaches the
        // file through the explicit save below.
        store.userData.level = 5;
        store.SaveUserData();

        var reloaded = StartStore(data.NewScene());
        Assert.Equal((42, false, 5), (reloaded.Money, reloaded.HandMerge, reloaded.Level));
    }

    [Theory]
    [InlineData("{\"level\":7,")]
    [InlineData("{\"level\":\"seven\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_progress_file_is_kept_aside_and_reported_before_defaults_replace_it(string broken)
    {
        data.WriteProgress(broken);
        // The log is static and may hold lines from earlier tests, which would upset the
        // single-line check at the end.
        Log.ClearRecent();

        var store = StartStore(data.NewScene());

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(data.ProgressFile)!, "USER_DATA.json.corrupt-*"));
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Equal(NewRecordLine, File.ReadAllText(data.ProgressFile));
        Assert.Equal(1, store.Level);
        Assert.Single(Log.Recent, line => line.Contains("progress file could not be read", StringComparison.Ordinal) && line.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
    }

    [Fact]
    public void Services_without_a_data_path_keep_the_record_in_memory()
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var store = StartStore(scene);
        store.Money = 7;

        // A fresh record holds 0 money, so reading 7 here shows the record outlives the component
        // that wrote it.
        var again = scene.CreateObject("GameData 2").AddComponent<GameData>();

        Assert.Equal(7, again.Money);
    }
}
