namespace SpiralSquad.Game.Content;

/// <summary>
/// One fault in the content: the file, the JSON path inside it, and what is wrong; <see cref="Chain"/> names
/// the bases and instances that led there when the fault sits in reused content.
/// </summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public string? Chain { get; init; }

    public override string ToString() => Chain is null ? $"{File}: {Path}: {Message}" : $"{File}: {Path}: {Message} (via {Chain})";
}
