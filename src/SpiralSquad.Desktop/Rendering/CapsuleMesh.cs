namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// A capsule filling the unit cube: radius 0.5 around y, a straight middle from y = −0.25 to 0.25 and
/// half-ellipsoid caps 0.25 high, so it reads as a capsule under any scale. Raylib has no capsule mesh.
/// </summary>
public static class CapsuleMesh
{
    const float Half = 0.25f;
    const float CapHeight = 0.25f;

    public static MeshData Generate(int slices, int capRings)
    {
        var mesh = new MeshData();
        // Rings from the bottom pole to the top pole; the two middle rings bound the straight part.
        var rings = capRings * 2 + 2;
        for (var r = 0; r <= rings; r++)
        {
            // Latitude: −90° to 0° on the bottom cap, then 0° to 90° on the top cap.
            float latitude;
            float centreY;
            if (r <= capRings)
            {
                latitude = -MathF.PI / 2f + MathF.PI / 2f * r / capRings;
                centreY = -Half;
            }
            else
            {
                latitude = MathF.PI / 2f * (r - capRings - 1) / capRings;
                centreY = Half;
            }
            var ringRadius = 0.5f * MathF.Cos(latitude);
            var y = centreY + CapHeight * MathF.Sin(latitude);
            for (var s = 0; s <= slices; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
                // Ellipsoid normal: gradient of x²/a² + y²/b².
                var n = Vector3.Normalize(new Vector3(MathF.Cos(latitude) * cos / 0.5f, MathF.Sin(latitude) / CapHeight, MathF.Cos(latitude) * sin / 0.5f));
                mesh.AddVertex(new Vector3(ringRadius * cos, y, ringRadius * sin), n, Raylib_cs.Color.White);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = r * (slices + 1) + s;
                var b = a + slices + 1;
                // Counter-clockwise seen from outside.
                mesh.AddTriangle(a, b, a + 1);
                mesh.AddTriangle(a + 1, b, b + 1);
            }
        }
        return mesh;
    }
}
