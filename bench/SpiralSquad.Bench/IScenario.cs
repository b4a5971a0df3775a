namespace SpiralSquad.Bench;

/// <summary>
/// One named benchmark. Any public class with a parameterless constructor that implements this is found
/// by <see cref="ScenarioCatalogue"/>, so a new scenario is one new file under Scenarios/.
/// </summary>
public interface IScenario
{
    /// <summary>The name given on the command line, lower-case with dashes (e.g. "core-tick").</summary>
    string Name { get; }

    /// <summary>Sets up, measures with <see cref="FrameStats"/> or <see cref="OpStats"/>, and prints its lines.</summary>
    void Run();
}
