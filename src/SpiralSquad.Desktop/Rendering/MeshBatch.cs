namespace SpiralSquad.Desktop.Rendering;

/// <summary>The instances of one mesh drawn this frame; the array grows and is kept, so steady frames allocate nothing.</summary>
public sealed class MeshBatch(Raylib_cs.Mesh mesh)
{
    public Raylib_cs.Mesh Mesh { get; } = mesh;
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
    public int Count { get; private set; }

    /// <summary>Adds one instance, already in the shader's layout (<see cref="InstanceMatrix"/>).</summary>
    public void Add(in Matrix4x4 instance)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        Transforms[Count++] = instance;
    }

    public void Clear() => Count = 0;
}
