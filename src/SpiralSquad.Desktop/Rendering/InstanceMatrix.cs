namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// What one instance hands the lit shader: its world matrix in raylib's layout (mirrored into GL space and
/// transposed), with the instance's colour in the row an affine matrix leaves at (0, 0, 0, 1). The shader
/// reads the colour from there and puts the row back, so one draw serves instances of every colour.
/// </summary>
public static class InstanceMatrix
{
    public static Matrix4x4 Of(in Matrix4x4 world, Raylib_cs.Color color)
    {
        var m = Handedness.ToRaylibInstance(world);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        return m;
    }
}
