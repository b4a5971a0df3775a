namespace SpiralSquad.Platform;

/// <summary>One effect's particle arrays and generator, handed from a removed effect to the next one made.</summary>
internal sealed class ParticleBuffers(int capacity, int seed)
{
    public readonly Vector3[] positions = new Vector3[capacity];
    public readonly Vector3[] velocities = new Vector3[capacity];
    public readonly float[] ages = new float[capacity];
    public readonly float[] lifetimes = new float[capacity];
    public RandomGenerator random = new(seed);
}
