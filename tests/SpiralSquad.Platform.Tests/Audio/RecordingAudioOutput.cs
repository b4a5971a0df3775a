namespace SpiralSquad.Platform.Tests.Audio;

/// <summary>An output that keeps what reached it, with a chosen maximum volume.</summary>
internal sealed class RecordingAudioOutput(float maxVolume) : IAudioOutput
{
    public List<(string clip, float volume, float pan)> Heard { get; } = new();
    public bool IsAvailable => true;
    public float MaxVolume => maxVolume;
    public void Play(AudioClip clip, float volume, float pan) => Heard.Add((clip.Name, volume, pan));

    public void Dispose()
    {
    }
}
