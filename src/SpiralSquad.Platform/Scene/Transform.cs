namespace SpiralSquad.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world pose is worked out on
/// first read and kept until this transform or one above it changes, so objects that stand still cost
/// nothing to draw or query however deep they hang. A move alone leaves the world rotation and scale as
/// they were, so reading those after a move costs no matrix.
/// </summary>
public sealed class Transform
{
    static readonly List<Transform> NoChildren = new(0);
    static readonly ReadOnlyListView<Transform> NoChildrenView = new(NoChildren);

    // No list until the first child: most objects (bullets, effects, parts) never get one.
    List<Transform>? childList;
    Transform? parentTransform;
    /// <summary>Index in the parent's child list, kept exact as siblings come and go.</summary>
    internal int siblingIndex = -1;
    /// <summary>Removed with its object: stays in the parent's list until the end-of-frame pass takes every such child out at once.</summary>
    internal bool detachPending;
    // Children waiting to leave this list, and the index of the first of them: the pass walks the list from there.
    int pendingDetaches;
    int firstPendingDetach;

    Vector3 localPositionValue = Vector3.Zero;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;

    // The cached world pose. A stale transform has only stale ones below it, so marking stops at the first one already
    // stale. The rotation and scale go stale apart (turnStale), only when a rotation, scale or parent changes.
    bool worldStale = true;
    bool turnStale = true;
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
            MarkStale(turned: false);
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkStale(turned: true);
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkStale(turned: true);
        }
    }

    /// <summary>Starts loading the local pose and the stale marks, for a caller about to read or write them.</summary>
    internal void PrefetchPose()
    {
        CacheHint.Prefetch(this);
        CacheHint.Prefetch(ref localRotationValue);
        CacheHint.Prefetch(ref worldStale);
    }

    void MarkStale(bool turned)
    {
        var moved = !worldStale;
        turned &= !turnStale;
        if (!moved && !turned) return;
        if (moved)
        {
            worldStale = true;
            staleMarks++;
        }
        if (turned) turnStale = true;
        if (childList is not { } list) return;
        for (var i = 0; i < list.Count; i++) list[i].MarkStale(turned);
    }

    void Refresh()
    {
        var local = LocalMatrix(localPositionValue, localRotationValue, localScaleValue);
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
        turnStale = false;
    }

    /// <summary>Scale, then rotation, then translation, built in place: the two products it stands for only scale rows and set the last.</summary>
    static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.Translation = position;
        return m;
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

    /// <summary>
    /// Whether the world pose may have changed since <paramref name="version"/> was read from <see cref="PoseVersion"/>,
    /// without working the pose out: a read leaves it fresh, so a stale one has changed since.
    /// </summary>
    internal bool PoseChangedSince(int version) => worldStale || staleMarks != version;

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    ReadOnlyListView<Transform>? childrenView;

    /// <summary>The children as they are now (a transform without children hands out a shared empty view).</summary>
    public ReadOnlyListView<Transform> Children => childList is null ? NoChildrenView : childrenView ??= new(childList);
    public int childCount => childList?.Count ?? 0;
    public Transform GetChild(int index) => children[index];

    /// <summary>The live child list; a shared empty one, never written, until the first child comes.</summary>
    internal List<Transform> children => childList ?? NoChildren;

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
            if (turnStale) Refresh();
            return cachedRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            if (parentTransform is null) return localScaleValue;
            if (turnStale) Refresh();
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
        // A container that stands unturned and unscaled (a level root) only shifts: the general form gives the same.
        if (localRotationValue == Quaternion.Identity && localScaleValue == Vector3.One) return p - localPositionValue;
        return MathX.SafeDivide(Vector3.Transform(p - localPositionValue, Quaternion.Inverse(localRotationValue)), localScaleValue);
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
        newParent?.AddChild(this);
        gameObject.OnParentChanged(newParent?.gameObject);
        worldStale = false;
        turnStale = false;
        MarkStale(turned: true);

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
                if (child.detachPending || !name.SequenceEqual(child.gameObject.name)) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    void AddChild(Transform child)
    {
        var list = childList ??= new List<Transform>(4);
        child.siblingIndex = list.Count;
        list.Add(child);
    }

    /// <summary>Takes a child off the list at once, by its index; the ones after it move down.</summary>
    void RemoveChild(Transform child)
    {
        var list = childList;
        var i = child.siblingIndex;
        if (list is null || (uint)i >= (uint)list.Count || list[i] != child) return;
        if (child.detachPending) ForgetPendingDetach(child);
        else if (pendingDetaches > 0 && i < firstPendingDetach) firstPendingDetach--;
        list.RemoveAt(i);
        for (; i < list.Count; i++) list[i].siblingIndex = i;
        child.siblingIndex = -1;
    }

    /// <summary>
    /// The child's object was removed: it leaves the list at <see cref="CompactChildren"/>, with every other child
    /// removed in the same frame, in one pass, so removing many of a long list's children moves the list once.
    /// </summary>
    /// <returns>True for the first child waiting here, so the caller knows this list is to be compacted.</returns>
    internal bool QueueDetach(Transform child)
    {
        if (child.detachPending || child.parentTransform != this) return false;
        child.detachPending = true;
        if (pendingDetaches++ == 0)
        {
            firstPendingDetach = child.siblingIndex;
            return true;
        }
        firstPendingDetach = Math.Min(firstPendingDetach, child.siblingIndex);
        return false;
    }

    void ForgetPendingDetach(Transform child)
    {
        child.detachPending = false;
        pendingDetaches--;
    }

    /// <summary>Takes the children waiting to leave off the list, keeping the order of the rest.</summary>
    internal void CompactChildren()
    {
        if (pendingDetaches == 0 || childList is not { } list) return;
        var write = firstPendingDetach;
        for (var read = firstPendingDetach; read < list.Count; read++)
        {
            var child = list[read];
            if (child.detachPending)
            {
                child.detachPending = false;
                child.siblingIndex = -1;
                continue;
            }
            child.siblingIndex = write;
            list[write++] = child;
        }
        list.RemoveRange(write, list.Count - write);
        pendingDetaches = 0;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }
}
