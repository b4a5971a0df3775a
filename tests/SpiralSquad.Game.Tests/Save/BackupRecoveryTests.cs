/*
 * Checks what the start-up does with a damaged or missing save file that has a .bak copy beside
 * it. Each test writes files in the GameRig callback, which runs before the game reads them, then
 * steps five frames and inspects the loaded values, the files on disk and the log. A damaged file
 * must survive under a .corrupt- name, and a readable backup must still be readable afterwards.
 * Tests that count log lines clear the log first, since it is shared.
 */
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Save;

public sealed class BackupRecoveryTests
{
    /// <summary>
    /// Level, money, price and prefab number differ from a new game's values, so finding them
    /// proves that the backup was read.
    /// </summary>
    const string Level4 =
        """{"dataVersion":0,"level":4,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":5,"money":77,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":3,"price":14,"freeBuy":false,"handMerge":false}""";

    const string Level2 = """{"level":2,"levelNumPrefab":1,"freeBuy":false,"handMerge":false}""";

    const string TwoBots = """{"_PlayerComponent":[{"XPosition":1,"ZPosition":0,"RankPiece":3},{"XPosition":1,"ZPosition":1,"RankPiece":2}],"_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":true},{"rankBot":2,"isActiveCard":true},{"rankBot":3,"isActiveCard":true}]}""";

    const string Garbage = "\u0007{not json at all";

    static void Write(string path, string text)
    {
        // The folder may not exist yet, as the game has not started when this runs.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The pattern is appended to the full file name, so ".corrupt-*" finds the copy of the main
    /// file but not that of its backup, which needs ".bak.corrupt-*".
    /// </summary>
    static string[] Beside(string path, string pattern) => Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + pattern);

    [Fact]
    public void An_unreadable_progress_file_gives_way_to_its_backup_which_the_start_up_never_overwrites()
    {
        Log.ClearRecent();
        using var game = new GameRig(data =>
        {
            var file = Path.Combine(data.Root, "data", "USER_DATA.json");
            Write(file, Garbage);
            Write(file + ".bak", Level4);
        });
        game.Frames(5);

        Assert.Equal((4, 3, 77, 14), (game.Store.Level, game.Store.LevelNumPrefabs, game.Store.Money, game.Store.Price));
        var file = game.Data.ProgressFile;
        Assert.Equal(Garbage, File.ReadAllText(Assert.Single(Beside(file, ".corrupt-*"))));
        // Had the start-up copied the damaged file over the backup, this read would fail.
        Assert.Equal(4, JsonRecord.ReadFile<UserData>(file + ".bak").Value!.level);
        // The recovered values must also be back in the main file, so that the next start does not
        // depend on the backup.
        Assert.Equal(4, JsonRecord.ReadFile<UserData>(file).Value!.level);
        Assert.Single(Log.Recent, static l => l.Contains("progress file could not be read", StringComparison.Ordinal) && l.Contains("loaded its backup USER_DATA.json.bak", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_board_file_gives_way_to_its_backup_which_the_start_up_never_overwrites()
    {
        Log.ClearRecent();
        using var game = new GameRig(data =>
        {
            data.WriteProgress(Level2);
            var file = Path.Combine(data.Root, "playerData", "PLAYER_COMPONENT.json");
            Write(file, Garbage);
            Write(file + ".bak", TwoBots);
        });
        game.Frames(5);

        var file = game.Data.BoardFile;
        // The main file must hold both bots again, each on its saved cell.
        Assert.Equal("1.0:3 1.1:2", Entries(JsonRecord.ReadFile<JsonSave>(file).Value!));
        Assert.Equal("1.0:3 1.1:2", Entries(JsonRecord.ReadFile<JsonSave>(file + ".bak").Value!));
        Assert.Equal(2, game.Manager.BoardSetting!.PlayerBotsList.Count);
        Assert.Equal(Garbage, File.ReadAllText(Assert.Single(Beside(file, ".corrupt-*"))));
        Assert.Single(Log.Recent, static l => l.Contains("board save file could not be read", StringComparison.Ordinal) && l.Contains("loaded its backup PLAYER_COMPONENT.json.bak", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_backup_cannot_be_read_either_both_are_kept_aside_and_the_game_starts_from_defaults()
    {
        Log.ClearRecent();
        using var game = new GameRig(data =>
        {
            var file = Path.Combine(data.Root, "data", "USER_DATA.json");
            Write(file, Garbage);
            // JSON cut off after a name, so the backup fails to parse as well.
            Write(file + ".bak", "{\"level\":");
        });
        game.Frames(5);

        Assert.Equal(1, game.Store.Level);
        var file = game.Data.ProgressFile;
        Assert.Equal(Garbage, File.ReadAllText(Assert.Single(Beside(file, ".corrupt-*"))));
        Assert.Equal("{\"level\":", File.ReadAllText(Assert.Single(Beside(file, ".bak.corrupt-*"))));
        // One line has to report both failures and the outcome.
        Assert.Single(Log.Recent, static l => l.Contains("its backup could not be read either", StringComparison.Ordinal) && l.Contains("started from defaults", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deleted_progress_file_starts_the_game_over_yet_the_start_up_leaves_the_backup_as_it_was()
    {
        using var game = new GameRig(data => Write(Path.Combine(data.Root, "data", "USER_DATA.json.bak"), Level4));
        game.Frames(5);

        // A missing file, unlike a damaged one, means a new game: level 1 although the backup
        // holds level 4.
        Assert.Equal(1, game.Store.Level);
        // Compares the raw text, so even rewriting the same values in another layout would fail.
        Assert.Equal(Level4, File.ReadAllText(game.Data.ProgressFile + ".bak"));
    }

    /// <summary>
    /// Writes each bot as x.z:rank, in file order; "1.0:3" is a rank 3 bot on cell (1, 0).
    /// </summary>
    static string Entries(JsonSave save) => string.Join(' ', save._PlayerComponent.Select(static b => $"{b.XPosition}.{b.ZPosition}:{b.RankPiece}"));
}
