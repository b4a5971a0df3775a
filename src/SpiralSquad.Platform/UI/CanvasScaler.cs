namespace SpiralSquad.Platform;

/// <summary>
/// Scales a screen canvas so its layout, made for <see cref="referenceResolution"/>, fits any window:
/// the factor blends the width ratio and the height ratio logarithmically by <see cref="matchWidthOrHeight"/>
/// (0 width, 1 height), or in <see cref="ScreenMatchMode.Expand"/> is the smaller ratio so nothing of the
/// layout ever leaves the window.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight = 1f;
    /// <summary>The factor used in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;

    public float ScaleFor(Vector2 screenSize)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Pow(2f, MathF.Min(logWidth, logHeight));
        var match = MathX.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
