namespace SpiralSquad.Platform;

/// <summary>An analytics design event as it was sent; <see cref="Value"/> is null when none was given.</summary>
public sealed record DesignEvent(string Name, float? Value);
