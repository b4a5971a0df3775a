namespace SpiralSquad.Desktop.Rendering;

/// <summary>The instances of one shape in one colour this frame; the array grows and is kept, so steady frames allocate nothing.</summary>
public sealed class InstanceBatch(PrimitiveShape shape, Raylib_cs.Color color)
{
    public PrimitiveShape Shape { get; } = shape;
    public Raylib_cs.Color Color { get; } = color;
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
    public int Count { get; private set; }

    /// <summary>Frames in a row this batch has had nothing to draw.</summary>
    public int IdleFrames { get; set; }

    /// <summary>Adds one instance; <paramref name="raylibMatrix"/> is already in raylib's (transposed) layout.</summary>
    public void Add(in Matrix4x4 raylibMatrix)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        Transforms[Count++] = raylibMatrix;
    }

    public void Clear() => Count = 0;
}
