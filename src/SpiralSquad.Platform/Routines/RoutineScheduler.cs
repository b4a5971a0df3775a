using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>
/// Runs timed routines once per frame, in the order they were started. A routine waiting on seconds sleeps in
/// its clock's timer queue and is not looked at until its deadline, one waiting on a signal until it is raised;
/// the others are marked awake, and the walk goes over the awake ones in start order, so routines resume in
/// start order whatever they wait on.
/// </summary>
/// <remarks>
/// What the walk reads of a routine (its iterator, start frame, wait and condition) sits in one array in start
/// order, so resuming the many routines that wait a frame or a condition touches their iterators or conditions
/// and not their states as well. For a reusable routine it holds the step and the step's owner, so the walk
/// calls the step straight and loads the owner's memory a few routines ahead of its turn.
/// An ended routine leaves a hole that the walk skips with the sleeping ones; holes at the end are dropped
/// at once, the others when they make up half the array, so closing up costs nothing in most frames.
/// </remarks>
internal sealed class RoutineScheduler(Scene scene)
{
    struct Entry
    {
        public IEnumerator? routine;
        /// <summary>Null once an ended routine's state has gone back for reuse.</summary>
        public RoutineRun? run;
        public Func<bool>? condition;
        /// <summary>A reusable routine's step, called without its enumerator, and the object it belongs to.</summary>
        public Func<object?>? step;
        public object? stepOwner;
        public int startFrame;
        public RoutineRun.WaitKind wait;
    }

    const int PrefetchDistance = 3;

    Entry[] entries = new Entry[256];
    int count;
    readonly SlotBits awake = new();
    readonly TimerQueue scaledTimers = new();
    readonly TimerQueue realTimers = new();
    // States of ended routines, ready for the next start: starting a routine allocates only its iterator.
    readonly Stack<RoutineRun> spare = new(256);
    // Ended since the last walk: their states are reused only after it, so none changes hands inside a frame's steps.
    readonly List<RoutineRun> ended = new(64);
    int running;
    int holes;

    /// <summary>Routines still running.</summary>
    public int Count => running;

    public int CountWhere(Func<Behaviour, bool> owner)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
            if (entries[i].routine is not null && entries[i].run!.owner is { } o && owner(o)) n++;
        return n;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var run = spare.Count > 0 ? spare.Pop() : new RoutineRun(this);
        run.JoinOwner(owner);
        run.routine = routine;
        var handle = new Coroutine(run);
        running++;
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        var slot = count++;
        run.slot = slot;
        var step = (routine as ReusableRoutine)?.step;
        entries[slot] = new Entry { routine = routine, run = run, step = step, stepOwner = step?.Target, startFrame = scene.Clock.frameCount };
        awake.Reserve(count);
        scaledTimers.Reserve(count);
        realTimers.Reserve(count);
        Step(slot);
        return handle;
    }

    /// <summary>Stops the owner's routines in start order (a stop takes it off the owner's list).</summary>
    public void StopAll(Behaviour owner)
    {
        while (owner.firstRoutine is { } run) run.Stop();
    }

    /// <summary>Off the walk and the timers at once; its state is free again after the next walk.</summary>
    internal void OnStopped(RoutineRun run)
    {
        if (run.signal is { } signal)
        {
            signal.Remove(run);
            run.signal = null;
        }
        var slot = run.slot;
        entries[slot].routine = null;
        entries[slot].condition = null;
        entries[slot].step = null;
        entries[slot].stepOwner = null;
        awake[slot] = false;
        scaledTimers.Remove(slot);
        realTimers.Remove(slot);
        running--;
        holes++;
        ended.Add(run);
    }

    /// <summary>Resumes every routine whose wait is over; routines started this frame wait for the next.</summary>
    public void Resume()
    {
        var time = scene.Clock;
        Wake(scaledTimers, time.timeAsDouble);
        Wake(realTimers, time.unscaledTimeAsDouble);
        // Routines started from here on are not resumed until the next frame.
        var end = count;
        for (var i = awake.Next(0, end); i >= 0; i = awake.Next(i + 1, end))
        {
            var entry = entries[i];
            // What the walk will call a few ahead: stepping is mostly waiting for iterators', steps' and conditions' memory.
            if (i + PrefetchDistance < end)
            {
                ref var ahead = ref entries[i + PrefetchDistance];
                if (ahead.step is not null)
                {
                    CacheHint.Prefetch(ahead.step);
                    CacheHint.Prefetch(ahead.stepOwner);
                }
                else CacheHint.Prefetch(ahead.wait == RoutineRun.WaitKind.Until ? ahead.condition : ahead.routine);
            }
            if (entry.startFrame == time.frameCount) continue;
            if (entry.wait is RoutineRun.WaitKind.Until or RoutineRun.WaitKind.Routine && !IsOver(entry)) continue;
            Step(i);
        }
        Recycle();
    }

    /// <summary>Marks awake the routines whose deadline has come; the walk resumes them in their place.</summary>
    void Wake(TimerQueue timers, double now)
    {
        while (timers.TryTakeDue(now, out var slot)) awake[slot] = true;
    }

    /// <summary>A signal its routine sleeps on was raised: the walk resumes it in its place, this frame if it has not passed it yet.</summary>
    internal void WakeSignalled(int slot) => awake[slot] = true;

    /// <summary>Whether a condition or another routine's end holds; a condition that throws ends its routine, as a throwing step does.</summary>
    bool IsOver(in Entry entry)
    {
        try
        {
            return entry.wait == RoutineRun.WaitKind.Until ? entry.condition!() : !entry.run!.awaited.IsRunning;
        }
        catch (Exception e)
        {
            var run = entry.run!;
            var owner = run.owner;
            run.Stop();
            scene.Report(e, owner);
            return false;
        }
    }

    /// <summary>Gives the states of ended routines back for reuse, drops the holes at the end and closes up the rest when they are many.</summary>
    void Recycle()
    {
        if (ended.Count == 0) return;
        foreach (var run in ended)
        {
            entries[run.slot].run = null;
            run.slot = -1;
            spare.Push(run);
        }
        ended.Clear();
        while (count > 0 && entries[count - 1].routine is null)
        {
            entries[--count] = default;
            holes--;
        }
        if (holes > 32 && holes * 2 > count) CloseUp();
    }

    /// <summary>Moves the running routines together, keeping their order, bits and timers.</summary>
    void CloseUp()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var entry = entries[read];
            if (entry.routine is null) continue;
            // The write slot is never after the read slot, so each bit is read before it is written.
            var isAwake = awake[read];
            awake[read] = false;
            awake[write] = isAwake;
            scaledTimers.Move(read, write);
            realTimers.Move(read, write);
            entry.run!.slot = write;
            entries[write++] = entry;
        }
        Array.Clear(entries, write, count - write);
        count = write;
        holes = 0;
    }

    /// <remarks>Steps run game code, which may start routines (moving the array) or stop this one: the entry is read afresh after it.</remarks>
    void Step(int slot)
    {
        var routine = entries[slot].routine!;
        var step = entries[slot].step;
        bool more;
        object? current = null;
        try
        {
            if (step is not null)
            {
                current = step();
                more = !ReferenceEquals(current, ReusableRoutine.End);
            }
            else more = routine.MoveNext();
        }
        catch (Exception e)
        {
            var run = entries[slot].run!;
            var owner = run.owner;
            run.Stop();
            scene.Report(e, owner);
            return;
        }
        if (!more || entries[slot].routine is null)
        {
            entries[slot].run!.Stop();
            return;
        }
        if (step is null) current = routine.Current;
        var time = scene.Clock;
        RoutineRun.WaitKind wait;
        var deadline = 0.0;
        switch (current)
        {
            case null:
                wait = RoutineRun.WaitKind.Frame;
                break;
            case WaitForSeconds s:
                wait = RoutineRun.WaitKind.Seconds;
                deadline = time.timeAsDouble + s.Seconds;
                break;
            case WaitForRealtime s:
                wait = RoutineRun.WaitKind.Realtime;
                deadline = time.unscaledTimeAsDouble + s.Seconds;
                break;
            case WaitUntil u:
                wait = RoutineRun.WaitKind.Until;
                entries[slot].condition = u.Condition;
                break;
            case Coroutine other:
                wait = RoutineRun.WaitKind.Routine;
                entries[slot].run!.awaited = other;
                break;
            case WaitForSignal signal:
                wait = RoutineRun.WaitKind.Signal;
                var sleeper = entries[slot].run!;
                sleeper.signal = signal;
                signal.Add(sleeper);
                break;
            case IEnumerator nested when entries[slot].run!.owner is { } owner:
                wait = RoutineRun.WaitKind.Routine;
                var run = entries[slot].run!;
                run.awaited = Start(owner, nested);
                // The nested routine's first step may have stopped this one.
                if (run.routine is null) return;
                break;
            default:
                wait = RoutineRun.WaitKind.Frame;
                break;
        }
        entries[slot].wait = wait;
        switch (wait)
        {
            case RoutineRun.WaitKind.Seconds:
                awake[slot] = false;
                scaledTimers.Add(slot, deadline);
                break;
            case RoutineRun.WaitKind.Realtime:
                awake[slot] = false;
                realTimers.Add(slot, deadline);
                break;
            case RoutineRun.WaitKind.Signal:
                awake[slot] = false;
                break;
            default:
                awake[slot] = true;
                break;
        }
    }
}
