using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>
/// Deep copies of template hierarchies. Public and [SerializeField] fields are copied through a compiled
/// plan per type; references into the copied hierarchy are remapped, outside references stay, lists and
/// arrays are copied, [Serializable] plain classes are copied member by member.
/// </summary>
internal static class TemplateCopier
{
    static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> plans = new();
    const int PooledContextLimit = 256;
    [ThreadStatic] static CopyContext? pooled;

    public static (GameObject root, T result) Copy<T>(T template) where T : class
    {
        var source = template switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {typeof(T).Name}.", nameof(template)),
        };
        if (source.IsDestroyed) throw new ArgumentException($"Cannot instantiate the removed object {source.name}.", nameof(template));

        var ctx = pooled ?? new CopyContext();
        pooled = null;
        try
        {
            var root = CloneObjects(source, null, ctx);
            foreach (var (from, to) in ctx.components) to.Kind.CopyFields(from, to, ctx);
            var result = (T)ctx.Remap(template)!;
            return (root, result);
        }
        finally
        {
            // Only a context sized for small copies is kept: clearing a map a level's copy grew to thousands of
            // buckets would cost every bullet copied after it.
            if (ctx.map.Count <= PooledContextLimit)
            {
                ctx.Clear();
                pooled = ctx;
            }
        }
    }

    static GameObject CloneObjects(GameObject source, Transform? parent, CopyContext ctx)
    {
        var copy = new GameObject(source.name, Math.Max(1, source.components.Count)) { tag = source.tag, layer = source.layer, template = source.scene is null ? source : source.template ?? source };
        copy.SetActive(source.ActiveSelf);
        var t = copy.transform;
        t.localPosition = source.transform.localPosition;
        t.localRotation = source.transform.localRotation;
        t.localScale = source.transform.localScale;
        if (parent is not null) t.SetParent(parent, false);
        ctx.map[source] = copy;
        ctx.map[source.transform] = t;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.Kind.Make();
            clone.Attach(copy);
            copy.components.Add(clone);
            ctx.map[c] = clone;
            ctx.components.Add((c, clone));
        }
        foreach (var child in source.transform.children) CloneObjects(child.gameObject, t, ctx);
        return copy;
    }

    internal static Action<object, object, CopyContext> Plan(Type type) => plans.GetOrAdd(type, BuildPlan);

    static Action<object, object, CopyContext> BuildPlan(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var field in CopiedFields(type))
        {
            Expression value = Expression.Field(s, field);
            if (!ValueCopy.IsPlain(field.FieldType))
            {
                var copier = typeof(ValueCopy<>).MakeGenericType(field.FieldType).GetField(nameof(ValueCopy<int>.Copy))!;
                value = Expression.Invoke(Expression.Field(null, copier), value, ctx);
            }
            body.Add(Expression.Assign(Expression.Field(d, field), value));
        }
        return Expression.Lambda<Action<object, object, CopyContext>>(Expression.Block([s, d], body), src, dst, ctx).Compile();
    }

    /// <summary>Fields a template hands to its copies: public or [SerializeField], not readonly, not [NonSerialized].</summary>
    internal static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) yield return f;
            }
        }
    }
}

/// <summary>Per-copy state: template object → copy.</summary>
internal sealed class CopyContext
{
    public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    public readonly List<(Component from, Component to)> components = new();

    public object? Remap(object? value) => value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    public void Clear()
    {
        map.Clear();
        components.Clear();
    }
}

internal static class ValueCopy
{
    /// <summary>Types assigned as they are, with no lookup: values, strings and delegates.</summary>
    public static bool IsPlain(Type t) => t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t);

    /// <summary>
    /// Plain [Serializable] classes are copied member by member; scene objects never are, nor animator
    /// controllers: those are read-only graphs every copy shares, each animator keeping its own state.
    /// </summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && !t.IsArray && t.IsDefined(typeof(SerializableAttribute), false) &&
        !typeof(GameObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) &&
        !typeof(RuntimeAnimatorController).IsAssignableFrom(t);
}

/// <summary>How a value of type T is carried into a copy.</summary>
internal static class ValueCopy<T>
{
    public static readonly Func<T, CopyContext, T> Copy = Build();

    static Func<T, CopyContext, T> Build()
    {
        var t = typeof(T);
        if (ValueCopy.IsPlain(t)) return static (v, _) => v;
        if (t.IsArray)
        {
            var method = typeof(ValueCopy<T>).GetMethod(nameof(CopyArray), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(t.GetElementType()!);
            return (Func<T, CopyContext, T>)Delegate.CreateDelegate(typeof(Func<T, CopyContext, T>), method);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var method = typeof(ValueCopy<T>).GetMethod(nameof(CopyList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0]);
            return (Func<T, CopyContext, T>)Delegate.CreateDelegate(typeof(Func<T, CopyContext, T>), method);
        }
        if (ValueCopy.IsRecord(t)) return static (v, ctx) => (T)CopyRecord(v, ctx)!;
        // Anything else (scene objects, interfaces, object, shared data such as curves) points into the
        // copied hierarchy, which is remapped, or outside it, which stays.
        return static (v, ctx) => (T)ctx.Remap(v)!;
    }

    static object? CopyRecord(object? value, CopyContext ctx)
    {
        if (value is null) return null;
        // A record met twice (shared, or in a cycle) is copied once, so the copy has the same shape.
        if (ctx.map.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        ctx.map[value] = copy;
        TemplateCopier.Plan(type)(value, copy, ctx);
        return copy;
    }

    static TElement[]? CopyArray<TElement>(TElement[]? source, CopyContext ctx)
    {
        if (source is null) return null;
        var copy = new TElement[source.Length];
        var element = ValueCopy<TElement>.Copy;
        for (var i = 0; i < source.Length; i++) copy[i] = element(source[i], ctx);
        return copy;
    }

    static List<TElement>? CopyList<TElement>(List<TElement>? source, CopyContext ctx)
    {
        if (source is null) return null;
        var copy = new List<TElement>(source.Count);
        var element = ValueCopy<TElement>.Copy;
        foreach (var item in source) copy.Add(element(item, ctx));
        return copy;
    }
}
