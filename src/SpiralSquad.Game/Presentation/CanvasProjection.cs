namespace SpiralSquad.Game.Presentation;

/// <summary>
/// A camera's pixels onto a canvas, read once: the canvas rectangle and the scale from the camera's pixels to
/// canvas units, origin at the canvas centre. Many points of one frame (the enemy pointers) share one.
/// </summary>
public readonly struct CanvasProjection
{
    public readonly Camera? Camera;
    public readonly RectTransform? Canvas;
    /// <summary>The canvas rectangle in its own space.</summary>
    public readonly Rect CanvasRect;
    readonly float scaleX;
    readonly float scaleY;
    readonly Vector2 halfSize;

    public CanvasProjection(Camera? camera, RectTransform? canvas)
    {
        Camera = camera;
        Canvas = canvas;
        if (!canvas.Exists()) return;
        CanvasRect = canvas.rect;
        halfSize = canvas.sizeDelta * 0.5f;
        if (camera is null) return;
        scaleX = CanvasRect.width / camera.pixelWidth;
        scaleY = CanvasRect.height / camera.pixelHeight;
    }

    /// <summary>The canvas-local point of <paramref name="screen"/>, a point in the camera's pixels.</summary>
    public Vector2 ToCanvas(Vector3 screen) => new(screen.X * scaleX - halfSize.X, screen.Y * scaleY - halfSize.Y);
}
