namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// A world canvas's plane as the camera sees it. A perspective projection's homogeneous screen point
/// (x·depth, y·depth, depth) is affine in the plane's coordinates, so three projections of the canvas's own
/// corners serve every corner of every image on it, where each corner cost a projection of its own.
/// </summary>
internal readonly struct PlaneProjection
{
    readonly Vector2 origin;
    readonly Vector3 atOrigin;
    readonly Vector3 perX;
    readonly Vector3 perY;

    /// <param name="worldToScreen">World point to screen pixels with the view depth in z (see <see cref="UiPainter.WorldToScreen"/>).</param>
    /// <param name="planeToWorld">The canvas's plane (its units, z = 0) to world space.</param>
    /// <param name="basis">Where on the plane to take the three projections: the canvas's rectangle keeps them well apart.</param>
    public PlaneProjection(Func<Vector3, Vector3> worldToScreen, in Matrix4x4 planeToWorld, Rect basis)
    {
        var width = basis.width > 0f ? basis.width : 1f;
        var height = basis.height > 0f ? basis.height : 1f;
        origin = new Vector2(basis.xMin, basis.yMin);
        atOrigin = Homogeneous(worldToScreen, planeToWorld, origin);
        perX = (Homogeneous(worldToScreen, planeToWorld, origin + new Vector2(width, 0f)) - atOrigin) / width;
        perY = (Homogeneous(worldToScreen, planeToWorld, origin + new Vector2(0f, height)) - atOrigin) / height;
    }

    /// <summary>Screen pixels (origin bottom-left, y up) of a plane point; false when it lies behind the camera.</summary>
    public bool TryProject(Vector2 plane, out Vector2 screen)
    {
        var d = plane - origin;
        var q = atOrigin + d.X * perX + d.Y * perY;
        if (q.Z <= 0f)
        {
            screen = default;
            return false;
        }
        screen = new Vector2(q.X / q.Z, q.Y / q.Z);
        return true;
    }

    static Vector3 Homogeneous(Func<Vector3, Vector3> worldToScreen, in Matrix4x4 planeToWorld, Vector2 plane)
    {
        var s = worldToScreen(Vector3.Transform(new Vector3(plane, 0f), planeToWorld));
        return new Vector3(s.X * s.Z, s.Y * s.Z, s.Z);
    }
}
