/*
 * Turns float colours into raylib's byte colours and rescales those; Scale and Tint leave alpha as
 * it was.
 */
namespace SpiralSquad.Desktop.Ui;

/// <summary>Engine colours to raylib bytes.</summary>
internal static class UiColor
{
    public static Raylib_cs.Color ToRaylib(SpiralSquad.Platform.Color c, float alpha = 1f) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    /// <summary>
    /// A channel of 200 at factor 1.5 gives 300, held at 255 before the cast.
    /// </summary>
    public static Raylib_cs.Color Scale(Raylib_cs.Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    /// <summary>
    /// Tint channels are clamped to 0..1, so this can only darken.
    /// </summary>
    public static Raylib_cs.Color Tint(Raylib_cs.Color c, SpiralSquad.Platform.Color tint) => new(
        (byte)(c.R * MathX.Clamp01(tint.r)), (byte)(c.G * MathX.Clamp01(tint.g)), (byte)(c.B * MathX.Clamp01(tint.b)), c.A);

    /// <summary>
    /// NaN counts as 0; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(float.IsNaN(v) ? 0f : v) * 255f);
}
