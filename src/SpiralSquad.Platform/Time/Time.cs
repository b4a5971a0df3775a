/*
 * Forwards every member to the current scene's clock, looked up anew on each access.
 */
namespace SpiralSquad.Platform;

/// <summary>The current scene's clock, read the way game components expect.</summary>
public static class Time
{
    static Clock C => Scene.Current.Clock;

    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    /// <summary>
    /// Moves only when the clock advances, by at most 0.1 s, so it can trail real time.
    /// </summary>
    public static float realtimeSinceStartup => C.unscaledTime;
    public static int frameCount => C.frameCount;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value;
    }
}
