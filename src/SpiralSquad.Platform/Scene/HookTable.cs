/*
 * Looks up a type's hooks by reflection when For first meets it, then answers from a cache shared
 * by the whole process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>Which per-frame hooks a behaviour type overrides, so the scene only walks those that need it.</summary>
internal sealed class HookTable
{
    static readonly ConcurrentDictionary<Type, HookTable> cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    HookTable(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public static HookTable For(Type type) => cache.GetOrAdd(type, t => new HookTable(t));

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a class in between counts too; only Behaviour's own
        // declaration, or no parameterless match, gives false.
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
