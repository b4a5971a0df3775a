/*
 * Checks when the navigation mesh around the squad is rebuilt and what becomes of a build whose
 * level or navigation goes away meanwhile. Baking sets up a floor, places the squad, hangs a baker
 * under the current level and records the bounds of each finished build in Boxes. The tests then
 * move the squad, step frames and count those boxes, so a box that is missing means a build was
 * not started or was dropped.
 */
using SpiralSquad.Game.Tests.Core;
using SpiralSquad.Game.World;

namespace SpiralSquad.Game.Tests.World;

public sealed class FloorBakerTests
{
    /// <summary>A floor under the level and a baker with one surface inside the level; rebuild boxes are recorded.</summary>
    sealed class Baking
    {
        public readonly GameRig Game;
        public readonly FloorBaker Baker;
        public readonly List<Bounds> Boxes = [];

        public Baking(GameRig game, Vector3 squadAt)
        {
            Game = game;
            game.Frames(2);
            // The tests count builds after fixed numbers of frames, so the outcome must not hang
            // on the timing of a background worker.
            game.Scene.Navigation.BuildInBackground = false;
            var floor = game.Scene.CreateObject("Floor");
            // At 0.2 thick and centred on -0.1, the floor has its top at height 0, where the squad
            // stands.
            floor.transform.position = new Vector3(0f, -0.1f, 0f);
            floor.AddComponent<Renderer>().size = new Vector3(80f, 0.2f, 80f);
            Squad.position = squadAt;
            var go = game.Scene.CreateObject("Floor Baker", game.Store.CurrentLvl!.transform);
            var surface = go.AddComponent<NavMeshSurface>();
            Baker = go.AddComponent<FloorBaker>();
            Baker.Surfaces = [surface];
            // Subscribed before the first frame is stepped, so the first build is recorded too.
            Baker.OnNavMeshUpdate += Boxes.Add;
            game.Frames(1);
        }

        public Transform Squad => Game.Manager.FightController!.transform;
    }

    /// <summary>
    /// The threshold is 3 and must be exceeded: 3 gives no rebuild, 3.01 does. In the last case
    /// each axis stays under 3 but the distance is about 3.11, so the axes are not tested one by
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(3f, 0f, 1)]
    [InlineData(3.01f, 0f, 2)]
    [InlineData(2.2f, 2.2f, 2)]
    public void The_mesh_is_rebuilt_only_once_the_squad_is_more_than_the_threshold_from_the_anchor(float x, float z, int builds)
    {
        using var game = new GameRig();
        var baking = new Baking(game, Vector3.Zero);
        Assert.Equal([new Bounds(Vector3.Zero, new Vector3(20f, 20f, 20f))], baking.Boxes);
        Assert.True(baking.Baker.NavMeshDatas[0].walkableCellCount > 0);

        baking.Squad.position = new Vector3(x, 0f, z);
        game.Frames(30);

        Assert.Equal(builds, baking.Boxes.Count);
        if (builds == 2) Assert.Equal(new Vector3(x, 0f, z), baking.Boxes[1].center);
        Assert.Equal(new Vector3(x, 0f, z), baking.Squad.position);
    }

    [Fact]
    public void A_squad_that_starts_away_from_the_origin_gets_a_rebuild_right_after_the_first_build()
    {
        using var game = new GameRig();
        var baking = new Baking(game, new Vector3(5f, 0f, 0f));
        game.Frames(1);

        Assert.Equal(2, baking.Boxes.Count);
        Assert.Equal(new Vector3(5f, 0f, 0f), baking.Baker.WorldAnchor);
    }

    [Fact]
    public void A_build_in_flight_when_all_navigation_is_removed_is_dropped_and_the_baker_builds_nothing_more()
    {
        using var game = new GameRig();
        var baking = new Baking(game, Vector3.Zero);
        var data = baking.Baker.NavMeshDatas[0];
        baking.Squad.position = new Vector3(4f, 0f, 0f);
        game.RunUntil(() => game.Scene.Navigation.PendingBuilds > 0, "a rebuild is in flight", frameLimit: 10);

        game.Manager.ClearNavMesh();
        game.Frames(2);
        // Ten units would be far enough for a rebuild, so the single recorded box shows both that
        // the pending build was dropped and that no other was started.
        baking.Squad.position = new Vector3(10f, 0f, 0f);
        game.Frames(20);

        Assert.Single(baking.Boxes);
        Assert.False(data.IsAdded);
        Assert.Empty(game.Scene.Navigation.NavMeshDatas);
        Assert.Equal(0, game.Scene.Navigation.PendingBuilds);
    }

    [Fact]
    public void A_build_that_finishes_after_its_level_was_rebuilt_is_dropped_and_never_enters_the_new_level()
    {
        using var game = new GameRig();
        var baking = new Baking(game, Vector3.Zero);
        var old = baking.Baker.NavMeshDatas[0];
        baking.Squad.position = new Vector3(4f, 0f, 0f);
        game.RunUntil(() => game.Scene.Navigation.PendingBuilds > 0, "a rebuild is in flight", frameLimit: 10);

        // The baker hangs under the current level, so respawning the location removes it while its
        // build is pending. The old data was fetched beforehand, to be looked for in the new
        // level's navigation.
        game.Core.SpawnLocation();
        game.Frames(3);

        Assert.False(baking.Baker.Exists());
        Assert.Single(baking.Boxes);
        Assert.False(old.IsAdded);
        Assert.DoesNotContain(old, game.Scene.Navigation.NavMeshDatas);
    }
}
