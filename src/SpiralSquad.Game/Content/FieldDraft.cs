using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>A field value as written in a content file, with where it was written.</summary>
internal readonly record struct FieldDraft(string Name, JsonElement Value, string File, string Path);
