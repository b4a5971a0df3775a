namespace SpiralSquad.Game.Content;

/// <summary>A content file's name (as reported in errors) and its JSON text.</summary>
public readonly record struct ContentFile(string Name, string Text);
