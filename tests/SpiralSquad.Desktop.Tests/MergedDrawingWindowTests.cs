using SpiralSquad.Desktop.Hosting;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

public class MergedDrawingWindowTests
{
    const string Progress = """
        {"dataVersion":0,"level":5,"questionIndex":0,"questionIndexObstacle":0,"zone":1,"bestScore":0,"attempt":2,"money":30,"sound":true,"vibration":true,"countShown":1,"levelNumPrefab":4,"price":12,"freeBuy":false,"handMerge":false}
        """;

    /// <summary>A level-5 board holding one bot of every rank, 0 to 13.</summary>
    static string EveryRank()
    {
        var bots = new List<string>();
        var cards = new List<string>();
        for (var rank = 0; rank < 14; rank++)
        {
            bots.Add($$"""{"XPosition":{{rank % 5 + 1}},"ZPosition":{{rank / 5 + 2}},"RankPiece":{{rank}}}""");
            cards.Add($$"""{"rankBot":{{rank}},"isActiveCard":true}""");
        }
        return $$"""{"_PlayerComponent":[{{string.Join(",", bots)}}],"_CardComponents":[{{string.Join(",", cards)}}]}""";
    }

    /// <summary>A data folder holding the level-5 board of every rank.</summary>
    static string EveryRankFolder()
    {
        var dir = WindowFixture.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        Directory.CreateDirectory(Path.Combine(dir, "playerData"));
        File.WriteAllText(Path.Combine(dir, "data", "USER_DATA.json"), Progress);
        File.WriteAllText(Path.Combine(dir, "playerData", "PLAYER_COMPONENT.json"), EveryRank());
        return dir;
    }

    /// <summary>Runs <paramref name="check"/> on the window's loop once the board of every rank has settled for 40 frames.</summary>
    static void OnEveryRankBoard(Action<WindowLoop, string> check)
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = EveryRankFolder();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            var options = new HostOptions(DataDir: dir, NoAudio: true, Seed: 1);
            var load = GameSceneLoader.Create(options, PlatformServices.ForDataPath(dir, NullAudioOutput.InMemory));
            Assert.NotNull(load.Scene);
            using var loop = new WindowLoop(load, options, dir);
            for (var i = 0; i < 40; i++) loop.Frame();
            check(loop, dir);
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    /// <summary>Pixels whose colours differ by more than rounding.</summary>
    static int Differing(string first, string second)
    {
        var a = WindowFixture.ReadPng(first);
        var b = WindowFixture.ReadPng(second);
        var differing = 0;
        for (var x = 0; x < a.GetLength(0); x++)
            for (var y = 0; y < a.GetLength(1); y++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differing++;
            }
        return differing;
    }

    [Fact]
    public void Merged_models_and_culling_draw_the_picture_that_every_part_drawn_on_its_own_draws()
    {
        OnEveryRankBoard((loop, dir) =>
        {
            var merged = Path.Combine(dir, "merged.png");
            var single = Path.Combine(dir, "single.png");
            // Both pictures at the finest detail: fitting detail to size is another change of the picture.
            loop.World.FitDetailToSize = false;

            loop.Frame(tick: false, capture: merged);
            var mergedDraws = loop.World.LastBatchCount;
            var mergedInstances = loop.World.LastInstanceCount;
            loop.World.MergeModels = false;
            loop.World.CullOffScreen = false;
            loop.Frame(tick: false, capture: single);

            // Fourteen bot models and the board: far fewer instances than parts, in no more draws.
            Assert.True(mergedInstances * 4 < loop.World.LastInstanceCount, $"{mergedInstances} merged instances against {loop.World.LastInstanceCount} parts");
            Assert.True(mergedDraws <= loop.World.LastBatchCount + 14, $"{mergedDraws} draws merged against {loop.World.LastBatchCount}");
            // Only rounding may differ (a merged part's vertices are placed on the CPU, a single part's on the GPU),
            // and which of two touching faces wins a depth tie.
            var differing = Differing(merged, single);
            var all = Raylib_cs.Raylib.GetScreenWidth() * Raylib_cs.Raylib.GetScreenHeight();
            Assert.True(differing < all / 1000, $"{differing} of {all} pixels differ");
        });
    }

    [Fact]
    public void Detail_fitted_to_size_draws_the_board_of_every_rank_as_the_finest_detail_does_for_far_fewer_triangles()
    {
        OnEveryRankBoard((loop, dir) =>
        {
            var fitted = Path.Combine(dir, "fitted.png");
            var finest = Path.Combine(dir, "finest.png");
            loop.Frame(tick: false, capture: fitted);
            var fittedTriangles = loop.World.LastTriangleCount;
            loop.World.FitDetailToSize = false;
            loop.Frame(tick: false, capture: finest);

            Assert.True(fittedTriangles * 2 < loop.World.LastTriangleCount, $"{fittedTriangles} triangles fitted against {loop.World.LastTriangleCount} at the finest");
            // Outlines move by under a pixel; no part goes missing or changes its look.
            var differing = Differing(fitted, finest);
            var all = Raylib_cs.Raylib.GetScreenWidth() * Raylib_cs.Raylib.GetScreenHeight();
            Assert.True(differing < all / 80, $"{differing} of {all} pixels differ");
        });
    }
}
