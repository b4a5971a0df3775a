using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>The state of one running timed routine; the scheduler reuses it for a later routine once this one ends.</summary>
internal sealed class RoutineRun(RoutineScheduler scheduler)
{
    internal Behaviour? owner;
    internal IEnumerator? routine;
    internal WaitKind wait;
    internal double deadline;
    internal Func<bool>? condition;
    internal Coroutine awaited;
    internal int startFrame;
    /// <summary>Index in the scheduler's list, in start order.</summary>
    internal int slot = -1;
    /// <summary>Index in the timer queue of its clock while it waits on one, otherwise -1.</summary>
    internal int timerIndex = -1;
    /// <summary>Counts the routines this state has carried; a handle made for an earlier one no longer matches.</summary>
    internal int life;

    public void Stop()
    {
        if (routine is null) return;
        scheduler.OnStopped(this);
        if (owner is not null) owner.runningRoutines--;
        routine = null;
        owner = null;
        condition = null;
        awaited = default;
        life++;
    }

    internal enum WaitKind { Frame, Seconds, Realtime, Until, Routine }
}
