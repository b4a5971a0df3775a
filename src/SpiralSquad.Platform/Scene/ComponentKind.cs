using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>
/// What the engine keeps per component type: how to make one, how a template hands its fields to a copy,
/// and which per-frame hooks the type overrides. A component looks its kind up once and its copies inherit
/// it, so copying a template costs no type lookups.
/// </summary>
internal sealed class ComponentKind
{
    static readonly ConcurrentDictionary<Type, ComponentKind> kinds = new();

    readonly Type type;
    Func<object>? make;
    Action<object, object, CopyContext>? copyFields;

    ComponentKind(Type type)
    {
        this.type = type;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HearsTriggers = Overrides(type, "OnTriggerEnter", typeof(Collider));
        HearsCollisions = Overrides(type, "OnCollisionEnter", typeof(Collision));
    }

    public static ComponentKind For(Type type) => kinds.GetOrAdd(type, static t => new ComponentKind(t));

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    /// <summary>Whether contacts need telling to it at all: most behaviours on a struck object never listen.</summary>
    public bool HearsTriggers { get; }
    public bool HearsCollisions { get; }

    /// <summary>A new component of this type, its kind already known.</summary>
    public Component Make()
    {
        make ??= Compile(type);
        var component = (Component)make();
        component.kind = this;
        return component;
    }

    /// <summary>Copies the fields a template hands to its copies (see <see cref="TemplateCopier.CopiedFields"/>).</summary>
    public void CopyFields(Component from, Component to, CopyContext ctx) => (copyFields ??= TemplateCopier.Plan(type))(from, to, ctx);

    static Func<object> Compile(Type t)
    {
        if (t.GetConstructor(Type.EmptyTypes) is null) throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be instantiated.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile();
    }

    static bool Overrides(Type type, string method, params Type[] parameters)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) return false;
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
