using System.Collections;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Enemies;

/// <summary>
/// A HUD arrow that shows where its enemy is: on the enemy, hidden, while it is inside the inner frame of
/// the screen; at the nearest point of that frame, turned towards the enemy, while it is outside.
/// </summary>
public class Pointer : Behaviour
{
    const float InsideRotation = -90f;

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
            if (gameObject.activeInHierarchy) trackRoutine = StartCoroutine(MovePointToTarget());
            return;
        }
        if (imageActive.Exists()) imageActive.gameObject.SetActive(false);
    }

    public Transform? GetTarget() => targetPosition;

    IEnumerator MovePointToTarget()
    {
        while (true)
        {
            if (targetPosition.Exists()) Track(targetPosition.position);
            yield return null;
        }
    }

    /// <summary>One tracking step for a world point; the frame is strict, so a point on its edge counts as outside.</summary>
    public void Track(Vector3 target)
    {
        if (!pointerRect.Exists() || !_windowPointers.Exists() || !Canvas.Exists()) return;
        var p = _windowPointers.Act(target);
        // The arrow turns along the enemy's direction on the screen, from the screen centre; a point behind
        // the camera projects mirrored, so its direction is turned round.
        var camera = UiCam.Exists() ? UiCam : Camera.main;
        var behind = camera.Exists() && camera.WorldToScreenPoint(target).Z < 0f;
        var towards = behind ? -p : p;
        var angle = MathF.Atan2(towards.Y, towards.X) * MathX.Rad2Deg;
        var size = Canvas.rect;
        ScreenWidth = size.width * 0.5f;
        ScreenHeight = size.height * 0.5f;
        var left = borderSizeX - ScreenWidth;
        var right = ScreenWidth - borderSizeX;
        var bottom = borderSizeY - ScreenHeight;
        var top = ScreenHeight - borderSizeY;
        if (!behind && left < p.X && p.X < right && bottom < p.Y && p.Y < top)
        {
            pointerRect.anchoredPosition = p;
            pointerRect.localEulerAngles = new Vector3(0f, 0f, InsideRotation);
            if (imageActive.Exists()) imageActive.gameObject.SetActive(false);
            return;
        }
        if (imageActive.Exists()) imageActive.gameObject.SetActive(true);
        if (behind) p = towards * (MathF.Max(ScreenWidth, ScreenHeight) / MathF.Max(towards.Length(), 1e-3f));
        pointerRect.anchoredPosition = new Vector2(MathX.Clamp(p.X, left, right), MathX.Clamp(p.Y, bottom, top));
        pointerRect.localEulerAngles = new Vector3(0f, 0f, angle);
    }
}
