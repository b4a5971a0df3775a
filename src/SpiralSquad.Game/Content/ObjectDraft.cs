namespace SpiralSquad.Game.Content;

/// <summary>One object of a content hierarchy as read from a file, or with its bases merged in, before it is built.</summary>
internal sealed class ObjectDraft
{
    public required string File { get; init; }
    public required string Path { get; init; }
    public string? Name { get; set; }
    public string? Base { get; set; }
    /// <summary>A template only for deriving from and instancing: it is not built on its own.</summary>
    public bool Abstract { get; set; }
    /// <summary>An override child that takes the place of the base's child of its name instead of merging into it.</summary>
    public bool Replace { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDraft> Components { get; } = new();
    public List<ObjectDraft> Children { get; } = new();
    /// <summary>Once merged: the templates whose content is rooted at this object, outermost first.</summary>
    public List<ContentLink> Links { get; } = new();
}
