namespace SpiralSquad.Platform;

/// <summary>
/// A perspective camera looking along its transform's forward (+z) with y up, in the engine's left-handed
/// world. Its pixel size is the scene's screen size, which the window sets every frame (headless scenes keep
/// <see cref="UiSystem.DefaultScreenSize"/>). Screen points are pixels with the origin bottom-left and y up;
/// their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>The colour the window clears to before drawing the world.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    internal int liveSerial;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera; null without one.</summary>
    public static Camera? main => Scene.HasCurrent ? Scene.Current.Rendering.MainCamera : null;

    public int pixelWidth => (int)ScreenSize().X;
    public int pixelHeight => (int)ScreenSize().Y;
    public float aspect
    {
        get
        {
            var size = ScreenSize();
            return size.X / size.Y;
        }
    }

    /// <summary>World point to screen pixels; z is the depth along the view direction (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var size = ScreenSize();
        var view = ToView(position);
        var depth = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0f ? -1e-6f : 1e-6f) : view.Z;
        var tanHalf = TanHalfFov();
        var ndcX = view.X / (depth * tanHalf * (size.X / size.Y));
        var ndcY = view.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, view.Z);
    }

    /// <summary>Screen pixels (z = distance in front) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => transform.position + Vector3.Transform(ViewDirection(screen) * screen.Z, transform.rotation);

    /// <summary>The ray from the near plane through a screen point (x, y in pixels; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var local = ViewDirection(screen);
        var rotation = transform.rotation;
        return new Ray(transform.position + Vector3.Transform(local * nearClipPlane, rotation), Vector3.Transform(local, rotation));
    }

    /// <summary>World point in the camera's own frame (x right, y up, z forward).</summary>
    public Vector3 ToView(Vector3 position) => Vector3.Transform(position - transform.position, Quaternion.Conjugate(Quaternion.Normalize(transform.rotation)));

    /// <summary>The camera-frame direction through a screen point, scaled so its z is 1.</summary>
    Vector3 ViewDirection(Vector3 screen)
    {
        var size = ScreenSize();
        var tanHalf = TanHalfFov();
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = screen.Y / size.Y * 2f - 1f;
        return new Vector3(ndcX * tanHalf * (size.X / size.Y), ndcY * tanHalf, 1f);
    }

    float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * (MathF.PI / 360f));

    Vector2 ScreenSize() => UiSystem.ScreenSizeOf(gameObject);

    internal override void JoinSystem(Scene scene) => scene.Rendering.AddCamera(this);
    internal override void LeaveSystem(Scene scene) => scene.Rendering.RemoveCamera(this);
}
