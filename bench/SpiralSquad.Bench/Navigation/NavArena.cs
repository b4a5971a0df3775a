namespace SpiralSquad.Bench.Navigation;

/// <summary>The measured arena: a 3 × 3 grid of floor tiles under a 20-unit box, with 50 seeded obstacles.</summary>
internal sealed class NavArena
{
    public const int ObstacleCount = 50;
    public static readonly Bounds Box = new(Vector3.Zero, new Vector3(20f, 20f, 20f));

    public readonly Scene Scene = new(seed: 7);
    public readonly NavMeshData Data = new();
    public readonly List<NavMeshBuildSource> Sources = new(64);
    public readonly NavMeshBuildSettings Settings = NavMeshBuildSettings.Default;

    /// <param name="wall">Adds a wall across the middle with gaps near both ends, so crossing paths must detour.</param>
    public NavArena(bool wall)
    {
        for (var x = -1; x <= 1; x++)
            for (var z = -1; z <= 1; z++)
                Block(new Vector3(x * 7f, -0.1f, z * 7f), new Vector3(7f, 0.2f, 7f), PrimitiveShape.Cube);
        var rng = Scene.Random;
        for (var i = 0; i < ObstacleCount; i++)
        {
            var at = new Vector3(rng.Range(-9f, 9f), 0.75f, rng.Range(-9f, 9f));
            // Keep the corners clear for the measured paths' ends.
            if (MathF.Abs(at.X) > 7f && MathF.Abs(at.Z) > 5f) at.X *= 0.5f;
            var shape = i % 3 == 0 ? PrimitiveShape.Cylinder : PrimitiveShape.Cube;
            Block(at, new Vector3(rng.Range(0.4f, 1.2f), 1.5f, rng.Range(0.4f, 1.2f)), shape);
        }
        if (wall) Block(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 14f), PrimitiveShape.Cube);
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

    public void Build()
    {
        Scene.Navigation.CollectSources(Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, null, Sources);
        Scene.Navigation.Build(Data, Settings, Sources, Box);
    }
}
