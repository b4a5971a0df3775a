using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>A desktop has nothing to vibrate: each haptic pulse flashes a thin frame round the window instead, stronger for heavier patterns.</summary>
public sealed class VibrationCue : IDisposable
{
    const float Duration = 0.18f;
    readonly HapticsService haptics;
    readonly HostSettings settings;
    float remaining;
    float strength;

    public VibrationCue(HapticsService haptics, HostSettings settings)
    {
        this.haptics = haptics;
        this.settings = settings;
        haptics.Pulsed += OnPulse;
    }

    /// <summary>Seconds the current flash has left.</summary>
    public float Remaining => remaining;

    void OnPulse(HapticPattern pattern)
    {
        if (!settings.VibrationCue) return;
        remaining = Duration;
        strength = pattern switch
        {
            HapticPattern.HeavyImpact or HapticPattern.Failure => 1f,
            HapticPattern.MediumImpact or HapticPattern.Success => 0.7f,
            _ => 0.45f,
        };
    }

    /// <param name="scale">Thickens the frame on a high-DPI screen (see <see cref="Ui.DisplayScale"/>).</param>
    public void Draw(int width, int height, float dt, float scale = 1f)
    {
        if (remaining <= 0f) return;
        var alpha = (byte)(200f * strength * (remaining / Duration));
        var thickness = (int)MathF.Round((3 + 5 * strength) * scale);
        var color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha);
        Rl.DrawRectangle(0, 0, width, thickness, color);
        Rl.DrawRectangle(0, height - thickness, width, thickness, color);
        Rl.DrawRectangle(0, 0, thickness, height, color);
        Rl.DrawRectangle(width - thickness, 0, thickness, height, color);
        remaining -= dt;
    }

    public void Dispose() => haptics.Pulsed -= OnPulse;
}
