using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>Delayed calls by method name on scaled time; they survive deactivation, removal cancels them.</summary>
internal sealed class DelayedCallScheduler(Scene scene)
{
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();

    readonly List<Entry> calls = new(64);

    sealed class Entry
    {
        public Behaviour target = null!;
        public string name = "";
        public Action<Behaviour> action = null!;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    public void Schedule(Behaviour target, string methodName, float delay, float repeatRate)
    {
        var action = Resolve(target.GetType(), methodName);
        if (action is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless method \"{methodName}\".");
            return;
        }
        calls.Add(new Entry
        {
            target = target,
            name = methodName,
            action = action,
            due = scene.Clock.timeAsDouble + Math.Max(0f, delay),
            repeat = repeatRate,
        });
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var c in calls)
            if (c.target == target && (methodName is null || c.name == methodName)) c.cancelled = true;
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var c in calls)
            if (!c.cancelled && c.target == target && c.name == methodName) return true;
        return false;
    }

    public void CancelAll(Behaviour target) => Cancel(target, null);

    /// <summary>Runs the calls that are due; calls scheduled while running wait for a later frame.</summary>
    public void RunDue()
    {
        var now = scene.Clock.timeAsDouble;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.due > now) continue;
            if (c.target.IsDestroyed)
            {
                c.cancelled = true;
                continue;
            }
            if (c.repeat > 0f) c.due += c.repeat;
            else c.cancelled = true;
            try
            {
                c.action(c.target);
            }
            catch (Exception e)
            {
                scene.Report(e, c.target);
            }
        }
        calls.RemoveAll(static c => c.cancelled);
    }

    static Action<Behaviour>? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null) continue;
            var target = Expression.Parameter(typeof(Behaviour), "target");
            var call = Expression.Call(Expression.Convert(target, t), method);
            return Expression.Lambda<Action<Behaviour>>(call, target).Compile();
        }
        return null;
    });
}
