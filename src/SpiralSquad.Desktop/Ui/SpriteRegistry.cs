using Raylib_cs;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// Textures drawn for sprite ids (card pictures rendered from bot models, loaded images). An id with no texture
/// falls back to the painter's built-in shapes. The registry does not own the textures: whoever registers one
/// unloads it after unregistering.
/// </summary>
public static class SpriteRegistry
{
    static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public static void Register(string spriteId, Texture2D texture) => textures[spriteId] = texture;

    public static bool Unregister(string spriteId) => textures.Remove(spriteId);

    public static bool TryGet(string spriteId, out Texture2D texture) => textures.TryGetValue(spriteId, out texture);
}
