namespace SpiralSquad.Platform;

/// <summary>How a canvas is placed: over the screen (with or without a camera, laid out the same) or in the world.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
