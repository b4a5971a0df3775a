/*
 * Runs methods of a Behaviour by name once scaled time reaches their due time, once or repeatedly.
 * Schedule resolves the name to a cached delegate and appends an entry; RunDue walks the entries,
 * runs the due ones and then compacts the list. Cancelling only clears an entry's target, so the
 * entry keeps its place until a later compaction moves it to the spare stack. Each behaviour's
 * pendingCalls must equal its uncancelled entries, because the searches stop early on it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>Delayed calls by method name on scaled time; they survive deactivation, removal cancels them.</summary>
internal sealed class DelayedCallScheduler(Scene scene)
{
    /// <summary>
    /// A failed lookup is cached as null too, so a missing name is searched by reflection once per
    /// type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();

    readonly List<Entry> calls = new(64);
    readonly Stack<Entry> spare = new(64);

    sealed class Entry
    {
        public Behaviour? target;
        public string name = "";
        public Action<Behaviour> action = null!;
        public double due;
        public float repeat;

        public bool Cancelled => target is null;

        /// <summary>
        /// Repeated cancelling is harmless: the null check keeps pendingCalls from dropping twice
        /// for one entry.
        /// </summary>
        public void Cancel()
        {
            if (target is null) return;
            target.pendingCalls--;
            target = null;
        }
    }

    public void Schedule(Behaviour target, string methodName, float delay, float repeatRate)
    {
        // A removed behaviour's calls were cancelled with it; one asked for afterwards would only wait to be dropped.
        if (target.IsDestroyed) return;
        var action = Resolve(target.GetType(), methodName);
        if (action is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless method \"{methodName}\".");
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.target = target;
        entry.name = methodName;
        entry.action = action;
        entry.due = scene.Clock.timeAsDouble + Math.Max(0f, delay);
        entry.repeat = repeatRate;
        target.pendingCalls++;
        calls.Add(entry);
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        for (var i = 0; i < calls.Count && target.pendingCalls > 0; i++)
        {
            var c = calls[i];
            if (c.target == target && (methodName is null || c.name == methodName)) c.Cancel();
        }
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        if (target.pendingCalls == 0) return false;
        foreach (var c in calls)
            if (c.target == target && c.name == methodName) return true;
        return false;
    }

    public void CancelAll(Behaviour target) => Cancel(target, null);

    public int CountWhere(Func<Behaviour, bool> target)
    {
        var n = 0;
        foreach (var c in calls)
            if (c.target is { } t && target(t)) n++;
        return n;
    }

    /// <summary>Runs the calls that are due, in the order they were made; calls made while running wait for a later frame.</summary>
    public void RunDue()
    {
        var now = scene.Clock.timeAsDouble;
        // Actions may add or cancel calls during the walk; nothing leaves the list before Compact,
        // so these indexes stay valid.
        var count = calls.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            var target = c.target;
            if (target is null)
            {
                anyDone = true;
                continue;
            }
            if (c.due > now) continue;
            if (target.IsDestroyed)
            {
                c.Cancel();
                anyDone = true;
                continue;
            }
            // Both branches update the entry before the action runs, so the action can cancel its
            // own repeat or schedule itself anew. The next due time counts from the last one, with
            // one run per walk: due 1.0, repeat 0.5 and now 1.7 runs once and leaves 1.5, which
            // runs on the next walk.
            if (c.repeat > 0f) c.due += c.repeat;
            else
            {
                c.Cancel();
                anyDone = true;
            }
            try
            {
                c.action(target);
            }
            catch (Exception e)
            {
                // A throwing action doesn't stop the walk, and a repeating call stays scheduled.
                scene.Report(e, target);
            }
        }
        if (anyDone) Compact();
    }

    /// <summary>
    /// Keeps the surviving entries in order, which RunDue relies on to run calls in the order they
    /// were made.
    /// </summary>
    void Compact()
    {
        var write = 0;
        for (var read = 0; read < calls.Count; read++)
        {
            var c = calls[read];
            if (c.Cancelled) spare.Push(c);
            else calls[write++] = c;
        }
        calls.RemoveRange(write, calls.Count - write);
    }

    static Action<Behaviour>? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        // Searches one class at a time from the most derived, because reflection doesn't return a
        // base class's private methods through a derived type. Behaviour's own methods are never
        // matched.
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
