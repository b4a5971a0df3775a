namespace SpiralSquad.Platform;

/// <summary>
/// Makes an object and the colliders under it a moving body. A dynamic body moves by its velocity, falls
/// with gravity and is stopped by solid colliders; a kinematic body goes where its transform is put (or
/// <see cref="MovePosition"/>) and is swept from where it was at the last step, so fast movers do not skip thin colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A kinematic body goes only where it is put; its velocity is not used.</summary>
    public bool isKinematic;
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
    /// <summary>Set after the body's first step: until then where it was put is a placement, not a move.</summary>
    internal bool stepped;
    internal Vector3 stepStart, stepEnd;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;

    public Vector3 velocity
    {
        get => linearVelocity;
        set => linearVelocity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Vector3.Zero;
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

    internal bool IsDynamic => !isKinematic;

    internal override void OnLiveChanged(bool live)
    {
        if (live && world is null && !IsDestroyed) gameObject.scene?.Physics.AddBody(this);
        else if (!live) world?.RemoveBody(this);
    }

    internal override void OnRemovedFromScene(Scene scene) => world?.RemoveBody(this);
}
