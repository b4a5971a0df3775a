namespace SpiralSquad.Platform;

/// <summary>A short mono sound: a name, a sample rate and samples in −1..1. Clips are immutable and shared.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        data = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => data;
    public int SampleCount => data.Length;

    /// <summary>Duration in seconds.</summary>
    public float Length => data.Length / (float)SampleRate;

    public override string ToString() => Name;
}
