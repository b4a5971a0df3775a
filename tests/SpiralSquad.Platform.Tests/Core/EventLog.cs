namespace SpiralSquad.Platform.Tests.Core;

/// <summary>Where test behaviours write what happened; a plain class, so copies of a template share it.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}
