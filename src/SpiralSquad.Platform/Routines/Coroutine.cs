namespace SpiralSquad.Platform;

/// <summary>
/// Handle of a timed routine. The routine's state is reused once it ends, so the handle carries the life it was
/// given for: a handle kept after its routine ended is no longer running, and stopping it stops nothing.
/// </summary>
public readonly struct Coroutine
{
    readonly RoutineRun? run;
    readonly int life;

    internal Coroutine(RoutineRun run)
    {
        this.run = run;
        life = run.life;
    }

    public bool IsRunning => run is not null && run.life == life && run.routine is not null;

    public void Stop()
    {
        if (IsRunning) run!.Stop();
    }
}
