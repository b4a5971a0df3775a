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

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="frameLimit"/> frames.</summary>
    public static void RunUntil(this Scene scene, Func<bool> condition, string what, int frameLimit = 600)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition()) return;
            scene.Tick(Step);
        }
        Assert.True(condition(), $"Not reached within {frameLimit} frames: {what}");
    }

    /// <summary>A detached template object holding one component of type T.</summary>
    public static T Template<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
