/*
 * Keeps clips under unique names and builds the built-in set from synthesis recipes. The first
 * read of Default runs CreateDefault, where each recipe goes through Clip: a new SoundSynth is
 * filled by chained calls, and Finish turns it into the samples of an AudioClip. The constructor
 * then indexes the clips for Get and TryGet and keeps them in order for All. After that the
 * library does not change.
 */
namespace SpiralSquad.Platform;

/// <summary>
/// Clips by name. <see cref="Default"/> holds the game's sounds, synthesised once at start-up from
/// oscillators, noise and envelopes, so no sound file ships with the game.
/// </summary>
public sealed class ClipLibrary
{
    public const int SampleRate = 44100;

    /// <summary>
    /// These names are the lookup keys, compared ordinally, so case matters.
    /// </summary>
    public const string Tap = "tap";
    public const string LevelPassed = "level_passed";
    public const string GameOver = "game_over";
    public const string Firework1 = "firework_1";
    public const string Firework2 = "firework_2";
    public const string Firework3 = "firework_3";
    public const string Merge = "merge";
    public const string Coin = "coin";
    public const string Shot = "shot";
    public const string Hit = "hit";

    /// <summary>
    /// Lazy puts the synthesis off until the first read and lets threads that race for it share one
    /// library.
    /// </summary>
    static readonly Lazy<ClipLibrary> defaultLibrary = new(CreateDefault);

    readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the order in which the clips were passed in.
    /// </summary>
    readonly List<AudioClip> all = new();

    public ClipLibrary(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            if (!byName.TryAdd(clip.Name, clip)) throw new ArgumentException($"Two clips are named '{clip.Name}'.", nameof(clips));
            all.Add(clip);
        }
    }

    /// <summary>The game's synthesised sounds, shared by every scene (clips are immutable).</summary>
    public static ClipLibrary Default => defaultLibrary.Value;

    public IReadOnlyList<AudioClip> All => all;

    /// <summary>
    /// On a miss the method returns false and clip is null despite its non-null type, so check the
    /// result first.
    /// </summary>
    public bool TryGet(string name, out AudioClip clip) => byName.TryGetValue(name, out clip!);

    /// <summary>The clip named <paramref name="name"/>; an unknown name is an error that lists the known ones.</summary>
    public AudioClip Get(string name) =>
        byName.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'; known sounds: {string.Join(", ", byName.Keys)}.");

    /// <summary>
    /// Tone takes start, duration, start and end pitch, amplitude, wave, attack and decay, then
    /// optional vibrato; times are in seconds. Parts are added into one buffer and cut off at the
    /// clip's length, so a longer recipe needs a longer clip. In Coin the second note starts at
    /// 0.07 and lasts 0.23, ending at 0.3, the clip's length.
    /// </summary>
    internal static ClipLibrary CreateDefault() => new([
        Clip(Tap, 0.06f, 11, s => s
            .Tone(0f, 0.06f, 1500f, 900f, 0.8f, Waveform.Sine, 0.001f, 60f)
            .Noise(0f, 0.01f, 0.3f, 6000f, 400f)),
        Clip(Merge, 0.5f, 12, s => s
            .Tone(0f, 0.5f, 880f, 880f, 0.5f, Waveform.Sine, 0.002f, 7f)
            .Tone(0f, 0.5f, 2640f, 2640f, 0.12f, Waveform.Sine, 0.002f, 14f)
            .Tone(0.07f, 0.43f, 1318.5f, 1318.5f, 0.45f, Waveform.Sine, 0.002f, 7f)
            .Tone(0.07f, 0.43f, 3955.5f, 3955.5f, 0.08f, Waveform.Sine, 0.002f, 16f)),
        Clip(Coin, 0.3f, 13, s => s
            .Tone(0f, 0.07f, 987.8f, 987.8f, 0.5f, Waveform.Square, 0.001f, 4f)
            .Tone(0.07f, 0.23f, 1318.5f, 1318.5f, 0.5f, Waveform.Square, 0.001f, 12f)),
        Clip(LevelPassed, 1.05f, 14, s => s
            .Tone(0f, 0.16f, 523.3f, 523.3f, 0.5f, Waveform.Triangle, 0.005f, 4f)
            .Tone(0.15f, 0.16f, 659.3f, 659.3f, 0.5f, Waveform.Triangle, 0.005f, 4f)
            .Tone(0.30f, 0.16f, 784f, 784f, 0.5f, Waveform.Triangle, 0.005f, 4f)
            .Tone(0.45f, 0.6f, 1046.5f, 1046.5f, 0.55f, Waveform.Triangle, 0.005f, 3.5f, 6f, 0.006f)
            .Tone(0.45f, 0.6f, 1568f, 1568f, 0.15f, Waveform.Sine, 0.01f, 4f)),
        Clip(GameOver, 1.3f, 15, s => s
            .Tone(0f, 0.28f, 392f, 392f, 0.45f, Waveform.Saw, 0.01f, 3f)
            .Tone(0.28f, 0.28f, 311.1f, 311.1f, 0.45f, Waveform.Saw, 0.01f, 3f)
            .Tone(0.56f, 0.74f, 261.6f, 246.9f, 0.5f, Waveform.Saw, 0.01f, 2.5f, 5f, 0.01f)
            .Tone(0.56f, 0.74f, 130.8f, 123.5f, 0.3f, Waveform.Sine, 0.01f, 2.5f)),
        Firework(Firework1, 21, 900f, 0.9f),
        Firework(Firework2, 22, 1300f, 1.1f),
        Firework(Firework3, 23, 650f, 1.3f),
        Clip(Shot, 0.14f, 31, s => s
            .Noise(0f, 0.14f, 0.7f, 2500f, 30f)
            .Tone(0f, 0.12f, 260f, 70f, 0.6f, Waveform.Square, 0.001f, 25f)),
        Clip(Hit, 0.18f, 32, s => s
            .Tone(0f, 0.18f, 170f, 55f, 0.9f, Waveform.Sine, 0.001f, 18f)
            .Noise(0f, 0.03f, 0.5f, 4000f, 120f)),
    ]);

    /// <summary>
    /// The crackle stops short of the end so that no pop is cut off. With length 0.9 it spans 0.12
    /// to 0.88, and a pop lasts at most 0.012, so the last ends by about 0.892. Length must stay
    /// above 0.14, or the crackle has no time to spread over.
    /// </summary>
    static AudioClip Firework(string name, int seed, float bangCutoffHz, float length) => Clip(name, length, seed, s => s
        .Noise(0f, 0.5f, 1f, bangCutoffHz, 9f)
        .Tone(0f, 0.25f, 90f, 40f, 0.5f, Waveform.Sine, 0.002f, 12f)
        .Crackle(0.12f, length - 0.14f, 60, 0.35f));

    /// <summary>
    /// Finish scales the loudest sample to 0.9, so amplitudes in a recipe only set the balance
    /// between its parts: doubling them all gives the same clip. Each clip needs its own synth,
    /// because AudioClip takes over the buffer that Finish returns.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int seed, Func<SoundSynth, SoundSynth> build) =>
        new(name, SampleRate, build(new SoundSynth(SampleRate, seconds, seed)).Finish());
}
