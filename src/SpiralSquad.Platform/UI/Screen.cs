namespace SpiralSquad.Platform;

/// <summary>The current scene's window size in pixels, as the host last reported it.</summary>
public static class Screen
{
    public static int width => (int)Scene.Current.Ui.screenSize.X;
    public static int height => (int)Scene.Current.Ui.screenSize.Y;
}
