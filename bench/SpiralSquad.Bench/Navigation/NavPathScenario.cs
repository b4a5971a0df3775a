/*
 * Measures path queries over four fixed crossings, once with the middle open and once with the
 * wall. Each pass builds its own arena, snaps the trip ends to the grid and proves that every trip
 * has a complete path before any timing starts, so a failed search can't pass for a fast one. The
 * timed calls then cycle through the same snapped points and reuse one corner list.
 */
namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// Paths of about 20 units straight across the arena through its obstacles ("nav-path"), and the same
/// crossings with a wall in the middle that forces a detour ("nav-path-wall").
/// </summary>
public sealed class NavPathScenario : IScenario
{
    static readonly (Vector3 from, Vector3 to)[] Trips =
    [
        (new(-9f, 0f, -4f), new(9f, 0f, 4f)),
        (new(9f, 0f, -4f), new(-9f, 0f, 4f)),
        (new(-9f, 0f, 4f), new(9f, 0f, -4f)),
        (new(9f, 0f, 4f), new(-9f, 0f, -4f)),
    ];

    public string Name => "nav-path";

    public void Run()
    {
        Measure(Name, wall: false);
        Measure(Name + "-wall", wall: true);
    }

    static void Measure(string name, bool wall)
    {
        var arena = new NavArena(wall);
        arena.Scene.Tick(1f / 60f);
        arena.Build();
        var nav = arena.Scene.Navigation;
        var corners = new List<Vector3>(64);
        var starts = new Vector3[Trips.Length];
        var ends = new Vector3[Trips.Length];
        var lengthSum = 0f;
        var expanded = 0;
        for (var i = 0; i < Trips.Length; i++)
        {
            // The order of the tests matters: corners is read only once CalculatePath has returned
            // true. Comparing its last entry with the snapped end refuses a path that stops short.
            if (!nav.SamplePosition(Trips[i].from, out starts[i], 2f) || !nav.SamplePosition(Trips[i].to, out ends[i], 2f) ||
                !nav.CalculatePath(starts[i], ends[i], corners) || corners[^1] != ends[i])
                throw new InvalidOperationException($"No full path from {Trips[i].from} to {Trips[i].to}.");
            lengthSum += PathLength(starts[i], corners);
            expanded += nav.Pathfinder.LastExpanded;
        }
        var next = 0;
        OpStats.Measure(name, warmup: 2000, count: 20_000, () =>
        {
            // The mask gives 0, 1, 2, 3, 0 and so on only while Trips holds four entries.
            var i = next++ & 3;
            nav.CalculatePath(starts[i], ends[i], corners);
        });
        Console.WriteLine($"  straight line {Vector3.Distance(starts[0], ends[0]):0.0} u, mean path {lengthSum / Trips.Length:0.0} u, {expanded / Trips.Length} jump points expanded per search");
    }

    static float PathLength(Vector3 from, List<Vector3> corners)
    {
        var total = 0f;
        foreach (var c in corners)
        {
            total += Vector3.Distance(from, c);
            from = c;
        }
        return total;
    }
}
