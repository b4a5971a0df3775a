using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world pose is worked out on
/// first read and kept until this transform or one above it changes, so objects that stand still cost
/// nothing to draw or query however deep they hang.
/// </summary>
public sealed class Transform
{
    // No array until the first child: most objects (bullets, effects, parts) never get one.
    internal readonly List<Transform> children = [];
    Transform? parentTransform;

    Vector3 localPositionValue = Vector3.Zero;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;

    // The cached world pose. A stale transform has only stale ones below it, so marking stops at the first one already stale.
    bool worldStale = true;
    Matrix4x4 cachedMatrix;
    Quaternion cachedRotation;
    Vector3 cachedScale;
    // How many times the world pose went stale, so a reader keeping a copy of it can tell it changed.
    int staleMarks;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkStale();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkStale();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkStale();
        }
    }

    void MarkStale()
    {
        if (worldStale) return;
        worldStale = true;
        staleMarks++;
        for (var i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    void Refresh()
    {
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
        var p = parentTransform;
        if (p is null)
        {
            cachedMatrix = local;
            cachedRotation = localRotationValue;
            cachedScale = localScaleValue;
        }
        else
        {
            if (p.worldStale) p.Refresh();
            cachedMatrix = local * p.cachedMatrix;
            cachedRotation = Quaternion.Normalize(p.cachedRotation * localRotationValue);
            cachedScale = p.cachedScale * localScaleValue;
        }
        worldStale = false;
    }

    /// <summary>Changes whenever this transform, one above it or the parent chain changes after this was read.</summary>
    internal int PoseVersion
    {
        get
        {
            // Read fresh, so that the next change marks it stale again and counts.
            if (worldStale) Refresh();
            return staleMarks;
        }
    }

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    ReadOnlyListView<Transform>? childrenView;

    public ReadOnlyListView<Transform> Children => childrenView ??= new(children);
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root => parentTransform is null ? this : parentTransform.root;

    public Vector3 position
    {
        get => parentTransform is null ? localPositionValue : Vector3.Transform(localPositionValue, parentTransform.localToWorldMatrix);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            // A root's world pose is its local one: no matrix to build.
            if (parentTransform is null) return localRotationValue;
            if (worldStale) Refresh();
            return cachedRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            if (parentTransform is null) return localScaleValue;
            if (worldStale) Refresh();
            return cachedScale;
        }
    }

    /// <summary>Euler angles in degrees; applied z, then x, then y.</summary>
    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldStale) Refresh();
            return cachedMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        return MathX.SafeDivide(Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in the object's own frame unless worldSpace.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (worldSpace) rotation = Quaternion.Normalize(turn * rotation);
        else localRotation = Quaternion.Normalize(localRotation * turn);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var turn = MathX.Euler(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(turn * rotation);
        else localRotation = Quaternion.Normalize(localRotation * turn);
    }

    /// <summary>Turns the forward axis towards a point, up staying up; a point at the object's own position leaves it as it is.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var direction = worldPoint - position;
        if (direction.LengthSquared() > 1e-12f) rotation = MathX.LookRotation(direction, Vector3.UnitY);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own child.");

        var wasActive = gameObject.activeInHierarchy;
        // The world pose is only worked out when it is to stay: a template's copy is built with local poses.
        var worldPos = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : default;
        var worldScale = worldPositionStays ? lossyScale : default;

        parentTransform?.RemoveChild(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        worldStale = false;
        MarkStale();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            localScale = newParent is null ? worldScale : MathX.SafeDivide(worldScale, newParent.lossyScale);
        }

        var scene = gameObject.scene ?? newParent?.gameObject.scene;
        scene?.OnReparented(gameObject, wasActive);
    }

    /// <summary>A direct child by name, or a descendant by a path of names such as "Body/Gun".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.AsSpan().Split('/'))
        {
            var name = path.AsSpan()[part];
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (!name.SequenceEqual(child.gameObject.name)) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Takes a child off the list by reference, from the newest end: children are appended, and the ones that
    /// come and go (bullets, effects) are the newest, under a container of hundreds.
    /// </summary>
    internal void RemoveChild(Transform child)
    {
        var span = CollectionsMarshal.AsSpan(children);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            if (span[i] != child) continue;
            children.RemoveAt(i);
            return;
        }
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }
}
