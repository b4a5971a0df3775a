/*
 * Sets up a scene with box-shaped floors and walls and bakes them into navigation data for the
 * tests. The constructor registers Data with the scene. A test then places blocks, calls Build,
 * adds agents and runs frames, and must call Build again after it changes blocks or Box.
 */
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Navigation;

/// <summary>A floor with optional walls, built into one navigation data object.</summary>
internal sealed class NavFixture
{
    public readonly Scene Scene = new(seed: 1) { RethrowExceptions = true };
    public readonly NavMeshData Data = new();
    public readonly List<NavMeshBuildSource> Sources = [];
    public NavMeshBuildSettings Settings = NavMeshBuildSettings.Default;
    public Bounds Box = new(Vector3.Zero, new Vector3(20f, 20f, 20f));

    public NavFixture() => Scene.Navigation.AddNavMeshData(Data);

    /// <summary>
    /// The centre lies half the thickness below zero, which puts the top of the floor at y = 0,
    /// where the agents stand.
    /// </summary>
    public GameObject Floor(float size = 20f) => Block("floor", new Vector3(0f, -0.1f, 0f), new Vector3(size, 0.2f, size));

    public GameObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = Scene.CreateObject(name);
        go.transform.position = center;
        var r = go.AddComponent<Renderer>();
        r.size = size;
        return go;
    }

    /// <summary>A wall standing on the floor, 2 units tall.</summary>
    public GameObject Wall(float minX, float maxX, float minZ, float maxZ) =>
        Block("wall", new Vector3((minX + maxX) * 0.5f, 1f, (minZ + maxZ) * 0.5f), new Vector3(maxX - minX, 2f, maxZ - minZ));

    public void Build(IReadOnlyList<NavMeshBuildMarkup>? markups = null)
    {
        // Collecting fills Sources, which the build on the next line reads, so the order matters.
        // The mask ~0 takes in every layer.
        Scene.Navigation.CollectSources(Box, ~0, NavMeshCollectGeometry.RenderMeshes, NavMeshAreas.Walkable, markups, Sources);
        Scene.Navigation.Build(Data, Settings, Sources, Box);
    }

    public NavMeshAgent Agent(Vector3 position, float speed = 4f)
    {
        var go = Scene.CreateObject("agent");
        go.transform.position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 0f;
        return agent;
    }

    public void Run(int frames) => Scene.Run(frames);
}
