namespace SpiralSquad.Platform;

/// <summary>A social SDK app event as it was sent: a name, an optional value and a parameter map (possibly empty).</summary>
public sealed record AppEvent(string Name, float? Value, IReadOnlyDictionary<string, object> Parameters);
