namespace SpiralSquad.Platform.Tests.Core;

/// <summary>Headless scenes as tests use them: seeded, exceptions thrown, fixed 1/60 s frames.</summary>
public static class TestScenes
{
    public const float Step = 1f / 60f;

    public static Scene Create(int seed = 1) => new(seed) { RethrowExceptions = true };

    public static void Run(this Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++) scene.Tick(Step);
    }

    /// <summary>A detached template object holding one component of type T.</summary>
    public static T Template<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
