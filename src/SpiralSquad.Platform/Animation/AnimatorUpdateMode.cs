namespace SpiralSquad.Platform;

/// <summary>Which clock an animator plays on: scaled time, or unscaled time so it runs on while the game is paused.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
