using System.Collections;

namespace SpiralSquad.Platform.Tests.Routines;

/// <summary>Records the frame in which each of its routines and delayed calls ran.</summary>
public sealed class RoutineProbe : Behaviour
{
    public int resumedFrame = -1;
    public int calledFrame = -1;
    public int steps;

    public IEnumerator WaitOnce(object? wait)
    {
        yield return wait;
        resumedFrame = Time.frameCount;
    }

    public IEnumerator CountFrames()
    {
        while (true)
        {
            steps++;
            yield return null;
        }
    }

    public void Called() => calledFrame = Time.frameCount;
}
