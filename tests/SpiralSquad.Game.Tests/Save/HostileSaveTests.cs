/*
 * Starts the game on bad save files and checks that it becomes playable, in four groups: files
 * that cannot be read, progress values out of range, odd board contents and random damage. A test
 * writes its files in the GameRig callback, before the game loads them, and calls AssertPlayable,
 * which steps frames until the merge phase is open. Only then does it check values, set-aside
 * copies and log lines. The log is shared between games, so tests that count lines clear it before
 * each start.
 */
using System.Text;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Save;

/// <summary>Save files damaged, hand-edited or hostile: the game always starts, keeps what it can and says what it did once.</summary>
public sealed class HostileSaveTests
{
    /// <summary>
    /// Leaves out several members, which then take their defaults; level 4 and 77 money are what a
    /// kept file is recognised by.
    /// </summary>
    const string Level4 = """{"dataVersion":0,"level":4,"attempt":5,"money":77,"levelNumPrefab":3,"price":14,"freeBuy":false,"handMerge":false}""";
    const string TwoBots = """{"_PlayerComponent":[{"XPosition":1,"ZPosition":0,"RankPiece":3},{"XPosition":1,"ZPosition":1,"RankPiece":2}],"_CardComponents":[{"rankBot":0,"isActiveCard":true},{"rankBot":1,"isActiveCard":true},{"rankBot":2,"isActiveCard":true},{"rankBot":3,"isActiveCard":true}]}""";

    /// <summary>Files no record can be read from, by name (the names keep the test list readable; one is 50 MB).</summary>
    static byte[] Unreadable(string kind, string valid) => kind == "random bytes" ? RandomBytes(4096) : Encoding.UTF8.GetBytes(kind switch
    {
        "empty" => "",
        "truncated" => valid[..(valid.Length / 2)],
        "wrong types" => """{"level":"four","money":[1],"_PlayerComponent":7}""",
        "number too big" => """{"level":99999999999,"_PlayerComponent":[{"RankPiece":1e40}]}""",
        "NaN" => """{"money":NaN,"_PlayerComponent":[{"RankPiece":NaN}]}""",
        "deep nesting" => "{\"level\":" + new string('[', 200_000),
        "50 MB" => "{\"level\":4,\"pad\":\"" + new string('x', 50 * 1024 * 1024) + "\"}",
        "not an object" => "[1,2,3]",
        "null" => "null",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    });

    static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes in every run, so a failure can be repeated.
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Finds neighbours whose name is the full file name plus the pattern, so a copy set aside from
    /// a .bak file does not match ".corrupt-*".
    /// </summary>
    static string[] Beside(string path, string pattern) => Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + pattern);

    /// <summary>The merge phase opens, the record is in bounds and both files on disk read back whole.</summary>
    static void AssertPlayable(GameRig game)
    {
        // Either open input or an open pop-up counts as the merge phase, since a pop-up can hold
        // back the input. The limit of 120 frames turns a game that hangs at the start into a
        // failure.
        game.RunUntil(() => GameInput.Instance is { IsTouchActive: true } || GameUI.Instance is { IsPopUpOpen: true }, "the merge phase opens", frameLimit: 120);
        var record = game.Store.userData;
        Assert.InRange(record.level, 1, UserData.MaxCount);
        Assert.InRange(record.attempt, 1, UserData.MaxCount);
        Assert.InRange(record.money, 0, UserData.MaxCount);
        // A price has a floor of StartPrice, not 0; the cases below show it as 10, and MaxCount as
        // 1000000000.
        Assert.InRange(record.price, UserData.StartPrice, UserData.MaxCount);
        // Reads with the reader the game uses, so a file that passes here is one that the next
        // start can load.
        Assert.True(JsonRecord.ReadFile<UserData>(game.Data.ProgressFile).Ok, "the progress file does not read back");
        Assert.True(JsonRecord.ReadFile<JsonSave>(game.Data.BoardFile).Ok, "the board file does not read back");
    }

    static int LinesWith(string text) => Log.Recent.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The 50 MB case is well-formed JSON whose extra member would otherwise be ignored, so only
    /// its size can make it unreadable.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("wrong types")]
    [InlineData("number too big")]
    [InlineData("NaN")]
    [InlineData("deep nesting")]
    [InlineData("50 MB")]
    [InlineData("not an object")]
    [InlineData("null")]
    public void An_unreadable_file_is_set_aside_with_one_line_and_the_other_file_is_kept(string kind)
    {
        // Runs each kind twice, damaging the progress file first and the board file second, each
        // time with a game of its own.
        foreach (var progressBroken in (ReadOnlySpan<bool>)[true, false])
        {
            Log.ClearRecent();
            // The valid text passed in matters only to the truncated kind, which keeps its first
            // half.
            var broken = Unreadable(kind, progressBroken ? Level4 : TwoBots);
            using var game = new GameRig(data =>
            {
                data.WriteProgress(Level4);
                data.WriteBoard(TwoBots);
                // Overwrites one of two valid files, so whatever happens to the other is the
                // game's doing.
                File.WriteAllBytes(progressBroken ? data.ProgressFile : data.BoardFile, broken);
            });

            AssertPlayable(game);

            var file = progressBroken ? game.Data.ProgressFile : game.Data.BoardFile;
            // Compares bytes and not text, because random bytes need not be valid UTF-8. Single
            // also rejects a second copy of the same file.
            Assert.Equal(broken, File.ReadAllBytes(Assert.Single(Beside(file, ".corrupt-*"))));
            Assert.Equal(progressBroken ? 1 : 0, LinesWith("progress file could not be read"));
            Assert.Equal(progressBroken ? 0 : 1, LinesWith("board save file could not be read"));
            if (progressBroken)
            {
                Assert.Equal(1, game.Store.Level);
                // The lost progress puts the level back to 1, yet the two saved bots stay on the
                // board.
                Assert.Equal(2, game.Manager.BoardSetting!.PlayerBotsList.Count);
            }
            else Assert.Equal((4, 77), (game.Store.Level, game.Store.Money));
        }
    }

    /// <summary>
    /// The columns are a name, the file, the expected "level attempt money price" and a piece of
    /// the warning. For example, -5, -2, -50 and -3 become "1 1 0 10". An empty last column means
    /// that no warning may appear.
    /// </summary>
    [Theory]
    [InlineData("members missing", """{"level":4,"levelNumPrefab":3}""", "4 1 0 10", "")]
    [InlineData("members unknown", """{"level":4,"levelNumPrefab":3,"money":77,"bogus":[1,{"x":2}],"zz":null}""", "4 1 77 10", "")]
    [InlineData("negative", """{"level":-5,"attempt":-2,"money":-50,"price":-3}""", "1 1 0 10", "level -5 to 1, attempt -2 to 1, money -50 to 0, price -3 to 10")]
    [InlineData("beyond any play", """{"level":2147483647,"money":2147483647,"price":2147483000}""", "1000000000 1 1000000000 1000000000", "level 2147483647 to 1000000000")]
    [InlineData("a price below the first", """{"level":3,"levelNumPrefab":2,"price":0}""", "3 1 0 10", "price 0 to 10")]
    public void A_readable_progress_file_keeps_its_values_within_the_bounds_play_needs(string kind, string text, string expected, string changes)
    {
        Log.ClearRecent();
        using var game = new GameRig(data => data.WriteProgress(text));

        AssertPlayable(game);

        var record = game.Store.userData;
        // Written as a True check so that a failure shows the name of the case.
        Assert.True(expected == $"{record.level} {record.attempt} {record.money} {record.price}", kind);
        Assert.Equal(changes.Length == 0 ? 0 : 1, LinesWith("values play cannot use"));
        if (changes.Length > 0) Assert.Contains(changes, Assert.Single(Log.Recent, l => l.Contains("values play cannot use", StringComparison.Ordinal)));
        // Values out of range are corrected in place; the file was readable, so it must not be set
        // aside.
        Assert.Empty(Beside(game.Data.ProgressFile, ".corrupt-*"));
    }

    /// <summary>
    /// Rows that lose bots expect one warning however many are lost: a thousand bots on five cells
    /// place 5 and give 1 line. Bots that are only moved give 0, because the test counts "skipped"
    /// and "cards for" lines and not "moved from".
    /// </summary>
    public static TheoryData<string, string, int, int> OddBoards => new()
    {
        // name, board file, bots placed, warning lines
        { "a rank of 99 and one of -1", Board("""{"XPosition":0,"ZPosition":1,"RankPiece":99},{"XPosition":1,"ZPosition":1,"RankPiece":-1},{"XPosition":2,"ZPosition":1,"RankPiece":0}"""), 1, 1 },
        { "cells outside the board", Board("""{"XPosition":40,"ZPosition":-3,"RankPiece":1},{"XPosition":-1,"ZPosition":2147483647,"RankPiece":2}"""), 2, 0 },
        { "a thousand bots on five cells", Board(string.Join(",", Enumerable.Range(0, 1000).Select(i => $$"""{"XPosition":{{i % 3}},"ZPosition":{{i % 2}},"RankPiece":{{i % 14}}}"""))), 5, 1 },
        { "more cards than the collection", Board("""{"XPosition":0,"ZPosition":1,"RankPiece":2}""", cards: 40), 1, 1 },
        { "fewer cards than the collection", Board("""{"XPosition":0,"ZPosition":1,"RankPiece":2}""", cards: 3), 1, 1 },
        { "null entries", """{"_PlayerComponent":[null,{"XPosition":0,"ZPosition":1,"RankPiece":2},null],"_CardComponents":[null,{"rankBot":-7,"isActiveCard":true}]}""", 1, 1 },
    };

    /// <summary>
    /// Single braces are literal JSON and doubled ones insert values. The default of 14 cards
    /// matches the collection and so adds no warning; 40 or 3 does. Cards 0 to 2 are active.
    /// </summary>
    static string Board(string bots, int cards = 14) =>
        $$"""{"_PlayerComponent":[{{bots}}],"_CardComponents":[{{string.Join(",", Enumerable.Range(0, cards).Select(i => $$"""{"rankBot":{{i}},"isActiveCard":{{(i < 3 ? "true" : "false")}}}"""))}}]}""";

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void A_readable_board_file_keeps_every_bot_it_can_place_and_says_in_one_line_what_it_dropped(string kind, string board, int placed, int warnings)
    {
        Log.ClearRecent();
        using var game = new GameRig(data =>
        {
            data.WriteProgress("""{"level":2,"levelNumPrefab":1,"freeBuy":false}""");
            data.WriteBoard(board);
        });

        AssertPlayable(game);

        Assert.True(placed == game.Manager.BoardSetting!.PlayerBotsList.Count, $"{kind}: {game.Manager.BoardSetting.PlayerBotsList.Count} bots placed");
        // Adds up two kinds of warning, so a row must not expect both unless its count says so.
        // The failure message prints the recent log to show which lines came.
        Assert.True(warnings == LinesWith("skipped") + LinesWith("cards for"), $"{kind}: {string.Join(" | ", Log.Recent)}");
        Assert.Empty(Beside(game.Data.BoardFile, ".corrupt-*"));
    }

    [Fact]
    public void Seeded_random_damage_to_valid_files_never_stops_the_game_from_starting()
    {
        // One seeded generator feeds all rounds, so an extra draw anywhere changes every round
        // after it.
        var random = new Random(20261223);
        for (var round = 0; round < 40; round++)
        {
            // Both files are damaged in the same round, to cover a start in which neither may be
            // readable.
            var progress = Mutate(Level4, random);
            var board = Mutate(TwoBots, random);
            using var game = new GameRig(data =>
            {
                data.WriteProgress(progress);
                data.WriteBoard(board);
            });
            // Only playability is checked, since a damaged text may still parse and then hold
            // unforeseen values.
            AssertPlayable(game);
        }
    }

    /// <summary>A few bytes flipped, dropped, doubled or the text cut short.</summary>
    static string Mutate(string text, Random random)
    {
        // JSON punctuation, digits and the letters of true, false and null, so that an edit often
        // stays close to valid JSON and gets further into the reader.
        const string Palette = "{}[]\":,-0123456789aeflnrstu\\ ";
        var chars = new StringBuilder(text);
        // One to three edits, as the upper bound of Next is exclusive. Stopping at one character
        // keeps the text from becoming empty.
        for (var edits = random.Next(1, 4); edits > 0 && chars.Length > 1; edits--)
        {
            var at = random.Next(chars.Length);
            switch (random.Next(4))
            {
                case 0: chars[at] = Palette[random.Next(Palette.Length)]; break;
                case 1: chars.Remove(at, 1); break;
                case 2: chars.Insert(at, chars[at]); break;
                // Keeps the characters up to and including the chosen one, so at least one
                // remains; choosing the last one changes nothing.
                default: chars.Length = at + 1; break;
            }
        }
        return chars.ToString();
    }
}
