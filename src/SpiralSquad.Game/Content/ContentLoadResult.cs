namespace SpiralSquad.Game.Content;

/// <summary>The loaded content, or every fault found in it; never both.</summary>
public sealed class ContentLoadResult
{
    internal ContentLoadResult(ContentLibrary? library, IReadOnlyList<ContentError> errors)
    {
        Library = library;
        Errors = errors;
    }

    public ContentLibrary? Library { get; }
    public IReadOnlyList<ContentError> Errors { get; }
    public bool Ok => Library is not null;

    /// <summary>The library; content that failed to load throws with every fault listed.</summary>
    public ContentLibrary Require() =>
        Library ?? throw new InvalidOperationException("The content has faults:\n" + string.Join("\n", Errors));
}
