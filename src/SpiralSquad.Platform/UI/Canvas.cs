namespace SpiralSquad.Platform;

/// <summary>
/// The root of a UI hierarchy. A screen canvas covers the window: its rectangle is the screen in canvas units
/// (pixels divided by the scale factor of its <see cref="CanvasScaler"/>), its origin at the centre. Canvases
/// with a higher <see cref="sortingOrder"/> are drawn over and hit before lower ones; equal orders go by the
/// order they came live. A world canvas lies in its transform's x-y plane, one canvas unit per world unit.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>The camera that renders a screen-space-camera canvas; the layout is the same as an overlay's.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;

    internal int liveSerial;
    /// <summary>Its place in the scene's list of live canvases, -1 when off it.</summary>
    internal int uiSlot = -1;

    /// <summary>True when no ancestor carries a canvas; nested canvases are drawn as part of their root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public bool isScreenSpace => renderMode != CanvasRenderMode.WorldSpace;

    /// <summary>Screen pixels per canvas unit, from the scaler on the same object (1 without one).</summary>
    public float scaleFactor
    {
        get
        {
            if (!isScreenSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFor(ScreenSize());
        }
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>Canvas space (origin at the centre) to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 CanvasToScreenMatrix()
    {
        var screen = ScreenSize();
        var s = scaleFactor;
        return new Matrix3x2(s, 0f, 0f, s, screen.X * 0.5f, screen.Y * 0.5f);
    }

    /// <summary>Keeps the canvas rectangle equal to the screen in canvas units.</summary>
    internal void FitToScreen()
    {
        // The mode first: the world canvases (a health bar over each enemy) are most of them and need no search.
        if (!isScreenSpace || rectTransform is not { } rt) return;
        var s = scaleFactor;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = s > 0f ? ScreenSize() / s : Vector2.Zero;
    }

    Vector2 ScreenSize() => UiSystem.ScreenSizeOf(gameObject);

    internal override void JoinSystem(Scene scene) => scene.Ui.AddCanvas(this);
    internal override void LeaveSystem(Scene scene) => scene.Ui.RemoveCanvas(this);
}
