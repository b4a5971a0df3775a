namespace SpiralSquad.Game.Content;

/// <summary>One object of a content hierarchy as read from a file, before it is built.</summary>
internal sealed class ObjectDraft
{
    public required string File { get; init; }
    public required string Path { get; init; }
    public string? Name { get; set; }
    public string? Base { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDraft> Components { get; } = new();
    public List<ObjectDraft> Children { get; } = new();
}
