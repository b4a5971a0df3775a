using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// What <see cref="Scene.Instantiate{T}(T, Transform?)"/> hands from a template's component to its copies, and
/// the check that refuses a template whose copies would silently lose state.
/// </summary>
public static class TemplateFields
{
    /// <summary>Per type: a new component to compare with, the fields its copies leave out, and the faults of the type itself.</summary>
    sealed record LeftOut(Component Blank, FieldInfo[] Fields, string[] TypeFaults);

    static readonly ConcurrentDictionary<Type, LeftOut> leftOut = new();

    /// <summary>The fields copies receive: public or [SerializeField], not readonly, not [NonSerialized]; base classes first.</summary>
    public static IEnumerable<FieldInfo> Copied(Type type) => TemplateCopier.CopiedFields(type);

    /// <summary>
    /// Adds a fault for each field of <paramref name="component"/> that its copies would not receive although it
    /// matters: one marked [SerializeField] that cannot be copied (readonly, or an auto-property's), and one
    /// left out of the copy (private, an auto-property's, readonly) that holds other than what a new component
    /// starts with. A field marked [NonSerialized] is left out on purpose and never reported. The engine's
    /// own components are not checked: they carry their state themselves.
    /// </summary>
    public static void Check(Component component, ICollection<string> faults)
    {
        var type = component.GetType();
        if (type.Assembly == typeof(Component).Assembly) return;
        var plan = leftOut.GetOrAdd(type, Plan);
        foreach (var fault in plan.TypeFaults) faults.Add(fault);
        foreach (var field in plan.Fields)
            if (!SameAsNew(field.GetValue(component), field.GetValue(plan.Blank)))
                faults.Add($"{type.Name}.{Describe(field)} holds a value its copies would not receive: Instantiate copies public and [SerializeField] fields only (mark it [NonSerialized] if copies must start without it)");
    }

    static LeftOut Plan(Type type)
    {
        var copied = new HashSet<FieldInfo>(TemplateCopier.CopiedFields(type));
        var fields = new List<FieldInfo>();
        var typeFaults = new List<string>();
        for (var t = type; t is not null && t.Assembly != typeof(Component).Assembly; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (copied.Contains(field) || field.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (field.IsDefined(typeof(SerializeFieldAttribute), false))
                    typeFaults.Add($"{type.Name}.{Describe(field)} is marked [SerializeField] but copies cannot receive it: make it a plain field that is not readonly");
                else fields.Add(field);
            }
        }
        return new LeftOut((Component)Activator.CreateInstance(type)!, [.. fields], [.. typeFaults]);
    }

    static string Describe(FieldInfo field)
    {
        var name = field.Name;
        if (field.IsDefined(typeof(CompilerGeneratedAttribute), false) && name.StartsWith('<') && name.IndexOf('>') is > 1 and var end)
            return $"{name[1..end]} (an auto-property)";
        if (field.IsInitOnly) return $"{name} (a readonly field)";
        return field.IsPublic ? name : $"{name} (a private field)";
    }

    /// <summary>
    /// Whether a left-out value is what a new component has anyway. Objects of their own (lists, handlers) are
    /// made again by each new component, so only their presence and, for collections, their size can differ.
    /// </summary>
    static bool SameAsNew(object? value, object? blank) => (value, blank) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        (ICollection a, ICollection b) => a.Count == b.Count,
        _ when value.GetType().IsValueType || value is string => value.Equals(blank),
        _ => value.GetType() == blank.GetType(),
    };
}
