namespace SpiralSquad.Platform;

/// <summary>An analytics progression event as it was sent.</summary>
public sealed record ProgressionEvent(ProgressionStatus Status, string Progression);
