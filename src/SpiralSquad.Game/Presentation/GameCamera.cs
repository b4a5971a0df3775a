using System.Collections;

namespace SpiralSquad.Game.Presentation;

/// <summary>The main camera: the board pose, the timed move to the fight pose, the squad follow, and shakes.</summary>
public class GameCamera : Behaviour
{
    static readonly SceneSingleton<GameCamera> instance = new();

    public Vector3 startPosition;
    public Vector3 startRotation;
    public Vector3 fightPosition;
    public Vector3 fightRotation;
    public AnimationCurve curveMove = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float speedMove = 1f;
    [NonSerialized] public Vector3 offset;
    public GameObject? target;
    [NonSerialized] public Vector3 velocity;
    public float speedSmooth = 0.3f;
    [NonSerialized] public bool isSmoothMove;

    Coroutine? followRoutine;
    Coroutine? poseRoutine;

    // The board pose is moved back along its view until the whole board shows between the HUD's top bar
    // and its bottom controls, so the 5 x 5 and 7 x 7 boards fit a portrait window as the 3 x 3 one does.
    const float FreeLeft = 0.03f, FreeRight = 0.97f, FreeBottom = 0.19f, FreeTop = 0.85f;
    const float FitStep = 0.25f;
    const int FitSteps = 80;
    readonly List<Vector3> boardPoints = new();
    bool atBoardPose;
    Vector2 fittedScreen;
    Camera? ownCamera;

    public static GameCamera? Instance => instance.Get();

    protected override void Awake() => instance.Set(this);

    /// <summary>The camera on this object, looked up once rather than every frame the board fit is checked.</summary>
    Camera? OwnCamera => ownCamera.Exists() ? ownCamera : ownCamera = GetComponent<Camera>();

    /// <summary>Binds the HUD canvas to the main camera.</summary>
    protected override void Start()
    {
        var ui = GameUI.Instance;
        var canvas = ui.Exists() ? ui.canvasUI : null;
        if (!canvas.Exists()) return;
        canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.planeDistance = 0.5f;
    }

    /// <summary>Ends the follow and any pose move, and puts the camera at the board pose at once.</summary>
    public void StartCamera()
    {
        StopSmoothFightCamera();
        // A level that ended during the move to the fight pose must not carry the move into the next board.
        StopCoroutine(poseRoutine);
        isSmoothMove = false;
        transform.position = startPosition;
        transform.rotation = MathX.Euler(startRotation);
        boardPoints.Clear();
        atBoardPose = true;
    }

    /// <summary>Moves the board pose back just far enough for every one of <paramref name="points"/> to show clear of the HUD.</summary>
    public void FitBoard(List<Vector3> points)
    {
        boardPoints.Clear();
        boardPoints.AddRange(points);
        if (atBoardPose) ApplyBoardFit();
    }

    void ApplyBoardFit()
    {
        var camera = OwnCamera;
        if (camera is null || boardPoints.Count == 0) return;
        var back = -Vector3.Transform(Vector3.UnitZ, MathX.Euler(startRotation));
        transform.rotation = MathX.Euler(startRotation);
        for (var i = 0; i <= FitSteps; i++)
        {
            transform.position = startPosition + back * (FitStep * i);
            if (BoardShows(camera)) break;
        }
        fittedScreen = new Vector2(camera.pixelWidth, camera.pixelHeight);
    }

    bool BoardShows(Camera camera)
    {
        var w = camera.pixelWidth;
        var h = camera.pixelHeight;
        foreach (var point in boardPoints)
        {
            var p = camera.WorldToScreenPoint(point);
            if (p.Z <= 0f || p.X < FreeLeft * w || p.X > FreeRight * w || p.Y < FreeBottom * h || p.Y > FreeTop * h) return false;
        }
        return true;
    }

    /// <summary>A resized window gets the board fitted again while the camera holds the board pose.</summary>
    protected override void LateUpdate()
    {
        if (!atBoardPose || boardPoints.Count == 0 || isSmoothMove) return;
        var camera = OwnCamera;
        if (camera is not null && (camera.pixelWidth != fittedScreen.X || camera.pixelHeight != fittedScreen.Y)) ApplyBoardFit();
    }

    public void PositionFight()
    {
        atBoardPose = false;
        StopSmoothFightCamera();
        SmoothTargetCamera(fightPosition, fightRotation);
    }

    public void SmoothTargetCamera(Vector3 position, Vector3 rotation)
    {
        StopCoroutine(poseRoutine);
        poseRoutine = StartCoroutine(SmoothAnimation(position, rotation));
    }

    IEnumerator SmoothAnimation(Vector3 position, Vector3 rotation)
    {
        isSmoothMove = true;
        var startPos = transform.position;
        var startRot = transform.rotation;
        var endRot = MathX.Euler(rotation);
        var t = 0f;
        var duration = speedMove;
        while (t < duration)
        {
            t += Time.deltaTime;
            var k = curveMove.Evaluate(t / duration);
            transform.position = startPos + (position - startPos) * MathX.Clamp01(k);
            transform.rotation = MathX.Lerp(startRot, endRot, k);
            yield return null;
        }
        isSmoothMove = false;
    }

    /// <summary>Follows <paramref name="followed"/> keeping the present camera-to-object offset.</summary>
    public void ActiveSmoothFightCamera(GameObject followed)
    {
        target = followed;
        offset = transform.position - followed.transform.position;
        StopSmoothFightCamera();
        followRoutine = StartCoroutine(SmoothMoveAnimation());
    }

    IEnumerator SmoothMoveAnimation()
    {
        while (true)
        {
            if (target.Exists())
                transform.position = MathX.SmoothDamp(transform.position, target.transform.position + offset, ref velocity, speedSmooth, Time.deltaTime);
            yield return null;
        }
    }

    public void StopSmoothFightCamera()
    {
        StopCoroutine(followRoutine);
    }

    /// <summary>One shake through the camera-shake service.</summary>
    public void ShakerCamera(float r, float m, float f1, float f2) => CameraShaker.Instance.ShakeOnce(r, m, f1, f2);
}
