using System.Collections;
using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>Runs timed routines once per frame, in the order they were started.</summary>
internal sealed class RoutineScheduler(Scene scene)
{
    readonly List<RoutineRun> routines = new(256);
    // States of ended routines, off the list and ready for the next start: starting a routine allocates only its iterator.
    readonly Stack<RoutineRun> spare = new(256);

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
        var run = spare.Count > 0 ? spare.Pop() : new RoutineRun();
        run.owner = owner;
        run.routine = routine;
        run.startFrame = scene.Clock.frameCount;
        var handle = new Coroutine(run);
        owner.runningRoutines++;
        routines.Add(run);
        Step(run);
        return handle;
    }

    public void StopAll(Behaviour owner)
    {
        // Deactivating a big hierarchy asks every behaviour; most have nothing running.
        for (var i = 0; i < routines.Count && owner.runningRoutines > 0; i++)
            if (routines[i].owner == owner) routines[i].Stop();
    }

    /// <summary>Resumes every routine whose wait is over; routines started this frame wait for the next.</summary>
    public void Resume()
    {
        var time = scene.Clock;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // No owner is read here: removal stops every routine of a behaviour, those its own removal hooks started too.
            if (r.routine is null || r.startFrame == time.frameCount) continue;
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

    /// <summary>Takes ended routines off the list, keeping order, and keeps their states for later starts.</summary>
    void DropEnded()
    {
        var span = CollectionsMarshal.AsSpan(routines);
        var write = 0;
        for (var read = 0; read < span.Length; read++)
        {
            var r = span[read];
            if (r.routine is null) spare.Push(r);
            else span[write++] = r;
        }
        routines.RemoveRange(write, span.Length - write);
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
                break;
            case WaitForRealtime s:
                r.wait = RoutineRun.WaitKind.Realtime;
                r.deadline = time.unscaledTimeAsDouble + s.Seconds;
                break;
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
    }
}
