/*
 * Drives agents over small baked grids and checks where they end up, frame by frame where a rule
 * must hold throughout. NavFixture supplies the floor, walls and agents. Each test bakes the grid,
 * lets one frame run after adding agents, and only then gives orders. Later changes to the grid, a
 * disabled component or a crowd of agents test how a walking agent copes. Pen and InPen serve the
 * theory on the search budget, whose cases share one frame loop and end in their own checks.
 */
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void Agent_walks_around_a_wall_and_stops_within_its_stopping_distance()
    {
        var f = new NavFixture();
        f.Floor();
        // The wall leaves 4 units of floor free at either end, so there is a way round but no
        // straight line.
        f.Wall(-0.5f, 0.5f, -6f, 6f);
        f.Build();
        var agent = f.Agent(new Vector3(-5f, 0f, 0f));
        agent.stoppingDistance = 1.5f;
        var goal = new Vector3(5f, 0f, 0f);
        f.Run(1);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);

        // Both conditions are needed: the distance falls within the limit while the agent may
        // still be moving. The limit of 1200 frames is 20 seconds.
        f.Scene.RunUntil(() => agent.remainingDistance <= agent.stoppingDistance && agent.velocity == Vector3.Zero, "agent arrived", 60 * 20);
        var end = agent.transform.position;
        f.Run(30);
        // Exact equality shows that an arrived agent does not drift or creep closer in the
        // following half second.
        Assert.Equal(end, agent.transform.position);
        Assert.True(agent.isOnNavMesh);
        // It arrived along the path: on the goal's side of the wall, no closer than the path's last stretch allows.
        Assert.True(end.X > 0.5f, $"agent at {end} did not get round the wall");
        // At speed 4 a frame covers 4 / 60 = 0.067 units, so an agent that stops in the first
        // frame within 1.5 has at least about 1.43 left.
        Assert.InRange(agent.remainingDistance, 1.4f, 1.5f + 1e-3f);
        Assert.True(agent.transform.forward.X > 0.3f, "agent faces roughly where it went");
    }

    [Fact]
    public void Move_into_a_wall_slides_along_it_and_never_leaves_walkable_ground()
    {
        var f = new NavFixture();
        f.Floor();
        f.Wall(-0.5f, 0.5f, -6f, 6f);
        f.Build();
        var agent = f.Agent(new Vector3(-2f, 0f, -3f));
        f.Run(1);
        for (var i = 0; i < 120; i++)
        {
            // Move acts at once, with no frame in between, so the position can be checked after
            // each call.
            agent.Move(new Vector3(0.15f, 0f, 0.05f));
            var p = agent.transform.position;
            Assert.True(f.Scene.Navigation.IsOnNavMesh(p), $"step {i}: {p} is off the walkable grid");
            Assert.True(p.X < -0.99f, $"step {i}: {p} went into the wall");
        }
        var end = agent.transform.position;
        // The sideways part must survive the contact: 120 steps of 0.05 lead from z = -3 to about
        // 3, still beside the wall, which ends at 6.
        Assert.True(end.Z > 2.5f, $"agent at {end} did not slide along the wall");
        Assert.InRange(end.X, -1.3f, -0.99f);
    }

    [Fact]
    public void Agent_off_the_grid_is_not_on_the_nav_mesh_and_cannot_take_a_destination()
    {
        var f = new NavFixture();
        f.Floor();
        f.Build();
        var outside = f.Agent(new Vector3(40f, 0f, 40f));
        var inside = f.Agent(new Vector3(1f, 0f, 1f));
        f.Run(1);
        Assert.False(outside.isOnNavMesh);
        Assert.False(outside.SetDestination(Vector3.Zero));
        Assert.False(outside.hasPath);
        outside.Move(Vector3.UnitX);
        Assert.Equal(new Vector3(40f, 0f, 40f), outside.transform.position);
        // The pillar covers x and z from -1 to 3 and so the agent's spot. The agent does not move
        // during the three builds; only the grid under it changes.
        Assert.True(inside.isOnNavMesh);
        // Asked again from the same spot, the answer comes from the grids in use now, not the ones of the last question.
        var pillar = f.Block("pillar", new Vector3(1f, 1f, 1f), new Vector3(4f, 2f, 4f));
        f.Build();
        Assert.False(inside.isOnNavMesh);
        pillar.SetActive(false);
        f.Build();
        Assert.True(inside.isOnNavMesh);
        NavMesh.RemoveAllNavMeshData();
        Assert.False(inside.isOnNavMesh);
    }

    [Fact]
    public void Disabled_agent_does_nothing_and_time_scale_zero_stands_still()
    {
        var f = new NavFixture();
        f.Floor();
        f.Build();
        var agent = f.Agent(new Vector3(-3f, 0f, 0f));
        f.Run(1);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));

        // The agent has a path at this point, so only the stopped clock keeps it in place.
        f.Scene.Clock.timeScale = 0f;
        f.Run(10);
        Assert.Equal(new Vector3(-3f, 0f, 0f), agent.transform.position);
        f.Scene.Clock.timeScale = 1f;

        agent.enabled = false;
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        agent.Move(Vector3.UnitX);
        f.Run(30);
        Assert.Equal(new Vector3(-3f, 0f, 0f), agent.transform.position);

        agent.enabled = true;
        // A new destination is given after enabling, because the agent reported no path once it
        // was disabled.
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        f.Run(10);
        Assert.True(agent.transform.position.X > -3f);
    }

    /// <summary>
    /// Switches another object off from inside a frame, which a test cannot do between two ticks.
    /// The victim must be set before atFrame comes up, because the ! only silences the compiler and
    /// a null would throw.
    /// </summary>
    sealed class Remover : Behaviour
    {
        public GameObject? victim;
        public int atFrame;

        protected override void Update()
        {
            if (Time.frameCount == atFrame) victim!.SetActive(false);
        }
    }

    [Fact]
    public void An_agent_that_takes_over_a_removed_agent_s_slot_mid_frame_is_not_pushed_by_the_removed_one_s_neighbours()
    {
        var f = new NavFixture();
        f.Floor();
        f.Build();
        // Two agents on top of each other, and a lone walker far off that inherits the first one's slot when it goes.
        var gone = f.Agent(new Vector3(0f, 0f, 0f));
        var neighbour = f.Agent(new Vector3(0.3f, 0f, 0f));
        var remover = f.Scene.CreateObject("remover").AddComponent<Remover>();
        // The walker is created last, after the remover. Its way runs straight along z, so any
        // sideways push shows up in x.
        var walker = f.Agent(new Vector3(5f, 0f, -5f), speed: 1f);
        f.Run(1);
        gone.SetDestination(new Vector3(0f, 0f, 8f));
        neighbour.SetDestination(new Vector3(0.3f, 0f, 8f));
        walker.SetDestination(new Vector3(5f, 0f, 8f));
        f.Run(2);
        remover.victim = gone.gameObject;
        // One more than the current count names the very frame that the next Run(1) plays.
        remover.atFrame = f.Scene.Clock.frameCount + 1;

        // The removal falls between the frame's first move (which files the crowd) and the walker's.
        f.Run(1);
        Assert.False(gone.isActiveAndEnabled);
        // The neighbour stands only 0.3 to the side of the removed agent. A push looked up by the
        // inherited slot would therefore move the walker off x = 5.
        Assert.Equal(5f, walker.transform.position.X, 4);
        Assert.True(walker.transform.position.Z > -5f, "the walker still walks");
    }

    [Fact]
    public void Chasers_sent_to_one_point_spread_out_instead_of_stacking()
    {
        var f = new NavFixture();
        f.Floor();
        f.Build();
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 6; i++) agents.Add(f.Agent(new Vector3(-6f + i * 0.3f, 0f, -6f)));
        f.Run(1);
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            // The same goal is set again in every frame, as a chaser would do, so repeated orders
            // must neither stall the agents nor undo their spreading. The way of about 11 units
            // takes some 3 of the 6 seconds, and the rest is spent crowding at the goal.
            foreach (var a in agents) a.SetDestination(new Vector3(2f, 0f, 2f));
            f.Scene.Tick(1f / 60f);
        }
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].transform.position, agents[j].transform.position);
                Assert.True(d > 0.4f, $"agents {i} and {j} are {d} apart");
            }
            Assert.True(agents[i].isOnNavMesh);
            Assert.True(Vector3.Distance(agents[i].transform.position, new Vector3(2f, 0f, 2f)) < 3f, "agents still reach the goal area");
        }
    }

    [Fact]
    public void Chasing_a_moving_goal_follows_it_round_a_wall()
    {
        var f = new NavFixture();
        f.Floor();
        f.Wall(-0.5f, 0.5f, -6f, 6f);
        f.Build();
        var chaser = f.Agent(new Vector3(-5f, 0f, 0f), speed: 5f);
        chaser.stoppingDistance = 1f;
        f.Run(1);
        var goal = new Vector3(5f, 0f, -4f);
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            // The goal moves one unit per second from z = -4 to 4, past the middle of the wall, so
            // the shorter way round changes from one end to the other during the chase.
            goal.Z = MathF.Min(goal.Z + 1f / 60f, 4f);
            chaser.SetDestination(goal);
            f.Scene.Tick(1f / 60f);
            Assert.True(chaser.isOnNavMesh, $"frame {frame}: chaser left the grid at {chaser.transform.position}");
        }
        Assert.True(Vector3.Distance(chaser.transform.position, goal) < 1.6f, $"chaser at {chaser.transform.position}, goal {goal}");
    }

    [Fact]
    public void Agent_keeps_walking_while_the_grid_is_rebuilt_around_it_in_the_background()
    {
        var f = new NavFixture();
        f.Floor(size: 60f);
        f.Build();
        var agent = f.Agent(new Vector3(0f, 0f, 0f), speed: 3f);
        f.Run(1);
        // The first box reaches only to x = 10, so the goal lies outside the grid. It comes inside
        // once a rebuild is centred beyond x = 4, which the second one is.
        var goal = new Vector3(14f, 0f, 0f);
        var boxCenter = Vector3.Zero;
        var swaps = 0;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            // Rebuild round the agent whenever it has moved 3 units from the last box centre, as the squad's rebuilder does.
            var at = agent.transform.position;
            if (Vector3.Distance(at, boxCenter) > 3f)
            {
                boxCenter = at;
                f.Scene.Navigation.CollectSources(new Bounds(boxCenter, f.Box.size), ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, f.Sources);
                NavMesh.UpdateNavMeshDataAsync(f.Data, f.Settings, f.Sources, new Bounds(boxCenter, f.Box.size), _ => swaps++);
                // Waiting for the background build within the same frame keeps the run repeatable,
                // whatever the speed of the machine.
                Assert.True(f.Scene.Navigation.WaitForPendingBuilds(TimeSpan.FromSeconds(10)));
            }
            if (agent.isOnNavMesh) agent.SetDestination(goal);
            f.Scene.Tick(1f / 60f);
            Assert.True(agent.isOnNavMesh, $"frame {frame}: agent at {agent.transform.position} fell off the grid");
        }
        // Walking 14 units with a rebuild after every 3 gives about four of them. The check makes
        // sure the agent really walked over exchanged grids.
        Assert.True(swaps >= 3, $"only {swaps} rebuilds were swapped in");
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.1f, $"agent stopped at {agent.transform.position}");
    }

    public static TheoryData<string> CrowdCases =>
        ["goal inside a closed pen", "grid moved away from the agents", "grid moved away with a pen built on the way back", "250 agents replanning at once"];

    /// <summary>The pen of the crowd cases: closed walls round x 4..8, z -2..2.</summary>
    static void Pen(NavFixture f)
    {
        // The walls overlap at the corners, so there is no gap to slip through.
        f.Wall(4f, 8f, 1.75f, 2.25f);
        f.Wall(4f, 8f, -2.25f, -1.75f);
        f.Wall(3.75f, 4.25f, -2f, 2f);
        f.Wall(7.75f, 8.25f, -2f, 2f);
    }

    /// <summary>
    /// Tests against the inner faces of the walls, which lie a quarter unit inside the 4..8 and
    /// -2..2 centre lines. A point within a wall does not count as inside.
    /// </summary>
    static bool InPen(Vector3 p) => p.X > 4.25f && p.X < 7.75f && MathF.Abs(p.Z) < 1.75f;

    /// <summary>
    /// Through every frame: no more searches than the budget, and no agent standing off the grid with a path
    /// it cannot follow. Then each case's own end.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrowdCases))]
    public void Agents_keep_to_the_search_budget_and_never_freeze(string kind)
    {
        // The floor is much larger than the box, so the box alone sets the edge of the grid, at 12
        // units from its centre.
        var f = new NavFixture { Box = new Bounds(Vector3.Zero, new Vector3(24f, 20f, 24f)) };
        f.Floor(size: 60f);
        var nav = f.Scene.Navigation;
        var agents = new List<NavMeshAgent>();
        var goal = new Vector3(6f, 0f, 0f);
        switch (kind)
        {
            case "goal inside a closed pen":
                Pen(f);
                for (var i = 0; i < 4; i++) agents.Add(f.Agent(new Vector3(-6f, 0f, -3f + 2f * i)));
                break;
            case "grid moved away from the agents":
            case "grid moved away with a pen built on the way back":
                for (var i = 0; i < 4; i++) agents.Add(f.Agent(new Vector3(10f, 0f, -1.5f + i)));
                goal = new Vector3(-8f, 0f, 0f);
                break;
            default:
                f.Wall(-0.5f, 0.5f, -9f, 9f);
                // Ten agents to a row, 0.8 apart, in 25 rows 0.75 apart. The integer division i /
                // 10 gives the row. They fill x from -9 to -1.8, all on the near side of the wall.
                for (var i = 0; i < 250; i++) agents.Add(f.Agent(new Vector3(-9f + i % 10 * 0.8f, 0f, -9.5f + i / 10 * 0.75f)));
                goal = new Vector3(8f, 0f, 0f);
                break;
        }
        f.Build();
        f.Run(1);
        foreach (var a in agents)
        {
            a.radius = 0.3f;
            Assert.True(a.SetDestination(goal));
            Assert.True(a.hasPath, "an agent waiting for its search counts as having a path");
        }
        if (kind.StartsWith("grid moved away"))
        {
            // The squad ran off: the box now ends 2 units short of the agents, who walk back along paths made before it.
            if (kind.Contains("pen")) Pen(f);
            // The new box runs from x = -16 to 8, while the agents stand at x = 10. In the pen
            // case the wall round x = 8 straddles this edge, right across their way home.
            f.Box = new Bounds(new Vector3(-4f, 0f, 0f), f.Box.size);
            f.Build();
        }

        var frozenFor = new int[agents.Count];
        var frames = kind == "250 agents replanning at once" ? 60 * 12 : 60 * 8;
        for (var frame = 0; frame < frames; frame++)
        {
            // Searches keeps a running total, so the count of one frame is the difference across
            // its tick.
            var searches = nav.Pathfinder.Searches;
            f.Scene.Tick(1f / 60f);
            Assert.True(nav.Pathfinder.Searches - searches <= NavigationWorld.AgentPlansPerFrame, $"frame {frame}: {nav.Pathfinder.Searches - searches} searches");
            for (var i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                // Counts frames in a row and falls back to 0 as soon as one of the three
                // conditions fails. A standstill of up to four frames is allowed, for instance
                // while an agent waits for its turn to search.
                frozenFor[i] = !a.isOnNavMesh && a.hasPath && a.velocity == Vector3.Zero ? frozenFor[i] + 1 : 0;
                Assert.True(frozenFor[i] < 5, $"frame {frame}: agent {i} stands off the grid at {a.transform.position} with a path");
            }
        }

        switch (kind)
        {
            case "goal inside a closed pen":
                var searches = nav.Pathfinder.Searches;
                f.Run(60);
                // The goal cannot be reached, yet agents that have settled at the pen must not go
                // on searching for it: a whole second passes without a search.
                Assert.Equal(searches, nav.Pathfinder.Searches);
                foreach (var a in agents)
                {
                    var p = a.transform.position;
                    Assert.False(InPen(p), $"agent at {p} got into the pen");
                    Assert.False(a.hasCompletePath, $"agent at {p} (corners {a.GetPathCorners(new Vector3[8])}, pending {a.pathPending}) thinks it reaches the goal");
                    // The pen's outer face is 2.25 from the goal, which leaves about 1.25 for the
                    // agents to stand in front of it beside one another.
                    Assert.True(Vector3.Distance(p, goal) < 3.5f, $"agent at {p} did not come to the pen");
                }
                break;
            case "grid moved away from the agents":
                foreach (var a in agents)
                {
                    Assert.True(a.isOnNavMesh, $"agent at {a.transform.position} never got back onto the grid");
                    Assert.True(Vector3.Distance(a.transform.position, goal) < 2.5f, $"agent at {a.transform.position} did not reach {goal}");
                }
                break;
            case "grid moved away with a pen built on the way back":
                // Walking straight home they meet the pen's wall: they stop there, never pass it, never wait on a path.
                foreach (var a in agents)
                {
                    Assert.False(InPen(a.transform.position), $"agent at {a.transform.position} got into the pen");
                    // An agent may end off the grid, but then it must have given up its path
                    // instead of holding one it cannot walk.
                    Assert.True(a.isOnNavMesh || !a.hasPath, $"agent at {a.transform.position} holds a path off the grid");
                }
                break;
            default:
                // With a limited number of searches per frame the 250 requests have to queue. An
                // empty queue at the end shows that none was starved.
                Assert.All(agents, a => Assert.False(a.pathPending));
                var across = agents.Count(a => a.transform.position.X > 0.5f);
                Assert.True(across > 200, $"only {across} of 250 agents got round the wall");
                break;
        }
    }
}
