namespace SpiralSquad.Bench.Navigation;

/// <summary>
/// The measured arena: a square of 7-unit floor tiles (3 × 3 unless asked otherwise) under a 20-unit box,
/// with seeded obstacles, and on request a closed pen whose inside no agent can reach.
/// </summary>
internal sealed class NavArena
{
    public const int ObstacleCount = 50;
    public const float TileSize = 7f;
    public static readonly Bounds Box = new(Vector3.Zero, new Vector3(20f, 20f, 20f));
    /// <summary>Centre of the pen, when there is one: walled all round, so a goal there is out of reach.</summary>
    public static readonly Vector3 PenCenter = new(0f, 0f, 0f);

    public readonly Scene Scene = new(seed: 7);
    public readonly NavMeshData Data = new();
    public readonly List<NavMeshBuildSource> Sources = new(64);
    public readonly NavMeshBuildSettings Settings = NavMeshBuildSettings.Default;

    /// <param name="wall">Adds a wall across the middle with gaps near both ends, so crossing paths must detour.</param>
    /// <param name="tiles">Floor tiles along each side; obstacles spread over the same area.</param>
    /// <param name="pen">Adds a closed 3-unit pen round <see cref="PenCenter"/> (and keeps obstacles out of it).</param>
    public NavArena(bool wall, int tiles = 3, bool pen = false)
    {
        var half = tiles / 2;
        for (var x = -half; x <= half; x++)
            for (var z = -half; z <= half; z++)
                Block(new Vector3(x * TileSize, -0.1f, z * TileSize), new Vector3(TileSize, 0.2f, TileSize), PrimitiveShape.Cube);
        var rng = Scene.Random;
        var reach = tiles * TileSize * 0.5f - 1.5f;
        var count = ObstacleCount * tiles * tiles / 9;
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(rng.Range(-reach, reach), 0.75f, rng.Range(-reach, reach));
            // Keep the corners clear for the measured paths' ends.
            if (MathF.Abs(at.X) > 7f && MathF.Abs(at.Z) > 5f) at.X *= 0.5f;
            if (pen && MathF.Abs(at.X - PenCenter.X) < 3f && MathF.Abs(at.Z - PenCenter.Z) < 3f) at.X += 6f;
            var shape = i % 3 == 0 ? PrimitiveShape.Cylinder : PrimitiveShape.Cube;
            Block(at, new Vector3(rng.Range(0.4f, 1.2f), 1.5f, rng.Range(0.4f, 1.2f)), shape);
        }
        if (wall) Block(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 14f), PrimitiveShape.Cube);
        if (pen)
        {
            foreach (var (offset, size) in ((Vector3, Vector3)[])[
                         (new(0f, 1f, 1.5f), new(3.5f, 2f, 0.5f)), (new(0f, 1f, -1.5f), new(3.5f, 2f, 0.5f)),
                         (new(1.5f, 1f, 0f), new(0.5f, 2f, 3.5f)), (new(-1.5f, 1f, 0f), new(0.5f, 2f, 3.5f))])
                Block(PenCenter + offset, size, PrimitiveShape.Cube);
        }
        Scene.Navigation.AddNavMeshData(Data);
    }

    void Block(Vector3 center, Vector3 size, PrimitiveShape shape)
    {
        var go = Scene.CreateObject("block");
        go.transform.position = center;
        var r = go.AddComponent<Renderer>();
        r.shape = shape;
        r.size = size;
    }

    public void Build() => Build(Box);

    public void Build(Bounds box)
    {
        Scene.Navigation.CollectSources(box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, Sources);
        Scene.Navigation.Build(Data, Settings, Sources, box);
    }
}
