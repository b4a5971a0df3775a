/*
 * Send takes each live behaviour of an object in component order and asks Receiver for a delegate
 * by the behaviour's runtime type and the event's function name. Receiver searches by reflection
 * on the first request only, and Compile turns the method found into a delegate that reads its
 * argument from the event.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>Finds and compiles, once per behaviour type and name, the method an animation event calls.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// A null entry records that the type has no such method, so a failed search is not repeated
    /// either.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> receivers = new();

    /// <summary>Calls the event's method on every behaviour of <paramref name="go"/> that has it; false when none has.</summary>
    public static bool Send(GameObject go, AnimationEvent e)
    {
        var received = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Tested just before each call, since a receiver called earlier in the loop may have
            // destroyed this behaviour.
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var call = Receiver(b.GetType(), e.functionName);
            if (call is null) continue;
            received = true;
            call(b, e);
        }
        return received;
    }

    static Action<Behaviour, AnimationEvent>? Receiver(Type type, string name) => receivers.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // DeclaredOnly with a walk up the base types also finds private methods of base classes.
        // The most derived class wins before signature order counts: its M(string) is chosen over
        // a base class's M().
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var signature in (ReadOnlySpan<Type[]>)[Type.EmptyTypes, [typeof(float)], [typeof(int)], [typeof(string)]])
            {
                var method = t.GetMethod(name, flags, signature);
                if (method is null) continue;
                return Compile(t, method, signature);
            }
        }
        return null;
    });

    static Action<Behaviour, AnimationEvent> Compile(Type owner, MethodInfo method, Type[] signature)
    {
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression[] args = signature.Length == 0 ? [] :
            signature[0] == typeof(float) ? [Expression.Field(e, nameof(AnimationEvent.floatParameter))] :
            signature[0] == typeof(int) ? [Expression.Field(e, nameof(AnimationEvent.intParameter))] :
            [Expression.Field(e, nameof(AnimationEvent.stringParameter))];
        Expression call = Expression.Call(Expression.Convert(target, owner), method, args);
        // The delegate returns nothing, so a method's result is dropped.
        if (method.ReturnType != typeof(void)) call = Expression.Block(typeof(void), call);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, e).Compile();
    }
}
