/*
 * Compares the pushes of the agent crowd with a plain loop over all pairs. One test spreads agents
 * of different radius, height and path state so that only some overlap. The other stacks them on a
 * single point, where no direction between two agents exists and the slots decide it. Both let a
 * frame run first and then read the pushes through Pushes.
 */
namespace SpiralSquad.Platform.Tests.Navigation;

public class AgentCrowdTests
{
    /// <summary>Where each agent of a crowd would be pushed, from a build of where they stand now.</summary>
    static Vector3[] Pushes(NavFixture f, List<NavMeshAgent> agents)
    {
        var world = f.Scene.Navigation;
        // The build has to come first, because Push answers from it; positions changed later would
        // not be seen. The result keeps the order of the list, so index i belongs to agents[i].
        world.Crowd.EnsureBuilt(world.Agents, int.MaxValue);
        return agents.Select(world.Crowd.Push).ToArray();
    }

    static NavFixture Floor()
    {
        var f = new NavFixture();
        f.Floor();
        f.Build();
        return f;
    }

    [Fact]
    public void Each_agent_is_pushed_by_every_agent_it_overlaps_and_by_no_other()
    {
        var f = Floor();
        var random = new Random(7);
        var agents = new List<NavMeshAgent>();
        // A loose cluster across several cells, some agents standing higher (out of reach) or still (settled).
        for (var i = 0; i < 40; i++)
        {
            var a = f.Agent(new Vector3((float)random.NextDouble() * 4f - 2f, 0f, (float)random.NextDouble() * 3f - 1.5f));
            a.radius = 0.2f + (float)random.NextDouble() * 0.3f;
            agents.Add(a);
        }
        f.Run(1);
        for (var i = 0; i < agents.Count; i++)
        {
            // The agents skipped here have no path and so push with full weight. The lifted ones
            // can still push each other, since they share one height.
            if (i % 5 == 0) continue;
            agents[i].SetDestination(new Vector3(8f, 0f, 8f));
            if (i % 7 == 0) agents[i].transform.position += new Vector3(0f, 3f, 0f);
        }

        var pushes = Pushes(f, agents);

        for (var i = 0; i < agents.Count; i++)
        {
            var expected = Vector3.Zero;
            var me = agents[i];
            for (var j = 0; j < agents.Count; j++)
            {
                var other = agents[j];
                if (j == i) continue;
                var d = me.transform.position - other.transform.position;
                var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                var sum = me.radius + other.radius;
                if (flat >= sum || MathF.Abs(d.Y) >= (me.height + other.height) * 0.5f) continue;
                // The push has the length of the overlap, halved if the other agent has a path.
                // With radii summing to 0.6 and a distance of 0.4, that is 0.1 from a walking
                // neighbour and 0.2 from a settled one.
                expected += new Vector3(d.X, 0f, d.Z) * ((sum - flat) * (other.hasPath ? 0.5f : 1f) / flat);
            }
            Assert.True(Vector3.Distance(expected, pushes[i]) < 1e-5f, $"agent {i}: pushed {pushes[i]}, expected {expected}");
        }
        // Without this, a cluster that happened not to overlap would pass with nothing but zeros.
        Assert.Contains(pushes, p => p != Vector3.Zero);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(70)]
    public void A_heap_on_one_spot_parts_each_agent_by_at_most_the_first_sixty_four_others(int heap)
    {
        var f = Floor();
        var agents = Enumerable.Range(0, heap).Select(_ => f.Agent(new Vector3(1f, 0f, 1f))).ToList();
        f.Run(1);

        var pushes = Pushes(f, agents);

        foreach (var me in agents)
        {
            var expected = Vector3.Zero;
            var counted = 0;
            foreach (var other in agents.OrderBy(a => a.crowdSlot))
            {
                if (other == me) continue;
                // Others are counted in slot order and the agent itself does not count. In a heap
                // of 70 with slots 0 to 69, slot 0 takes 1 to 64 and slot 69 takes 0 to 63.
                if (counted++ == 64) break;
                var angle = me.crowdSlot * 2.39996f - other.crowdSlot * 1.1f;
                expected += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.5f;
            }
            Assert.True(Vector3.Distance(expected, pushes[agents.IndexOf(me)]) < 1e-4f, $"slot {me.crowdSlot} of {heap}");
        }
    }
}
