namespace SpiralSquad.Platform;

/// <summary>The haptic pulses a phone offers; the desktop only records them.</summary>
public enum HapticPattern
{
    Selection,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Failure,
}
