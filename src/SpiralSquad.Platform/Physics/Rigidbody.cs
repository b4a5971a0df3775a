namespace SpiralSquad.Platform;

/// <summary>
/// Makes an object and the colliders under it a moving body. A dynamic body moves by its velocity, falls
/// with gravity and is stopped by solid colliders; a kinematic body goes where its transform is put (or
/// <see cref="MovePosition"/>) and is swept from where it was at the last step, so fast movers do not skip thin colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] bool kinematic;
    public bool useGravity = true;
    /// <summary>Linear damping per second: each step multiplies the velocity by 1 / (1 + drag·Δ).</summary>
    public float drag;
    /// <summary>Shares the push-out between two dynamic bodies.</summary>
    public float mass = 1f;

    Vector3 linearVelocity;

    // World bookkeeping, never copied into instances.
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal readonly List<Collider> colliders = new(2);
    internal Vector3 previousPosition;
    internal Vector3 stepStart, stepEnd;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;

    public Vector3 velocity
    {
        get => linearVelocity;
        set => linearVelocity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Vector3.Zero;
    }

    /// <summary>Switching to kinematic drops the velocity; a kinematic body moves only where it is put.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (value && !kinematic) linearVelocity = Vector3.Zero;
            kinematic = value;
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step, sweeping a kinematic body along the way.</summary>
    public void MovePosition(Vector3 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    internal bool IsDynamic => !kinematic;

    internal override void OnLiveChanged(bool live)
    {
        if (live && world is null && !IsDestroyed) gameObject.scene?.Physics.AddBody(this);
        else if (!live) world?.RemoveBody(this);
    }

    internal override void OnRemovedFromScene(Scene scene) => world?.RemoveBody(this);
}
