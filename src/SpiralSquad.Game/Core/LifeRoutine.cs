using System.Collections;

namespace SpiralSquad.Game.Core;

/// <summary>
/// The routine a part of a possibly pooled copy runs through one life, made once and started at each life's
/// start. On a copy that is on (a new one) it starts as any routine does. A copy back from its pool is still
/// off until the frame's late step: its first step runs at once all the same, and the routine carries on from
/// that step's wait once the owner calls <see cref="Wake"/> from its OnEnable, so each life runs step for step
/// as on a new copy. Each step returns what the routine waits for next, or <see cref="ReusableRoutine.End"/>.
/// </summary>
public sealed class LifeRoutine : IEnumerator
{
    readonly Behaviour owner;
    readonly ReusableRoutine steps;
    Coroutine run;
    bool waiting;
    bool resuming;
    object? firstWait;

    public LifeRoutine(Behaviour owner, Func<object?> step)
    {
        this.owner = owner;
        steps = new ReusableRoutine(step);
    }

    public object? Current { get; private set; }

    /// <summary>Starts the routine for a new life, ending the one before if it still runs.</summary>
    public void Start()
    {
        Stop();
        if (owner.gameObject.activeInHierarchy)
        {
            run = owner.StartCoroutine(this);
            return;
        }
        if (!steps.MoveNext()) return;
        firstWait = steps.Current;
        waiting = true;
    }

    /// <summary>The owner's OnEnable: a routine whose first step ran while the copy was off goes on from its wait.</summary>
    public void Wake()
    {
        if (!waiting) return;
        waiting = false;
        resuming = true;
        run = owner.StartCoroutine(this);
    }

    /// <summary>Ends the routine where it stands, also one still waiting for its copy to come on.</summary>
    public void Stop()
    {
        waiting = false;
        resuming = false;
        firstWait = null;
        run.Stop();
    }

    public bool MoveNext()
    {
        if (resuming)
        {
            resuming = false;
            Current = firstWait;
            firstWait = null;
            return true;
        }
        var more = steps.MoveNext();
        Current = steps.Current;
        return more;
    }

    public void Reset() => Current = null;
}
