namespace SpiralSquad.Game.Skills;

/// <summary>List helpers.</summary>
public static class ListsComponent
{
    /// <summary>
    /// Shuffles <paramref name="list"/> in place (Fisher–Yates from the back) with a fresh generator and
    /// returns it. The generator is seeded from the scene's, which is clock-seeded unless the run was given
    /// a seed, so shuffles differ between runs yet a seeded run repeats exactly.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var random = new RandomGenerator(Rng.Range(int.MinValue, int.MaxValue));
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n -= 1;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }
}
