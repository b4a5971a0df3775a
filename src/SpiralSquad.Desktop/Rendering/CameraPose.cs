namespace SpiralSquad.Desktop.Rendering;

/// <summary>
/// Where the world is seen from in one frame: the main camera's pose with its shake, its lens and the screen
/// size. Taken once per frame, so the 3D pass, its culling and the health bars over it all agree. Screen
/// points follow <see cref="Platform.Camera.WorldToScreenPoint"/>: pixels from the bottom-left, z the depth.
/// </summary>
public readonly struct CameraPose
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly float fieldOfView;
    public readonly float near;
    public readonly float far;
    public readonly Vector2 screenSize;
    readonly Quaternion inverse;
    readonly float tanHalf;
    readonly float tanHalfWide;
    // Unit normals of the side planes in view space, as (sideways, forward) pairs.
    readonly Vector2 sidePlane;
    readonly Vector2 topPlane;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, Vector2 screenSize)
    {
        this.position = position;
        this.rotation = Quaternion.Normalize(rotation);
        this.fieldOfView = Math.Clamp(fieldOfView, 0.01f, 179f);
        this.near = MathF.Max(near, 1e-3f);
        this.far = MathF.Max(far, this.near * 2f);
        this.screenSize = new Vector2(MathF.Max(screenSize.X, 1f), MathF.Max(screenSize.Y, 1f));
        inverse = Quaternion.Conjugate(this.rotation);
        tanHalf = MathF.Tan(this.fieldOfView * (MathF.PI / 360f));
        tanHalfWide = tanHalf * (this.screenSize.X / this.screenSize.Y);
        sidePlane = Vector2.Normalize(new Vector2(1f, -tanHalfWide));
        topPlane = Vector2.Normalize(new Vector2(1f, -tanHalf));
    }

    /// <summary>The main camera's pose this frame, moved by the camera shake.</summary>
    public static CameraPose Of(Platform.Camera camera, CameraShaker shake)
    {
        var position = camera.transform.position + shake.PositionOffset;
        var rotation = camera.transform.rotation * MathX.Euler(shake.RotationOffset);
        return new CameraPose(position, rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, new Vector2(camera.pixelWidth, camera.pixelHeight));
    }

    /// <summary>A world point in the camera's frame (x right, y up, z forward).</summary>
    public Vector3 ToView(Vector3 world) => Vector3.Transform(world - position, inverse);

    public Vector3 WorldToScreen(Vector3 world)
    {
        var view = ToView(world);
        var depth = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0f ? -1e-6f : 1e-6f) : view.Z;
        var ndcX = view.X / (depth * tanHalfWide);
        var ndcY = view.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, view.Z);
    }

    /// <summary>How many pixels one world unit spans on screen at a point's depth (at least at the near plane).</summary>
    public float PixelsPerUnit(Vector3 world) => screenSize.Y / (2f * MathF.Max(ToView(world).Z, near) * tanHalf);

    /// <summary>Whether any of a sphere lies inside the view: between the clip planes and within the four sides.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var v = ToView(centre);
        if (v.Z + radius < near || v.Z - radius > far) return false;
        if (MathF.Abs(v.X) * sidePlane.X + v.Z * sidePlane.Y > radius) return false;
        return MathF.Abs(v.Y) * topPlane.X + v.Z * topPlane.Y <= radius;
    }
}
