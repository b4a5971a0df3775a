namespace SpiralSquad.Platform;

/// <summary>
/// The on-screen joystick. A press inside its rectangle (it needs a raycast-target image, which may be
/// transparent) grabs it; dragging moves the handle up to <see cref="handleRange"/> × the base's radius from
/// the base, and the axes are that offset over the radius: −1..1 each, at most 1 together, 0 inside
/// <see cref="deadZone"/> while dragged. With <see cref="floating"/> the base jumps to the press point. While nobody drags
/// it, the axes follow the external input (keyboard, gamepad). Releasing returns the axes to 0 at once.
/// <see cref="background"/> is a child of the joystick's object; <see cref="handle"/> a child of the
/// background anchored at its centre.
/// </summary>
public sealed class Joystick : Behaviour, IUiPointerHandler
{
    public RectTransform? background;
    public RectTransform? handle;
    public float handleRange = 1f;
    public float deadZone;
    public bool floating = true;
    /// <summary>Radius in canvas units when there is no background to measure.</summary>
    public float radius = 120f;

    Vector2 dragInput;
    Vector2 externalInput;
    Vector2 baseCenter;
    Vector2 homeAnchored;
    bool homeKnown;
    bool dragging;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public Vector2 Direction => dragging ? dragInput : externalInput;
    public bool isDragging => dragging;

    /// <summary>Where the handle sits relative to the base's centre, in canvas units.</summary>
    public Vector2 HandleOffset => Direction * Radius() * handleRange;

    /// <summary>
    /// The keyboard, the gamepad stick or a test script; used while the joystick is not dragged. Clamped to the
    /// unit circle, taken as it is otherwise (the source has its own dead zone).
    /// </summary>
    public void SetExternalAxes(Vector2 axes)
    {
        externalInput = ClampUnit(axes);
        if (!dragging) PlaceHandle();
    }

    /// <summary>Input to zero, drag ended, base and handle back home.</summary>
    public void Clear()
    {
        externalInput = Vector2.Zero;
        EndDrag();
    }

    protected override void Awake() => RememberHome();

    void IUiPointerHandler.OnPointerDown(Vector2 screenPoint)
    {
        RememberHome();
        var rt = GetComponent<RectTransform>();
        dragging = true;
        dragInput = Vector2.Zero;
        if (rt is null || !rt.TryScreenToLocalPoint(screenPoint, out var local)) return;
        if (floating)
        {
            baseCenter = local;
            if (background.Exists()) background.localPosition = new Vector3(local, background.localPosition.Z);
        }
        else baseCenter = background.Exists() ? Flat(background.localPosition) : Vector2.Zero;
        Drag(screenPoint);
    }

    void IUiPointerHandler.OnPointerDrag(Vector2 screenPoint)
    {
        if (dragging) Drag(screenPoint);
    }

    void IUiPointerHandler.OnPointerUp(Vector2 screenPoint, bool over) => EndDrag();

    internal override void OnLiveChanged(bool live)
    {
        if (!live && dragging) EndDrag();
    }

    void EndDrag()
    {
        dragging = false;
        dragInput = Vector2.Zero;
        ResetBase();
        PlaceHandle();
    }

    void Drag(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.TryScreenToLocalPoint(screenPoint, out var local)) return;
        var r = Radius();
        dragInput = r > 0f ? ApplyDeadZone(ClampUnit((local - baseCenter) / r)) : Vector2.Zero;
        PlaceHandle();
    }

    float Radius()
    {
        if (!background.Exists()) return radius;
        var s = background.size;
        return MathF.Min(s.X, s.Y) * 0.5f;
    }

    Vector2 ApplyDeadZone(Vector2 v) => v.LengthSquared() < deadZone * deadZone ? Vector2.Zero : v;

    static Vector2 ClampUnit(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        var l = v.LengthSquared();
        return l > 1f ? v / MathF.Sqrt(l) : v;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    void RememberHome()
    {
        if (homeKnown || !background.Exists()) return;
        homeAnchored = background.anchoredPosition;
        homeKnown = true;
    }

    void ResetBase()
    {
        if (floating && homeKnown && background.Exists()) background.anchoredPosition = homeAnchored;
    }

    void PlaceHandle()
    {
        if (handle.Exists()) handle.anchoredPosition = HandleOffset;
    }
}
