/*
 * Turns a type name written in content into a component type that can be created, or into the
 * fault text that ContentBuilder reports. The first Find triggers Scan, whose map then serves
 * later lookups. Find only reads that map and returns null with a reason instead of throwing for a
 * bad name.
 */
using System.Reflection;

namespace SpiralSquad.Game.Content;

/// <summary>Component types of the game and engine assemblies by short name (or full name when short names clash).</summary>
internal static class ComponentTypeIndex
{
    static readonly Lazy<Dictionary<string, List<Type>>> types = new(Scan);

    static Dictionary<string, List<Type>> Scan()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in (Assembly[])[typeof(Core.GameAssembly).Assembly, typeof(Component).Assembly])
        {
            foreach (var type in assembly.GetTypes())
            {
                // Abstract types stay in the map, so Find can say that a name is abstract rather
                // than unknown.
                if (!typeof(Component).IsAssignableFrom(type) || type.IsGenericTypeDefinition) continue;
                foreach (var key in (string[])[type.Name, type.FullName!])
                {
                    if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
                    // A type outside any namespace has equal short and full names; without this
                    // check it would be listed twice and clash with itself.
                    if (!list.Contains(type)) list.Add(type);
                }
            }
        }
        return map;
    }

    /// <summary>The concrete, publicly constructible component type named <paramref name="name"/>, or why there is none.</summary>
    public static Type? Find(string name, out string problem)
    {
        problem = "";
        if (!types.Value.TryGetValue(name, out var found))
        {
            problem = $"no component type is named \"{name}\"";
            return null;
        }
        // With A.Gun and B.Gun, "Gun" holds two types and fails, while "A.Gun" holds one.
        if (found.Count > 1)
        {
            problem = $"\"{name}\" names several component types ({string.Join(", ", found.Select(static t => t.FullName))}); use the full name";
            return null;
        }
        var type = found[0];
        if (type.IsAbstract)
        {
            problem = $"{type.Name} is abstract; name one of its concrete types";
            return null;
        }
        // A constructor whose parameters are all optional does not count here.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            problem = $"{type.Name} has no public parameterless constructor";
            return null;
        }
        return type;
    }
}
