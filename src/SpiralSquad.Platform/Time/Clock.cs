namespace SpiralSquad.Platform;

/// <summary>A scene's clock, driven by the host: real frame times in the window, a fixed step in tests.</summary>
public sealed class Clock
{
    /// <summary>Longest frame the simulation accepts; raylib can report the whole time spent minimised.</summary>
    public const float MaxDeltaTime = 0.1f;

    float scale = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }

    /// <summary>0 freezes scaled time (waits, delayed calls, physics); negative values are treated as 0.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Frame-rate target and vertical-sync count, read by the window.</summary>
    public int targetFrameRate { get; set; } = -1;
    public int vSyncCount { get; set; } = 1;

    internal void Advance(float realDt)
    {
        var dt = float.IsFinite(realDt) ? Math.Clamp(realDt, 0f, MaxDeltaTime) : 0f;
        frameCount++;
        unscaledDeltaTime = dt;
        deltaTime = dt * scale;
        unscaledTimeAsDouble += dt;
        timeAsDouble += deltaTime;
    }
}
