/*
 * Compares the sorted InternalsVisibleTo names of the assembly that holds Scene with an exact
 * list, so opening its internals to another assembly fails here.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SpiralSquad.Game.Tests.Core;

public class EngineSeamTests
{
    [Fact]
    public void Only_the_engines_own_tests_and_the_bench_see_its_internals()
    {
        var friends = typeof(Scene).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).Order(StringComparer.Ordinal);
        Assert.Equal(["SpiralSquad.Bench", "SpiralSquad.Platform.Tests"], friends);
    }
}
