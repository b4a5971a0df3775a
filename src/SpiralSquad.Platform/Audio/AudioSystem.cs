namespace SpiralSquad.Platform;

/// <summary>
/// Plays one-shot clips through the output and records every request (tests read <see cref="Played"/>).
/// Volumes above the device's maximum are clamped to it. Sounds away from the listener fade with
/// distance like a 3D source (full up to <see cref="RolloffMinDistance"/>, then min/distance) and are
/// panned towards their side.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many requests are kept; the oldest half goes when the record is full.</summary>
    public const int RecordLimit = 1024;

    readonly List<PlayedSound> played = new(64);
    AudioListener? listener;

    public AudioSystem(IAudioOutput output, ClipLibrary clips)
    {
        Output = output;
        Clips = clips;
    }

    public IAudioOutput Output { get; }
    public ClipLibrary Clips { get; }

    /// <summary>Scales every sound; 0 silences the output (requests are still recorded).</summary>
    public float MasterVolume { get; set; } = 1f;

    public bool DistanceAttenuation { get; set; } = true;
    public float RolloffMinDistance { get; set; } = 1f;

    /// <summary>The live listener, if any: the one that went live last.</summary>
    public AudioListener? Listener => listener.Exists() ? listener : null;

    public IReadOnlyList<PlayedSound> Played => played;

    public void ClearPlayed() => played.Clear();

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="point"/>; a missing clip is skipped.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 point, float volume = 1f)
    {
        if (clip is null) return;
        var requested = float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;
        var gain = 1f;
        var pan = 0f;
        if (Listener is { } ear)
        {
            var toSound = point - ear.transform.position;
            var distance = toSound.Length();
            if (DistanceAttenuation && distance > RolloffMinDistance) gain = RolloffMinDistance / distance;
            if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(toSound / distance, ear.transform.right), -1f, 1f);
        }
        var master = float.IsFinite(MasterVolume) ? Math.Max(0f, MasterVolume) : 0f;
        var final = Math.Min(requested * gain * master, Output.MaxVolume);
        if (played.Count >= RecordLimit) played.RemoveRange(0, RecordLimit / 2);
        played.Add(new PlayedSound(clip, point, requested, final, pan));
        if (final > 0f) Output.Play(clip, final, pan);
    }

    internal void SetListener(AudioListener candidate, bool live)
    {
        if (live) listener = candidate;
        else if (ReferenceEquals(listener, candidate)) listener = null;
    }
}
