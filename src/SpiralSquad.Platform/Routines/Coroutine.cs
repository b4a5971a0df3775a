using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    internal Behaviour? owner;
    internal IEnumerator? routine;
    internal WaitKind wait;
    internal double deadline;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    internal int startFrame;

    public bool IsRunning => routine is not null;

    public void Stop()
    {
        if (routine is null) return;
        if (owner is not null) owner.runningRoutines--;
        routine = null;
        owner = null;
        condition = null;
        awaited = null;
    }

    internal enum WaitKind { Frame, Seconds, Realtime, Until, Routine }
}
