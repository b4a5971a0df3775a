using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>The state of one running timed routine; the scheduler reuses it for a later routine once this one ends.</summary>
internal sealed class RoutineRun(RoutineScheduler scheduler)
{
    internal Behaviour? owner;
    internal IEnumerator? routine;
    internal Coroutine awaited;
    /// <summary>The signal it sleeps on until raised; none while it waits on anything else.</summary>
    internal WaitForSignal? signal;
    /// <summary>Index in the scheduler's list, in start order; -1 once it has left the list.</summary>
    internal int slot = -1;
    /// <summary>Counts the routines this state has carried; a handle made for an earlier one no longer matches.</summary>
    internal int life;
    /// <summary>Neighbours among its owner's running routines, in start order.</summary>
    internal RoutineRun? previousOfOwner, nextOfOwner;

    public void Stop()
    {
        if (routine is null) return;
        scheduler.OnStopped(this);
        if (owner is not null) LeaveOwner(owner);
        routine = null;
        owner = null;
        awaited = default;
        life++;
    }

    internal void JoinOwner(Behaviour owner)
    {
        this.owner = owner;
        owner.runningRoutines++;
        previousOfOwner = owner.lastRoutine;
        if (previousOfOwner is null) owner.firstRoutine = this;
        else previousOfOwner.nextOfOwner = this;
        owner.lastRoutine = this;
    }

    void LeaveOwner(Behaviour owner)
    {
        owner.runningRoutines--;
        if (previousOfOwner is null) owner.firstRoutine = nextOfOwner;
        else previousOfOwner.nextOfOwner = nextOfOwner;
        if (nextOfOwner is null) owner.lastRoutine = previousOfOwner;
        else nextOfOwner.previousOfOwner = previousOfOwner;
        previousOfOwner = nextOfOwner = null;
    }

    /// <summary>Its signal was raised: it is off the signal's list and resumes at its place in the walk.</summary>
    internal void Signalled()
    {
        signal = null;
        scheduler.WakeSignalled(slot);
    }

    internal enum WaitKind { Frame, Seconds, Realtime, Until, Routine, Signal }
}
