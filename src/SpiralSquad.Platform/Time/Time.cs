namespace SpiralSquad.Platform;

/// <summary>The current scene's clock, read the way game components expect.</summary>
public static class Time
{
    static Clock C => Scene.Current.Clock;

    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.unscaledTime;
    public static int frameCount => C.frameCount;

    public static double timeAsDouble => C.timeAsDouble;
    public static double unscaledTimeAsDouble => C.unscaledTimeAsDouble;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value;
    }

    /// <summary>Frame-rate target the window aims for; -1 leaves it to the window.</summary>
    public static int targetFrameRate
    {
        get => C.targetFrameRate;
        set => C.targetFrameRate = value;
    }

    /// <summary>Vertical-sync count the window applies (0 off, 1 every blank, -1 leaves it to the window).</summary>
    public static int vSyncCount
    {
        get => C.vSyncCount;
        set => C.vSyncCount = value;
    }
}
