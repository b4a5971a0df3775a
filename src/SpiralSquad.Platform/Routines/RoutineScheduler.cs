using System.Collections;
using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Runs timed routines once per frame, in the order they were started. A routine waiting on seconds sleeps in
/// its clock's timer queue and is not looked at until its deadline; the rest are marked awake, and the walk
/// goes over the awake ones in start order, so the order of resumption is the start order whatever they wait on.
/// </summary>
internal sealed class RoutineScheduler(Scene scene)
{
    readonly List<RoutineRun> routines = new(256);
    readonly SlotBits awake = new();
    readonly TimerQueue scaledTimers = new();
    readonly TimerQueue realTimers = new();
    // States of ended routines, off the list and ready for the next start: starting a routine allocates only its iterator.
    readonly Stack<RoutineRun> spare = new(256);
    // Where the first routine that ended since the last sweep sits: the sweep starts there.
    int firstEnded = int.MaxValue;

    public int Count => routines.Count;

    public int CountWhere(Func<Behaviour, bool> owner)
    {
        var n = 0;
        foreach (var r in routines)
            if (r.routine is not null && r.owner is { } o && owner(o)) n++;
        return n;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var run = spare.Count > 0 ? spare.Pop() : new RoutineRun(this);
        run.owner = owner;
        run.routine = routine;
        run.startFrame = scene.Clock.frameCount;
        var handle = new Coroutine(run);
        owner.runningRoutines++;
        run.slot = routines.Count;
        routines.Add(run);
        awake.Reserve(routines.Count);
        Step(run);
        return handle;
    }

    public void StopAll(Behaviour owner)
    {
        // Deactivating a big hierarchy asks every behaviour; most have nothing running.
        for (var i = 0; i < routines.Count && owner.runningRoutines > 0; i++)
            if (routines[i].owner == owner) routines[i].Stop();
    }

    /// <summary>Off the walk and the timers at once; the list lets go of it at the next sweep.</summary>
    internal void OnStopped(RoutineRun run)
    {
        awake[run.slot] = false;
        if (run.timerIndex >= 0) (run.wait == RoutineRun.WaitKind.Realtime ? realTimers : scaledTimers).Remove(run);
        firstEnded = Math.Min(firstEnded, run.slot);
    }

    /// <summary>Resumes every routine whose wait is over; routines started this frame wait for the next.</summary>
    public void Resume()
    {
        var time = scene.Clock;
        Wake(scaledTimers, time.timeAsDouble);
        Wake(realTimers, time.unscaledTimeAsDouble);
        // Routines started from here on are not resumed until the next frame.
        var count = routines.Count;
        for (var i = awake.Next(0, count); i >= 0; i = awake.Next(i + 1, count))
        {
            var r = routines[i];
            // No owner is read here: removal stops every routine of a behaviour, those its own removal hooks started too.
            if (r.startFrame == time.frameCount) continue;
            bool due;
            try
            {
                due = IsDue(r, time);
            }
            catch (Exception e)
            {
                // A condition that throws ends its routine, as a throwing step does.
                var owner = r.owner;
                r.Stop();
                scene.Report(e, owner);
                continue;
            }
            if (due) Step(r);
        }
        DropEnded();
    }

    /// <summary>Marks awake the routines whose deadline has come; the walk resumes them in their place.</summary>
    void Wake(TimerQueue timers, double now)
    {
        while (timers.TryTakeDue(now, out var run)) awake[run.slot] = true;
    }

    /// <summary>Takes ended routines off the list, keeping order, and keeps their states for later starts.</summary>
    void DropEnded()
    {
        var count = routines.Count;
        if (firstEnded >= count) return;
        var span = CollectionsMarshal.AsSpan(routines);
        var write = firstEnded;
        for (var read = firstEnded; read < count; read++)
        {
            var r = span[read];
            if (r.routine is null)
            {
                r.slot = -1;
                spare.Push(r);
                continue;
            }
            // Reading the bit before writing one is safe: the write slot is never after the read slot.
            var isAwake = awake[read];
            awake[read] = false;
            awake[write] = isAwake;
            r.slot = write;
            span[write++] = r;
        }
        routines.RemoveRange(write, count - write);
        firstEnded = int.MaxValue;
    }

    static bool IsDue(RoutineRun r, Clock time) => r.wait switch
    {
        RoutineRun.WaitKind.Frame => true,
        RoutineRun.WaitKind.Seconds => time.timeAsDouble >= r.deadline,
        RoutineRun.WaitKind.Realtime => time.unscaledTimeAsDouble >= r.deadline,
        RoutineRun.WaitKind.Until => r.condition!(),
        RoutineRun.WaitKind.Routine => !r.awaited.IsRunning,
        _ => true,
    };

    void Step(RoutineRun r)
    {
        bool more;
        try
        {
            more = r.routine!.MoveNext();
        }
        catch (Exception e)
        {
            var owner = r.owner;
            r.Stop();
            scene.Report(e, owner);
            return;
        }
        if (!more || r.routine is null)
        {
            r.Stop();
            return;
        }
        var time = scene.Clock;
        switch (r.routine.Current)
        {
            case null:
                r.wait = RoutineRun.WaitKind.Frame;
                break;
            case WaitForSeconds s:
                r.wait = RoutineRun.WaitKind.Seconds;
                r.deadline = time.timeAsDouble + s.Seconds;
                Sleep(r, scaledTimers);
                return;
            case WaitForRealtime s:
                r.wait = RoutineRun.WaitKind.Realtime;
                r.deadline = time.unscaledTimeAsDouble + s.Seconds;
                Sleep(r, realTimers);
                return;
            case WaitUntil u:
                r.wait = RoutineRun.WaitKind.Until;
                r.condition = u.Condition;
                break;
            case Coroutine other:
                r.wait = RoutineRun.WaitKind.Routine;
                r.awaited = other;
                break;
            case IEnumerator nested when r.owner is not null:
                r.wait = RoutineRun.WaitKind.Routine;
                r.awaited = Start(r.owner, nested);
                break;
            default:
                r.wait = RoutineRun.WaitKind.Frame;
                break;
        }
        // A nested routine's first step may have stopped this one.
        if (r.routine is not null) awake[r.slot] = true;
    }

    void Sleep(RoutineRun r, TimerQueue timers)
    {
        awake[r.slot] = false;
        timers.Add(r);
    }
}
