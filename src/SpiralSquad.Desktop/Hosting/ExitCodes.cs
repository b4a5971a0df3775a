namespace SpiralSquad.Desktop.Hosting;

/// <summary>How the process ends.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>No display, no GL context, a bad flag, or a failure outside the game.</summary>
    public const int Failure = 1;
    /// <summary>The content was refused.</summary>
    public const int BadContent = 2;
}
