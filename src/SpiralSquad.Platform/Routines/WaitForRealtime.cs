namespace SpiralSquad.Platform;

/// <summary>A wait on unscaled time: it runs on while the time scale is 0.</summary>
public sealed class WaitForRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
