namespace SpiralSquad.Platform;

/// <summary>How a scaler fits its reference layout to a window of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend the width and height ratios by the match weight.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference layout always fits, with room to spare on one axis.</summary>
    Expand,
}
