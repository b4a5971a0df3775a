namespace SpiralSquad.Platform;

/// <summary>
/// Haptic pulses. A desktop has nothing to vibrate, so each request is recorded (tests read
/// <see cref="Played"/>) and written to the debug log.
/// </summary>
public sealed class HapticsService
{
    readonly List<HapticPattern> played = new();

    public IReadOnlyList<HapticPattern> Played => played;

    /// <summary>Raised for every pulse, so the window can show a visual cue in place of a vibration.</summary>
    public event Action<HapticPattern>? Pulsed;

    public void Play(HapticPattern pattern)
    {
        played.Add(pattern);
        Log.Debug($"Haptic pulse: {pattern}");
        Pulsed?.Invoke(pattern);
    }

    public void ClearPlayed() => played.Clear();
}
