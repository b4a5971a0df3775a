/*
 * Tests navigation mesh building from source collection to queries: geometry inside a box is
 * gathered, carved for an agent type, and then probed with IsOnNavMesh or CalculatePath. Each test
 * makes its own NavFixture, which brings the scene, the box, the settings, the source list and one
 * registered data object. Some tests let f.Build do the whole job; others call CollectSources and
 * then Build, in that order, because the build reads the list the collection filled. Asynchronous
 * builds reach their data only when the scene ticks, so those tests first wait for pending work
 * and then tick.
 */
namespace SpiralSquad.Platform.Tests.Navigation;

public class NavigationBuildTests
{
    [Fact]
    public void Path_goes_around_a_wall_and_every_leg_stays_on_walkable_ground()
    {
        var f = new NavFixture();
        f.Floor();
        // The wall covers x from -0.5 to 0.5 and z from -6 to 6, so the straight line from start
        // to goal at z = 0 runs into its middle and the path must go round one end.
        f.Wall(-0.5f, 0.5f, -6f, 6f);
        f.Build();
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));

        Assert.True(corners.Count >= 3, $"expected corners around the wall, got {corners.Count}");
        Assert.Equal(new Vector3(5f, 0f, 0f), corners[^1]);
        // The walk begins at the known start whether or not the list repeats it; if the first
        // corner is the start, that leg has zero length and adds nothing.
        var from = new Vector3(-5f, 0f, 0f);
        var length = 0f;
        foreach (var c in corners)
        {
            // Sample each leg: never inside the wall widened by the agent radius.
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(from, c, t);
                Assert.True(f.Scene.Navigation.IsOnNavMesh(p), $"leg point {p} is off the walkable grid");
                // Distance from the point to the wall's rectangle: each axis gives how far the
                // point lies beyond the half extent, or 0 within it. For p at x = -0.8, z = 6.4
                // that is 0.3 and 0.4, so the distance is 0.5 and passes.
                var outX = MathF.Max(MathF.Abs(p.X) - 0.5f, 0f);
                var outZ = MathF.Max(MathF.Abs(p.Z) - 6f, 0f);
                Assert.True(MathF.Sqrt(outX * outX + outZ * outZ) >= 0.45f, $"leg point {p} comes closer to the wall than the agent radius");
            }
            length += Vector3.Distance(from, c);
            from = c;
        }
        // Around a 12-unit wall the way is far longer than the straight 10 units, but smoothing keeps it near the shortest.
        Assert.InRange(length, 2f * MathF.Sqrt(25f + 42.25f) - 0.1f, 18f);
    }

    [Fact]
    public void Walls_are_carved_with_the_agent_radius_and_the_box_edge_is_kept_clear()
    {
        var f = new NavFixture();
        f.Floor();
        f.Wall(-0.5f, 0.5f, -2f, 2f);
        f.Build();
        var nav = f.Scene.Navigation;
        // The wall's face is at x = -0.5 and the agent radius adds 0.5, so ground opens at about x
        // = -1. The probe at -1.2 is clear, while -0.8 is refused although it lies outside the
        // wall itself.
        Assert.True(nav.IsOnNavMesh(new Vector3(-1.2f, 0f, 0f)));
        Assert.False(nav.IsOnNavMesh(new Vector3(-0.8f, 0f, 0f)));
        Assert.False(nav.IsOnNavMesh(new Vector3(0f, 0f, 0f)));
        // The rim is carved like a wall, so 9.8 falls in the closed strip and 9 does not; z = 30
        // is off the mesh altogether.
        Assert.False(nav.IsOnNavMesh(new Vector3(9.8f, 0f, 0f)));
        Assert.True(nav.IsOnNavMesh(new Vector3(9f, 0f, 0f)));
        Assert.False(nav.IsOnNavMesh(new Vector3(0f, 0f, 30f)));
        Assert.False(nav.IsOnNavMesh(new Vector3(-5f, 5f, 0f)), "far above the floor is not on it");
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void A_platform_is_reached_only_when_its_step_is_low_enough_to_climb(float stepHeight, bool reachable)
    {
        var f = new NavFixture();
        f.Floor();
        // Centring the block at half its height puts its base at y = 0 and its top at stepHeight:
        // 0.15 plus or minus 0.15 spans 0 to 0.3.
        f.Block("platform", new Vector3(5f, stepHeight * 0.5f, 0f), new Vector3(6f, stepHeight, 6f));
        f.Build();
        var top = new Vector3(5f, stepHeight, 0f);
        Assert.True(f.Scene.Navigation.IsOnNavMesh(top), "the platform's top is walkable either way");
        var corners = new List<Vector3>();
        // The call succeeds in both rows, because a target that cannot be reached still yields a
        // path that ends short of it. Only the last corner tells the two cases apart.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), top, corners));
        Assert.Equal(reachable, Vector3.Distance(corners[^1], top) < 0.01f);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Modifier_markups_leave_a_wall_out_or_make_the_floor_unwalkable(bool ignoreWall, bool blockFloor, bool centreChanges)
    {
        var f = new NavFixture();
        var floor = f.Floor();
        var wall = f.Wall(-0.5f, 0.5f, -2f, 2f);
        var markups = new List<NavMeshBuildMarkup>();
        // Leaving the wall out of the build leaves the floor beneath it uncarved, which is why the
        // origin becomes walkable.
        if (ignoreWall) markups.Add(new NavMeshBuildMarkup { root = wall.transform, ignoreFromBuild = true });
        if (blockFloor) markups.Add(new NavMeshBuildMarkup { root = floor.transform, overrideArea = true, area = NavMeshAreas.NotWalkable });
        f.Build(markups);
        var nav = f.Scene.Navigation;
        // The wall's centre is walkable only when the wall is left out; the open floor only while it stays walkable.
        Assert.Equal(ignoreWall, nav.IsOnNavMesh(new Vector3(0f, 0f, 0f)));
        // This point is well away from the wall, so its answer depends on the floor's area alone.
        Assert.Equal(!blockFloor, nav.IsOnNavMesh(new Vector3(-5f, 0f, 5f)));
        Assert.Equal(centreChanges, ignoreWall || blockFloor);
    }

    [Fact]
    public void Collider_geometry_builds_floor_and_walls_and_leaves_triggers_out()
    {
        var f = new NavFixture();
        // The floor needs a collider of its own, since only colliders are collected here. Centred
        // at y = -0.1 and 0.2 thick, it has its top at y = 0, where the probes look.
        var floor = f.Scene.CreateObject("floor");
        floor.transform.position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.2f, 20f);
        // A capsule lying along x, resting on the floor: a log the agents must go round.
        var log = f.Scene.CreateObject("log");
        log.transform.position = new Vector3(0f, 0.5f, 3f);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        // Six units centred on x = 0 reach x = 3, and the agent radius closes the ground to about
        // 3.5. The probes at 2.5 and 4.2 stand on either side of that limit.
        capsule.height = 6f;
        var pillar = f.Scene.CreateObject("pillar");
        pillar.transform.position = new Vector3(-4f, 1f, -4f);
        // With its centre at y = 1 the sphere touches the floor in a single point, and the probe
        // at (-4, 0, -4) looks exactly there.
        pillar.AddComponent<SphereCollider>().radius = 1f;
        var zone = f.Scene.CreateObject("zone");
        zone.transform.position = new Vector3(4f, 1f, -4f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, 2f, 2f);
        trigger.isTrigger = true;
        f.Block("renderer only", new Vector3(4f, 1f, 4f), new Vector3(2f, 2f, 2f));

        f.Scene.Navigation.CollectSources(f.Box, ~0, NavMeshCollectGeometry.PhysicsColliders, NavMeshAreas.Walkable, null, f.Sources);
        f.Scene.Navigation.Build(f.Data, f.Settings, f.Sources, f.Box);
        var nav = f.Scene.Navigation;
        Assert.True(nav.IsOnNavMesh(new Vector3(0f, 0f, -2f)));
        Assert.False(nav.IsOnNavMesh(new Vector3(2.5f, 0f, 3f)), "the log's round end still blocks");
        Assert.True(nav.IsOnNavMesh(new Vector3(4.2f, 0f, 3f)), "beyond the log's end is open");
        Assert.False(nav.IsOnNavMesh(new Vector3(-4f, 0f, -4f)));
        Assert.True(nav.IsOnNavMesh(new Vector3(4f, 0f, -4f)), "a trigger is not a wall");
        Assert.True(nav.IsOnNavMesh(new Vector3(4f, 0f, 4f)), "renderers do not count when colliders are asked for");
    }

    [Fact]
    public void Active_modifiers_are_listed_while_enabled_and_answer_for_their_agent_types()
    {
        var f = new NavFixture();
        var wall = f.Wall(-0.5f, 0.5f, -2f, 2f);
        var modifier = wall.AddComponent<NavMeshModifier>();
        modifier.affectedAgents = [3];
        // Adding the component to an active object is enough to list it; no frame has to run.
        Assert.Same(modifier, Assert.Single(NavMesh.ActiveModifiers));
        Assert.True(modifier.AffectsAgentType(3));
        Assert.False(modifier.AffectsAgentType(0));
        modifier.enabled = false;
        Assert.Empty(NavMesh.ActiveModifiers);
        // Switched on again first, so that the empty list below can only come from the inactive
        // object and not from the component's own switch.
        modifier.enabled = true;
        wall.SetActive(false);
        Assert.Empty(NavMesh.ActiveModifiers);
    }

    [Fact]
    public void Sources_leave_out_agents_with_their_children_and_layers_outside_the_mask()
    {
        var f = new NavFixture();
        f.Floor();
        var bot = f.Block("bot", new Vector3(3f, 1f, 3f), new Vector3(1f, 2f, 1f));
        bot.AddComponent<NavMeshAgent>();
        // This block has no agent itself. It is left out only because its parent has one.
        var part = f.Block("bot part", new Vector3(3f, 1f, 3f), new Vector3(1f, 2f, 1f));
        part.transform.SetParent(bot.transform);
        var decor = f.Block("decor", new Vector3(-3f, 1f, -3f), new Vector3(1f, 2f, 1f));
        decor.layer = 5;
        // The mask has every bit set except bit 5, the decor's layer.
        f.Scene.Navigation.CollectSources(f.Box, ~(1 << 5), NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources);
        f.Scene.Navigation.Build(f.Data, f.Settings, f.Sources, f.Box);
        // Only the floor remains, so the spots where the bot and the decor stand are uncarved and
        // both probes below succeed.
        Assert.Single(f.Sources);
        Assert.True(f.Scene.Navigation.IsOnNavMesh(new Vector3(3f, 0f, 3f)));
        Assert.True(f.Scene.Navigation.IsOnNavMesh(new Vector3(-3f, 0f, -3f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_static_level_geometry_feeds_a_build_never_bullets_effects_or_pickups(bool byTag)
    {
        var f = new NavFixture();
        f.Floor().tag = "Ground";
        // A decor model: the tag on its root, the walls in its parts.
        var decor = f.Scene.CreateObject("rock");
        decor.tag = "Decor";
        // The part carries no Decor tag of its own here, so a tag filter has to take it in through
        // its parent.
        f.Block("rock part", new Vector3(-4f, 1f, -4f), new Vector3(1f, 2f, 1f)).transform.SetParent(decor.transform);
        var bullet = f.Block("bullet", new Vector3(3f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        // The body is what sets the bullet apart from level geometry: without tags, an untagged
        // block lacking one would carve the floor as the crystal does.
        bullet.AddComponent<Rigidbody>().isKinematic = true;
        var effect = f.Block("sparks", new Vector3(-3f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        effect.AddComponent<ParticleEffect>();
        var crystal = f.Block("crystal", new Vector3(3f, 0.5f, -3f), new Vector3(1f, 1f, 1f));
        crystal.tag = "Crystal";
        // A trigger collider does not keep the crystal out, because this build collects render
        // meshes and not colliders.
        crystal.AddComponent<SphereCollider>().isTrigger = true;
        f.Run(1);

        f.Scene.Navigation.CollectSources(f.Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources,
            byTag ? ["Ground", "Decor"] : null);
        f.Scene.Navigation.Build(f.Data, f.Settings, f.Sources, f.Box);

        var nav = f.Scene.Navigation;
        // By tag, the floor and the rock part are collected. Without tags the crystal joins them,
        // making three; the bullet and the sparks are missing either way.
        Assert.Equal(byTag ? 2 : 3, f.Sources.Count);
        Assert.False(nav.IsOnNavMesh(new Vector3(-4f, 0f, -4f)), "the decor carves the floor");
        Assert.True(nav.IsOnNavMesh(new Vector3(3f, 0f, 3f)), "a bullet never carves the floor");
        Assert.True(nav.IsOnNavMesh(new Vector3(-3f, 0f, 3f)), "an effect never carves the floor");
        // Without tags a pickup on the floor looks like any other box; the level's tags leave it out.
        Assert.Equal(byTag, nav.IsOnNavMesh(new Vector3(3f, 0f, -3f)));
    }

    [Fact]
    public void A_build_that_finishes_after_its_level_was_rebuilt_is_dropped_not_swapped_into_the_new_level()
    {
        var f = new NavFixture();
        f.Floor();
        var nav = f.Scene.Navigation;
        nav.CollectSources(f.Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources);
        // Gives the old data a finished grid with f.Box as its bounds, the value that must still
        // be there at the end.
        nav.Build(f.Data, f.Settings, f.Sources, f.Box);
        var oldCompletions = 0;
        // Other bounds than f.Box, so a late swap of either old build would show in sourceBounds.
        var moved = new Bounds(new Vector3(30f, 0f, 0f), f.Box.size);
        nav.BuildAsync(f.Data, f.Settings, f.Sources, moved, _ => oldCompletions++);

        // The level is built anew: all navigation goes, the new level adds and builds its own data.
        NavMesh.RemoveAllNavMeshData();
        // The old level's rebuilder still runs to the end of this frame and asks again.
        nav.BuildAsync(f.Data, f.Settings, f.Sources, moved, _ => oldCompletions++);
        var fresh = new NavMeshData();
        NavMesh.AddNavMeshData(fresh);
        nav.Build(fresh, f.Settings, f.Sources, f.Box);
        var newCompletions = 0;
        nav.BuildAsync(fresh, f.Settings, f.Sources, f.Box, _ => newCompletions++);
        // All background work ends before the tick, so the old results are dropped by rule and not
        // merely because they were late.
        Assert.True(nav.WaitForPendingBuilds(TimeSpan.FromSeconds(10)));
        f.Scene.Tick(1f / 60f);

        // Neither old request calls back: not the one in flight at the removal, nor the one made
        // afterwards for data that was no longer registered.
        Assert.Equal((0, 1), (oldCompletions, newCompletions));
        Assert.Equal(f.Box, f.Data.sourceBounds);
        Assert.Equal([fresh], nav.NavMeshDatas);
        Assert.Equal(f.Box, fresh.sourceBounds);
        Assert.Equal(0, nav.PendingBuilds);
        Assert.True(nav.IsOnNavMesh(Vector3.Zero));
    }

    [Fact]
    public void Several_data_objects_serve_their_own_agent_types()
    {
        var f = new NavFixture();
        f.Floor();
        f.Wall(-0.5f, 0.5f, -2f, 2f);
        f.Build();
        var wide = new NavMeshData();
        f.Scene.Navigation.AddNavMeshData(wide);
        var settings = f.Settings;
        settings.agentTypeID = 1;
        // With this radius the closed ground reaches from the wall's face at -0.5 to x = -2, so x
        // = -1.5 is open to the 0.5 agent only.
        settings.agentRadius = 1.5f;
        // The sources that f.Build collected are used again; only the settings differ between the
        // two data objects.
        f.Scene.Navigation.Build(wide, settings, f.Sources, f.Box);

        var nav = f.Scene.Navigation;
        Assert.Equal(2, nav.NavMeshDatas.Count);
        Assert.Equal(1, wide.agentTypeID);
        var besideWall = new Vector3(-1.5f, 0f, 0f);
        Assert.True(nav.IsOnNavMesh(besideWall, agentTypeID: 0));
        Assert.False(nav.IsOnNavMesh(besideWall, agentTypeID: 1), "the wider agent's data keeps further from the wall");
        Assert.True(nav.IsOnNavMesh(new Vector3(-4f, 0f, 0f), agentTypeID: 1));
        // No data exists for agent type 2, and the query then answers false instead of falling
        // back on another type.
        Assert.False(nav.IsOnNavMesh(besideWall, agentTypeID: 2));
        nav.RemoveNavMeshData(f.Data);
        Assert.False(nav.IsOnNavMesh(besideWall, agentTypeID: 0));
        Assert.Same(wide, Assert.Single(nav.NavMeshDatas));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Async_build_is_swapped_in_only_at_the_start_of_a_frame(bool inBackground)
    {
        var f = new NavFixture();
        f.Scene.Navigation.BuildInBackground = inBackground;
        f.Floor();
        f.Scene.Navigation.CollectSources(f.Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources);
        var completions = 0;
        var op = NavMesh.UpdateNavMeshDataAsync(f.Data, f.Settings, f.Sources, f.Box, _ => completions++);
        // Emptied while the build may still be running, to show that it does not read the caller's
        // list later.
        f.Sources.Clear();
        // Waiting ends the computation but does not publish it: until the tick, the data, the
        // operation and the callback must all look untouched.
        Assert.True(f.Scene.Navigation.WaitForPendingBuilds(TimeSpan.FromSeconds(10)));

        Assert.False(f.Data.HasGrid);
        Assert.False(op.isDone);
        Assert.Equal(0, completions);
        Assert.False(f.Scene.Navigation.IsOnNavMesh(Vector3.Zero));

        f.Scene.Tick(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1, completions);
        Assert.True(f.Scene.Navigation.IsOnNavMesh(Vector3.Zero), "the build copied its sources before the list was cleared");
        // Further frames must not report the same build a second time.
        f.Run(2);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_older_async_result_never_replaces_a_newer_build_and_removal_drops_builds_in_flight()
    {
        var f = new NavFixture();
        f.Floor();
        f.Scene.Navigation.CollectSources(f.Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources);
        var completed = 0;
        NavMesh.UpdateNavMeshDataAsync(f.Data, f.Settings, f.Sources, f.Box, _ => completed++);
        var moved = new Bounds(new Vector3(50f, 0f, 0f), f.Box.size);
        // A direct build takes effect at once and counts as newer than the asynchronous one
        // started above. Its empty source list and moved bounds make it easy to recognise.
        f.Scene.Navigation.Build(f.Data, f.Settings, [], moved);
        Assert.True(f.Scene.Navigation.WaitForPendingBuilds(TimeSpan.FromSeconds(10)));
        f.Scene.Tick(1f / 60f);
        // The outdated request still calls back, although its result is discarded and the moved
        // bounds stay.
        Assert.Equal(1, completed);
        Assert.Equal(moved, f.Data.sourceBounds);

        NavMesh.UpdateNavMeshDataAsync(f.Data, f.Settings, f.Sources, f.Box, _ => completed++);
        NavMesh.RemoveAllNavMeshData();
        Assert.Empty(f.Scene.Navigation.NavMeshDatas);
        Assert.True(f.Scene.Navigation.WaitForPendingBuilds(TimeSpan.FromSeconds(10)));
        f.Scene.Tick(1f / 60f);
        // Still 1: unlike an outdated build, one whose data was removed never calls back.
        Assert.Equal(1, completed);
        Assert.Equal(0, f.Scene.Navigation.PendingBuilds);
    }

    /// <summary>
    /// NaN has a row of its own because its comparisons are false: a check written as cellSize
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_cell_size_is_refused_with_a_clear_message(float cellSize)
    {
        var f = new NavFixture();
        f.Settings.cellSize = cellSize;
        var e = Assert.Throws<ArgumentException>(() => f.Scene.Navigation.Build(f.Data, f.Settings, [], f.Box));
        Assert.Contains("cell size", e.Message);
        // The refusal comes before anything is written, so the data is left without a grid.
        Assert.False(f.Data.HasGrid);
    }
}
