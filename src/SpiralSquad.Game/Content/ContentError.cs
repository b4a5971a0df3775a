namespace SpiralSquad.Game.Content;

/// <summary>One fault in the content: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
