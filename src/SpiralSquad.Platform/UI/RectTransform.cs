namespace SpiralSquad.Platform;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent), pivot (fraction
/// of its own size), anchored position (pivot relative to the anchor point) and size delta (size beyond the
/// anchors' span). Rotation and scale come from the object's transform. A root canvas's rectangle is the
/// screen in canvas units, with its origin at the centre.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The nearest ancestor's rectangle; plain objects between are passed through.</summary>
    public RectTransform? parentRect
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>Own size in canvas units.</summary>
    public Vector2 size => IsRootCanvas(out _) ? sizeDelta : SizeIn(ParentSize());

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space (origin at the parent's pivot); z is kept on the transform.</summary>
    public Vector3 localPosition
    {
        get
        {
            if (IsRootCanvas(out _)) return Vector3.Zero;
            var p = AnchorReference(ParentRectOrZero()) + anchoredPosition;
            return new Vector3(p, transform.localPosition.Z);
        }
        set
        {
            if (IsRootCanvas(out _)) return;
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRectOrZero());
            transform.localPosition = transform.localPosition with { Z = value.Z };
        }
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localEulerAngles
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor; setting it keeps the upper-right edge.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor; setting it keeps the lower-left edge.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Anchors at the parent's corners with the given insets: the rectangle follows the parent's size.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Own space (origin at the pivot, canvas units) to screen pixels (origin bottom-left).</summary>
    public Matrix3x2 LocalToScreenMatrix()
    {
        if (IsRootCanvas(out var canvas)) return canvas.CanvasToScreenMatrix();
        var parent = parentRect;
        var parentSize = parent is null ? Vector2.Zero : parent.size;
        var local = LocalMatrix(parentSize, parent is null ? Vector2.Zero : parent.pivot);
        return parent is null ? local : local * parent.LocalToScreenMatrix();
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => TryScreenToLocalPoint(screenPoint, out var p) && rect.Contains(p);

    /// <summary>A screen pixel in this rectangle's own space; false when the rectangle is squashed flat.</summary>
    public bool TryScreenToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix(), out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Screen corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreenMatrix();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    // ---- layout ----

    internal Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>Own space to the parent's space, given the parent's size and pivot.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentRectMin = -parentPivot * parentSize;
        var position = parentRectMin + Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize + anchoredPosition;
        return PlaneMatrix(transform.localRotation, transform.localScale, position);
    }

    /// <summary>Rotation and scale seen face-on (projected onto the canvas plane), then the translation.</summary>
    internal static Matrix3x2 PlaneMatrix(Quaternion rotation, Vector3 scale, Vector2 translation)
    {
        // Most controls are not turned: the same numbers without two quaternion products.
        if (rotation == Quaternion.Identity) return new Matrix3x2(scale.X, 0f, 0f, scale.Y, translation.X, translation.Y);
        var xAxis = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var yAxis = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        return new Matrix3x2(xAxis.X, xAxis.Y, yAxis.X, yAxis.Y, translation.X, translation.Y);
    }

    Vector2 AnchorReference(Rect parent) => parent.min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.size;

    Rect ParentRectOrZero() => parentRect?.rect ?? default;

    Vector2 ParentSize() => parentRect?.size ?? Vector2.Zero;

    bool IsRootCanvas(out Canvas canvas)
    {
        canvas = gameObject.GetComponent<Canvas>()!;
        return canvas is not null && canvas.isRootCanvas && canvas.renderMode != CanvasRenderMode.WorldSpace;
    }
}
