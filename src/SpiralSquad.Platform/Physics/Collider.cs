namespace SpiralSquad.Platform;

/// <summary>
/// Base of sphere, box and capsule colliders. A collider takes part in physics while its object is live and
/// it is enabled; its layer is its object's layer. A collider under a <see cref="Rigidbody"/> (on the same
/// object or an ancestor) moves with that body.
/// </summary>
public abstract class Collider : Component
{
    static int lastId;

    public bool isTrigger;
    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 center;
    [SerializeField] bool enabledSelf = true;

    bool objectLive;
    int id;

    // World bookkeeping, never copied into instances.
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    /// <summary>Changes at every registration, so contacts from an earlier life never count as still touching.</summary>
    internal int serial;
    internal Rigidbody? body;
    internal WorldShape shape;
    /// <summary>From the shape's pose at the end of the last step back to where it started that step.</summary>
    internal Vector3 sweep;
    internal Vector3 boundsMin, boundsMax;
    /// <summary>Filed in the spatial hash (colliders without a body); too large for cells, in the hash or the moving grid.</summary>
    internal bool filed, inLarge;
    /// <summary>Its entry in the moving grid this step, when it moves with a body.</summary>
    internal int movingEntry = -1;
    /// <summary>How the spatial hash holds it, made at its first filing there.</summary>
    internal HashFiling? filing;
    /// <summary>Kind and layer (<see cref="ColliderGroups.Of"/>) as of the last filing.</summary>
    internal int group;
    internal int stamp;
    /// <summary>What the pose was made of when the shape was last computed: a static collider is filed again only when one of these changes.</summary>
    internal int filedPoseVersion;
    internal Vector3 filedCenter;
    internal Vector4 filedDimensions;
    /// <summary>Colliders this one was set to ignore; may hold pairs since lifted, which are dropped as the list grows.</summary>
    internal List<Collider>? ignoring;
    /// <summary>How many ignore pairs with this collider are in force.</summary>
    internal int ignoreCount;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Refresh();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body;

    /// <summary>World-space box around the shape at the object's current pose.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>Process-wide identity for ignore pairs, given on first use.</summary>
    internal int Id => id != 0 ? id : id = Interlocked.Increment(ref lastId);

    internal int CurrentGroup => ColliderGroups.Of(gameObject.layer, body is not null, isTrigger);

    /// <summary>Whether the pose, the shape's settings, the layer or the trigger flag changed since <see cref="RecordPose"/>.</summary>
    internal bool ChangedSinceRecorded() => ShapeChangedSinceRecorded() || CurrentGroup != group;

    /// <summary>Whether <see cref="shape"/> may no longer be the shape at the object's pose: the pose or the shape's settings changed since <see cref="RecordPose"/>.</summary>
    internal bool ShapeChangedSinceRecorded() =>
        transform.PoseChangedSince(filedPoseVersion) || center != filedCenter || Dimensions != filedDimensions;

    /// <summary>Notes what <see cref="shape"/>, just computed at the object's pose, was made of.</summary>
    internal void RecordPose()
    {
        filedPoseVersion = transform.PoseVersion;
        filedCenter = center;
        filedDimensions = Dimensions;
    }

    /// <summary><see cref="shape"/> was moved off the object's pose (a dynamic body's step): the record no longer vouches for it.</summary>
    internal void ForgetPose() => filedPoseVersion = NoPose;

    const int NoPose = int.MinValue;

    /// <summary>The shape's own settings (radius, size, height, axis), so a change to them is seen.</summary>
    private protected abstract Vector4 Dimensions { get; }

    /// <summary>The shape at the object's current world pose.</summary>
    internal WorldShape ComputeShape()
    {
        var t = transform;
        var scale = t.lossyScale;
        var rotation = t.rotation;
        var origin = t.position;
        // Most colliders sit at their object's origin: nothing to turn.
        var worldCenter = center == Vector3.Zero ? origin : origin + Vector3.Transform(center * scale, rotation);
        return Shape(worldCenter, rotation, Vector3.Abs(scale));
    }

    /// <summary>The shape at <paramref name="worldCenter"/> with the object's rotation and absolute scale.</summary>
    private protected abstract WorldShape Shape(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    internal override void OnLiveChanged(bool live)
    {
        objectLive = live;
        Refresh();
    }

    internal override void OnRemovedFromScene(Scene scene)
    {
        objectLive = false;
        Refresh();
        scene.Physics.ForgetIgnores(this);
    }

    void Refresh()
    {
        var wanted = objectLive && enabledSelf && !IsDestroyed;
        if (wanted == world is not null) return;
        if (wanted) gameObject.scene?.Physics.Add(this);
        else world!.Remove(this);
    }
}
