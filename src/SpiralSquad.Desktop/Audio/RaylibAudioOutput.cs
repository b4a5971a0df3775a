using Raylib_cs;

namespace SpiralSquad.Desktop;

/// <summary>
/// Sounds through raylib's audio device. Each clip is uploaded once, on its first play (or by
/// <see cref="Preload"/>), as a sound with a few aliases sharing its samples, so the same clip can
/// overlap itself: a play takes a voice that is not playing, else restarts the one started longest ago.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>How many copies of one clip can sound at once.</summary>
    public const int VoicesPerClip = 4;

    readonly Dictionary<AudioClip, Voices> uploaded = new(ReferenceEqualityComparer.Instance);
    bool closed;

    RaylibAudioOutput()
    {
    }

    /// <summary>
    /// Opens the default audio device, or returns a silent output (which logs why, once) when
    /// <paramref name="disabled"/> is set (--no-audio) or no device can be opened.
    /// </summary>
    public static IAudioOutput TryCreate(bool disabled)
    {
        if (disabled) return new NullAudioOutput("--no-audio");
        // The sound library and the OS sound stack report a missing device in many lines of their own;
        // the game says it once, in the log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeErrorOutput.Silenced(Raylib.InitAudioDevice);
        var ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) return new NullAudioOutput("no audio device could be opened");
        Log.Info("Audio device ready.");
        return new RaylibAudioOutput();
    }

    public bool IsAvailable => !closed;
    public float MaxVolume => 1f;

    /// <summary>Uploads every clip now, so no first play stalls a frame.</summary>
    public void Preload(ClipLibrary clips)
    {
        foreach (var clip in clips.All) VoicesOf(clip);
    }

    public void Play(AudioClip clip, float volume, float pan)
    {
        if (closed) return;
        var sound = VoicesOf(clip).Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, MaxVolume));
        // raylib 5.5 pans 1 = left, 0.5 = centre, 0 = right.
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (var voices in uploaded.Values) voices.Unload();
        uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    Voices VoicesOf(AudioClip clip)
    {
        if (uploaded.TryGetValue(clip, out var voices)) return voices;
        voices = new Voices(Upload(clip));
        uploaded.Add(clip, voices);
        return voices;
    }

    static Sound Upload(AudioClip clip)
    {
        // raylib copies (and converts) the samples, so pinning them for the call is enough.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // frames; one sample per frame in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    sealed class Voices
    {
        readonly Sound[] sounds = new Sound[VoicesPerClip];
        int oldest;

        public Voices(Sound source)
        {
            sounds[0] = source;
            for (var i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(source);
        }

        public Sound Next()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                var candidate = (oldest + i) % sounds.Length;
                if (Raylib.IsSoundPlaying(sounds[candidate])) continue;
                oldest = (candidate + 1) % sounds.Length;
                return sounds[candidate];
            }
            var restarted = sounds[oldest];
            oldest = (oldest + 1) % sounds.Length;
            return restarted;
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++) Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }
    }
}
