namespace SpiralSquad.Game.Content;

/// <summary>One component of a content object: its type name, enabled flag and field values.</summary>
internal sealed class ComponentDraft
{
    public required string File { get; init; }
    public required string Path { get; init; }
    public required string TypeName { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldDraft> Fields { get; } = new();
}
