namespace SpiralSquad.Platform;

/// <summary>The current scene's generator (seeded with --seed or by the test).</summary>
public static class Rng
{
    static RandomGenerator G => Scene.Current.Random;

    public static float value => G.Value;
    public static float Range(float min, float max) => G.Range(min, max);
    public static int Range(int min, int max) => G.Range(min, max);
    public static Vector3 insideUnitSphere => G.InsideUnitSphere();
    public static Vector2 insideUnitCircle => G.InsideUnitCircle();
}
