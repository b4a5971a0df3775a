namespace SpiralSquad.Platform;

/// <summary>
/// Camera shakes: each one fades in, then out, moving along smooth seeded noise. Shakes add up; finished
/// ones drop out. The offsets are a function of the scene's scaled time, so a shake stands still while the
/// game is paused and needs no per-frame update: the camera reads <see cref="PositionOffset"/> and
/// <see cref="RotationOffset"/> and applies them on top of its own pose.
/// Magnitude scales the offset (one unit of magnitude moves up to about <see cref="PositionInfluence"/>
/// and turns up to about <see cref="RotationInfluence"/> degrees); roughness is the noise speed in cycles
/// per second.
/// </summary>
public sealed class CameraShaker
{
    const int Channels = 6;

    readonly List<Shake> shakes = new();
    readonly uint seed;
    uint shakesStarted;
    double sampledAt = double.NaN;
    Vector3 position;
    Vector3 rotation;

    public CameraShaker(int seed = 0) => this.seed = (uint)seed;

    /// <summary>The shaker of the current scene.</summary>
    public static CameraShaker Instance => Scene.Current.Services.CameraShake;

    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Vector3 RotationInfluence { get; set; } = Vector3.One;

    /// <summary>The player's screen-shake switch: while false the offsets are zero (shakes still run their course).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Shakes still running (or waiting for their first sample).</summary>
    public int ActiveCount => shakes.Count;

    /// <summary>Position offset now (world units).</summary>
    public Vector3 PositionOffset
    {
        get
        {
            Sample(Now());
            return Enabled ? position : Vector3.Zero;
        }
    }

    /// <summary>Rotation offset now, Euler degrees.</summary>
    public Vector3 RotationOffset
    {
        get
        {
            Sample(Now());
            return Enabled ? rotation : Vector3.Zero;
        }
    }

    /// <summary>One shake starting now: fades in over <paramref name="fadeInTime"/> seconds, then out over <paramref name="fadeOutTime"/>.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, GradientNoise.Hash(seed * 0x27D4EB2Fu + shakesStarted));

    internal void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, uint noiseSeed)
    {
        shakesStarted++;
        var fadeIn = NonNegative(fadeInTime);
        var fadeOut = NonNegative(fadeOutTime);
        if (!float.IsFinite(magnitude) || magnitude == 0f || fadeIn + fadeOut <= 0f) return;
        shakes.Add(new Shake(Now(), magnitude, float.IsFinite(roughness) ? MathF.Abs(roughness) : 0f, fadeIn, fadeOut, noiseSeed));
        sampledAt = double.NaN;
    }

    /// <summary>Stops every shake at once.</summary>
    public void ClearAll()
    {
        shakes.Clear();
        sampledAt = double.NaN;
    }

    /// <summary>The summed offsets at scaled scene time <paramref name="time"/>; shakes that have ended are dropped.</summary>
    public void Sample(double time, out Vector3 positionOffset, out Vector3 rotationOffset)
    {
        Sample(time);
        positionOffset = position;
        rotationOffset = rotation;
    }

    void Sample(double time)
    {
        if (time == sampledAt) return;
        sampledAt = time;
        Span<float> sum = stackalloc float[Channels];
        for (var i = shakes.Count - 1; i >= 0; i--)
        {
            var shake = shakes[i];
            var elapsed = (float)(time - shake.Start);
            // Ended, or started at a later time than this one (a clock from another scene).
            if (elapsed >= shake.FadeIn + shake.FadeOut || elapsed < 0f)
            {
                shakes.RemoveAt(i);
                continue;
            }
            var amplitude = shake.Magnitude * Envelope(shake, elapsed);
            var x = elapsed * shake.Roughness;
            for (var c = 0; c < Channels; c++)
                sum[c] += amplitude * GradientNoise.Sample(shake.NoiseSeed + (uint)c * 0x632BE5ABu, x + 0.5f + c * 7.31f);
        }
        position = new Vector3(sum[0], sum[1], sum[2]) * PositionInfluence;
        rotation = new Vector3(sum[3], sum[4], sum[5]) * RotationInfluence;
    }

    static float Envelope(in Shake shake, float elapsed)
    {
        if (elapsed < shake.FadeIn) return elapsed / shake.FadeIn;
        return shake.FadeOut > 0f ? 1f - (elapsed - shake.FadeIn) / shake.FadeOut : 1f;
    }

    static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    static double Now() => Scene.HasCurrent ? Scene.Current.Clock.timeAsDouble : 0d;

    readonly record struct Shake(double Start, float Magnitude, float Roughness, float FadeIn, float FadeOut, uint NoiseSeed);
}
