namespace SpiralSquad.Platform;

/// <summary>The silent output used without an audio device, with --no-audio, and in tests. It says so once, when made.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    static readonly Lazy<NullAudioOutput> inMemory = new(() => new NullAudioOutput("no audio output in memory", LogLevel.Debug));

    public NullAudioOutput(string reason)
        : this(reason, LogLevel.Info)
    {
    }

    NullAudioOutput(string reason, LogLevel level)
    {
        Reason = reason;
        Log.Write(level, $"Audio is off ({reason}): the game runs silent.");
    }

    /// <summary>The shared silent output of scenes made without a host.</summary>
    public static NullAudioOutput InMemory => inMemory.Value;

    public string Reason { get; }
    public bool IsAvailable => false;
    public float MaxVolume => 1f;

    public void Play(AudioClip clip, float volume, float pan)
    {
    }

    public void Dispose()
    {
    }
}
