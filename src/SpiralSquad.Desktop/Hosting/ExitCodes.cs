namespace SpiralSquad.Desktop.Hosting;

/// <summary>How the process ends.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>No display, no GL context, or a failure outside the game.</summary>
    public const int Failure = 1;
    /// <summary>A bad flag or value, or a data folder that cannot be used: nothing was started.</summary>
    public const int BadInput = 2;
    /// <summary>The content was refused.</summary>
    public const int BadContent = 2;
    /// <summary>Another copy of the game runs on the same data folder; nothing was touched.</summary>
    public const int FolderInUse = 2;
}
