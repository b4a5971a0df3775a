using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>
/// A field value as written in a content file, with where it was written; <paramref name="Owner"/> is the
/// template it was written in (null in the scene), whose instance its references resolve from.
/// </summary>
internal readonly record struct FieldDraft(string Name, JsonElement Value, string File, string Path, string? Owner = null);
