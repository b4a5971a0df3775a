namespace SpiralSquad.Game.Tests.Core;

/// <summary>How every game test moves a scene on: fixed 1/60 s frames, a count of them or until something named holds.</summary>
public static class SceneSteps
{
    public static void Frames(this Scene scene, int count)
    {
        for (var i = 0; i < count; i++) scene.Tick(GameRig.Step);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="frameLimit"/> frames.</summary>
    public static void RunUntil(this Scene scene, Func<bool> condition, string what, int frameLimit = 600)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition()) return;
            scene.Tick(GameRig.Step);
        }
        Assert.True(condition(), $"Not reached within {frameLimit} frames: {what}");
    }
}
