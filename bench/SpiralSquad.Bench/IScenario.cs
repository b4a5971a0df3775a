namespace SpiralSquad.Bench;

/// <summary>
/// One named benchmark. Any public class with a parameterless constructor that implements this is found
/// by <see cref="ScenarioCatalogue"/>, so a new scenario is one new file under Scenarios/.
/// </summary>
public interface IScenario
{
    /// <summary>The name given on the command line, lower-case with dashes (e.g. "core-tick").</summary>
    string Name { get; }

    /// <summary>
    /// True for a scenario that opens a window: each of those runs in a process of its own, since a second
    /// window opened in one process can crash the GL driver.
    /// </summary>
    bool OpensWindow => false;

    /// <summary>Sets up, measures with <see cref="FrameStats"/> or <see cref="OpStats"/>, and prints its lines.</summary>
    void Run();
}
