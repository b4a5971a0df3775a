namespace SpiralSquad.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to raylib's bytes, and a colour packed in one number (for sets of colours).</summary>
public static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Platform.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static uint Pack(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public static Vector3 ToVector(Platform.Color c, float scale = 1f) => new(c.r * scale, c.g * scale, c.b * scale);

    static byte ToByte(float v) => float.IsFinite(v) ? (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : (byte)0;
}
