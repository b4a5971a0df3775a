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
    internal bool filed, inLarge;
    /// <summary>The bounds as the hash's cells hold them.</summary>
    internal Vector3 filedMin, filedMax;
    internal (int x, int y, int z) cellMin, cellMax;
    internal int stamp;
    internal List<Collider>? ignoring;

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
    internal int Id => id != 0 ? id : id = ++lastId;

    /// <summary>The shape at the object's current world pose.</summary>
    internal WorldShape ComputeShape()
    {
        var t = transform;
        var scale = t.lossyScale;
        var rotation = t.rotation;
        var origin = t.position;
        var worldCenter = origin + Vector3.Transform(center * scale, rotation);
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
