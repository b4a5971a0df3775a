using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Enemies;

/// <summary>
/// A HUD arrow that shows where its enemy is: on the enemy, hidden, while it is inside the inner frame of
/// the screen; at the nearest point of that frame, turned towards the enemy, while it is outside.
/// </summary>
public class Pointer : Behaviour
{
    const float InsideRotation = -90f;
    static readonly Quaternion insideTurn = MathX.Euler(0f, 0f, InsideRotation);

    [NonSerialized] public Transform? targetPosition;
    [NonSerialized] public RectTransform? pointerRect;
    public float borderSizeX;
    public float borderSizeY;
    [NonSerialized] public Camera? UiCam;
    [NonSerialized] public WindowsPointer? _windowPointers;
    [NonSerialized] public Image? imageActive;
    [NonSerialized] public RectTransform? Canvas;
    [NonSerialized] public float ScreenWidth;
    [NonSerialized] public float ScreenHeight;

    Coroutine? trackRoutine;
    ReusableRoutine? tracking;

    protected override void Awake()
    {
        var ui = GameUI.Instance;
        _windowPointers = ui.Exists() ? ui.WindowsPointer : null;
        UiCam = Camera.main;
        pointerRect = GetComponent<RectTransform>();
        imageActive = GetComponentInChildren<Image>(includeInactive: true);
    }

    public void SetComponent(Transform _target, float _borderSizeX, float _borderSizeY, RectTransform? canvas)
    {
        targetPosition = _target;
        borderSizeX = _borderSizeX;
        borderSizeY = _borderSizeY;
        Canvas = canvas;
    }

    /// <summary>On: (re)starts the tracking. Off: stops it and hides the arrow at once.</summary>
    public void ActivePointer(bool value)
    {
        if (trackRoutine is not null) StopCoroutine(trackRoutine);
        trackRoutine = null;
        if (value)
        {
            if (gameObject.activeInHierarchy) trackRoutine = StartCoroutine(tracking ??= new ReusableRoutine(MovePointToTarget));
            return;
        }
        if (imageActive.Exists()) imageActive.gameObject.SetActive(false);
    }

    public Transform? GetTarget() => targetPosition;

    /// <summary>One frame of the tracking routine; it runs until the pointer is switched off.</summary>
    object? MovePointToTarget()
    {
        if (targetPosition.Exists()) Track(targetPosition.position);
        return null;
    }

    /// <summary>One tracking step for the world point <paramref name="target"/>.</summary>
    public void Track(Vector3 target)
    {
        if (!_windowPointers.Exists() || !Canvas.Exists()) return;
        ref readonly var view = ref _windowPointers.View();
        var main = view.camera;
        // One projection serves the canvas point and the behind-the-camera test when both use the main camera.
        var screen = main is not null ? main.WorldToScreenPoint(target) : default;
        var p = main is not null && view.canvas is not null ? view.mapping.Map(screen) : Vector2.Zero;
        var size = ReferenceEquals(Canvas, view.canvas) ? view.rect : Canvas.rect;
        // The arrow turns along the enemy's direction on the screen, seen from the screen centre. A point
        // behind the camera projects mirrored: its direction is turned round and it counts as off screen.
        var camera = UiCam.Exists() ? UiCam : main;
        if (camera.Exists() && (ReferenceEquals(camera, main) ? screen.Z : camera.WorldToScreenPoint(target).Z) < 0f)
            p = -p / MathF.Max(p.Length(), 1e-3f) * (size.width + size.height);
        Place(p, size);
    }

    /// <summary>
    /// Puts the pointer at canvas point <paramref name="p"/>: strictly inside the inner frame it sits there
    /// hidden; otherwise (on the frame's edge too) its arrow shows at the nearest frame point, turned along
    /// <paramref name="p"/> as seen from the canvas centre.
    /// </summary>
    internal void Place(Vector2 p)
    {
        if (Canvas.Exists()) Place(p, Canvas.rect);
    }

    /// <summary><see cref="Place(Vector2)"/> with the canvas's rectangle <paramref name="size"/> as the caller found it.</summary>
    void Place(Vector2 p, Rect size)
    {
        if (!pointerRect.Exists()) return;
        ScreenWidth = size.width * 0.5f;
        ScreenHeight = size.height * 0.5f;
        var left = borderSizeX - ScreenWidth;
        var right = ScreenWidth - borderSizeX;
        var bottom = borderSizeY - ScreenHeight;
        var top = ScreenHeight - borderSizeY;
        if (left < p.X && p.X < right && bottom < p.Y && p.Y < top)
        {
            pointerRect.anchoredPosition = p;
            // Unchanged while the enemy stays inside: not written again, which would mark the arrow's pose stale.
            if (pointerRect.localRotation != insideTurn) pointerRect.localRotation = insideTurn;
            if (imageActive.Exists()) imageActive.gameObject.SetActive(false);
            return;
        }
        if (imageActive.Exists()) imageActive.gameObject.SetActive(true);
        pointerRect.anchoredPosition = new Vector2(MathX.Clamp(p.X, left, right), MathX.Clamp(p.Y, bottom, top));
        // Worked out only for a shown arrow: most enemies are on screen, where the hidden arrow keeps its turn.
        var turn = TurnAlong(p);
        if (pointerRect.localRotation != turn) pointerRect.localRotation = turn;
    }

    /// <summary>
    /// The turn about z by the angle of <paramref name="p"/> (the Euler angles (0, 0, atan2(y, x))), none for the
    /// origin. Built from the direction of half that angle, (r + x, y), without trigonometry; for x below 0 the
    /// same direction as (|y|, ±(r − x)), which keeps its precision where r + x would cancel.
    /// </summary>
    static Quaternion TurnAlong(Vector2 p)
    {
        var r = p.Length();
        if (!(r > 0f)) return Quaternion.Identity;
        var half = p.X >= 0f ? new Vector2(r + p.X, p.Y) : new Vector2(MathF.Abs(p.Y), p.Y < 0f ? p.X - r : r - p.X);
        var n = half.Length();
        return new Quaternion(0f, 0f, half.Y / n, half.X / n);
    }
}
