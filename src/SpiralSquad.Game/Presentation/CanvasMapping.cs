namespace SpiralSquad.Game.Presentation;

/// <summary>
/// How a camera's screen pixels map to a canvas's local units, origin at the canvas's centre: worked out once,
/// it maps any number of points of one frame.
/// </summary>
public readonly struct CanvasMapping(Vector2 scale, Vector2 halfSize)
{
    /// <summary>Canvas units per screen pixel, along x and y.</summary>
    public Vector2 Scale { get; } = scale;

    /// <summary>Half the canvas's size delta, taken off so the origin lands at its centre.</summary>
    public Vector2 HalfSize { get; } = halfSize;

    public static CanvasMapping Of(RectTransform canvas, Camera camera)
    {
        var rect = canvas.rect;
        return new CanvasMapping(new Vector2(rect.width / camera.pixelWidth, rect.height / camera.pixelHeight), canvas.sizeDelta * 0.5f);
    }

    /// <summary>The canvas-local point of <paramref name="screen"/>, a point in the camera's pixels.</summary>
    public Vector2 Map(Vector3 screen) => new(screen.X * Scale.X - HalfSize.X, screen.Y * Scale.Y - HalfSize.Y);
}
