/*
 * Finds scenarios by reflection over its own assembly, so a concrete IScenario class with a public
 * parameterless constructor needs no registration; each call creates new instances, sorted by
 * ordinal name.
 */
namespace SpiralSquad.Bench;

/// <summary>Every scenario in this assembly, by name.</summary>
public static class ScenarioCatalogue
{
    public static IReadOnlyList<IScenario> All() =>
        typeof(ScenarioCatalogue).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IScenario).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
}
