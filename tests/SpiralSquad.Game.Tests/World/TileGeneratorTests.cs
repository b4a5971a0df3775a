/*
 * Checks the endless floor: which tile the followed object is on, which tiles are made or parked
 * as it moves, and where they stand. Floor builds a generator with numbered templates, and the
 * tests move the player, step a frame and compare spawnedTiles, which is keyed by grid position.
 * Tiles that leave the grid stay as inactive children in a pool, so the tests look at children and
 * pool as well as at the dictionary.
 */
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Tests.Core;
using SpiralSquad.Game.World;

namespace SpiralSquad.Game.Tests.World;

public sealed class TileGeneratorTests
{
    /// <summary>
    /// No frame is stepped after the generator is added, so a test can still move the player before
    /// the first tiles are laid.
    /// </summary>
    static TileGenerator Floor(GameRig game, int size, int templates, Vector2 tileSize)
    {
        game.Frames(2);
        var player = game.Scene.CreateObject("Player");
        var go = game.Scene.CreateObject("Floor");
        var generator = go.AddComponent<TileGenerator>();
        generator.size = size;
        generator.player = player;
        generator.tileSize = tileSize;
        generator.tilesPrefab = Enumerable.Range(0, templates).Select(static i => TileTemplate(i)).ToArray();
        return generator;
    }

    /// <summary>A tile template whose floor's width tells which template a tile came from.</summary>
    static Tile TileTemplate(int index)
    {
        var go = new GameObject($"Tile {index}");
        go.AddComponent<Renderer>().size = new Vector3(index + 1, 0.2f, 1f);
        return go.AddComponent<Tile>();
    }

    /// <summary>
    /// Undoes the coding in TileTemplate: template 2 is 3 wide, and 3 - 1 gives 2 again.
    /// </summary>
    static int TemplateOf(Tile tile) => (int)tile.GetComponent<Renderer>()!.size.X - 1;

    /// <summary>
    /// With tiles of 10, 15 is 1.5 tiles and 25 is 2.5, and both go to the even 2; 35 is 3.5 and
    /// goes to 4, -15 goes to -2. 14.9 is 1.49 and goes to 1.
    /// </summary>
    [Theory]
    [InlineData(15f, 2)]
    [InlineData(25f, 2)]
    [InlineData(14.9f, 1)]
    [InlineData(-15f, -2)]
    [InlineData(35f, 4)]
    public void The_followed_object_is_on_the_nearest_tile_and_halfway_rounds_to_the_even_one(float x, int tile)
    {
        using var game = new GameRig();
        var generator = Floor(game, 1, 2, new Vector2(10f, 10f));
        generator.player!.transform.position = new Vector3(x, 0f, x);
        Assert.Equal(new Vector3(tile, 0f, tile), generator.PlayerToTilePosition());
    }

    [Fact]
    public void A_step_of_one_tile_makes_and_removes_one_row_and_new_tiles_are_never_of_the_last_template()
    {
        using var game = new GameRig();
        var generator = Floor(game, 1, 3, new Vector2(10f, 10f));
        game.Frames(1);
        // Size counts the tiles on each side of the centre, so size 1 gives 3 by 3.
        Assert.Equal(9, generator.spawnedTiles.Count);
        Assert.Equal(new Vector3(10f, 0f, -10f), generator.spawnedTiles[new Vector2(1f, -1f)].transform.position);
        Assert.Equal("0,0", generator.spawnedTiles[Vector2.Zero].name);
        Assert.Equal("1, -1", generator.spawnedTiles[new Vector2(1f, -1f)].name);

        var made = new List<int>();
        for (var step = 1; step <= 30; step++)
        {
            // Comparing the tile objects before and after the step, rather than their keys, shows
            // that three are new to the grid and six were kept. A count still at 9 means three
            // others left.
            var before = generator.spawnedTiles.Values.ToHashSet();
            generator.player!.transform.position = new Vector3(step * 10f, 0f, 0f);
            game.Frames(1);
            var now = generator.spawnedTiles.Values.ToHashSet();
            Assert.Equal(9, now.Count);
            Assert.Equal(3, now.Except(before).Count());
            made.AddRange(now.Except(before).Select(TemplateOf));
        }
        game.Frames(1);
        // Tiles that left sit off in the generator's pools; those of the grid stand where it wants them.
        var children = Enumerable.Range(0, generator.transform.childCount).Select(i => generator.transform.GetChild(i).gameObject).ToList();
        Assert.Equal(9, children.Count(static c => c.ActiveSelf));
        Assert.All(generator.spawnedTiles, static t => Assert.True(t.Value.gameObject.ActiveSelf && t.Value.transform.position == new Vector3(t.Key.X * 10f, 0f, t.Key.Y * 10f), $"tile {t.Key} at {t.Value.transform.position}"));
        // The 30 steps bring in 90 tiles, and the third template, index 2, is not among them.
        Assert.Equal([0, 1], made.Distinct().Order());

        // A parked tile comes back on at once, as a new one is made, so nothing in its frame can tell the two apart.
        var pool = LevelPools.For(generator.transform, generator.tilesPrefab[0].gameObject);
        Assert.True(pool.ParkedCount > 0);
        var again = pool.TakeOn(new Vector3(500f, 0f, 0f), Quaternion.Identity);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(500f, 0f, 0f), again.transform.position);
    }

    [Fact]
    public void With_a_fractional_tile_size_tiles_sit_on_the_whole_spacing_while_rounding_uses_the_exact_size()
    {
        using var game = new GameRig();
        var generator = Floor(game, 0, 1, new Vector2(10.5f, 10.5f));
        // 31.4 / 10.5 is about 2.99, which rounds to tile 3. The tile is placed at 3 * 10 = 30,
        // not at 31.5, because the spacing drops the fraction.
        generator.player!.transform.position = new Vector3(31.4f, 0f, 0f);
        game.Frames(2);

        var tile = Assert.Single(generator.spawnedTiles);
        Assert.Equal(new Vector2(3f, 0f), tile.Key);
        Assert.Equal(new Vector3(30f, 0f, 0f), tile.Value.transform.position);
        // With a single template the last one is also the only one, and it is used after all.
        Assert.Equal(0, TemplateOf(tile.Value));
    }
}
