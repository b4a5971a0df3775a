namespace SpiralSquad.Platform;

/// <summary>Where sounds end up: the window's audio device, or nothing.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when sounds are only recorded, never heard.</summary>
    bool IsAvailable { get; }

    /// <summary>The loudest volume the device plays; louder requests are clamped to it.</summary>
    float MaxVolume { get; }

    /// <summary>Plays a clip once. <paramref name="volume"/> is within 0..<see cref="MaxVolume"/>; <paramref name="pan"/> is −1 (left) .. 1 (right).</summary>
    void Play(AudioClip clip, float volume, float pan);
}
