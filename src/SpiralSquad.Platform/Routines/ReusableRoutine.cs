using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>
/// A timed routine made once and started again as often as its owner needs, so that waking a pooled enemy
/// or re-arming a watch allocates nothing. Each call of the step is one resumption: it returns what the
/// routine waits for next (null: one frame, or a wait), or <see cref="End"/> to finish. The owner resets its
/// own state before each start, and starts it again only after the last run was stopped or had ended.
/// </summary>
/// <remarks>
/// The scheduler calls the step itself, without the enumerator's two calls, and loads the step's owner ahead
/// of its turn: most of a frame's routines are these. <see cref="Current"/> is what the last
/// <see cref="MoveNext"/> gave, for a caller that drives the routine itself.
/// </remarks>
public sealed class ReusableRoutine(Func<object?> step) : IEnumerator
{
    /// <summary>What a step returns to end the run.</summary>
    public static readonly object End = new();

    internal readonly Func<object?> step = step;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        var next = step();
        if (ReferenceEquals(next, End))
        {
            Current = null;
            return false;
        }
        Current = next;
        return true;
    }

    public void Reset() => Current = null;
}
