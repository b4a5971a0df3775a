using System.Runtime.InteropServices;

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
    // Most bodies carry one collider: it sits in a field, and a list is made only when a second one comes.
    Collider? soleCollider;
    List<Collider>? colliderList;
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

    /// <summary>The colliders that move with this body; the physics world keeps them, and nothing may change them while a span is held.</summary>
    internal ReadOnlySpan<Collider> Colliders =>
        colliderList is { } list ? CollectionsMarshal.AsSpan(list) : soleCollider is null ? default : new ReadOnlySpan<Collider>(ref soleCollider);

    internal void AddCollider(Collider c)
    {
        if (colliderList is { } list) list.Add(c);
        else if (soleCollider is null) soleCollider = c;
        else
        {
            colliderList = [soleCollider, c];
            soleCollider = null;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (soleCollider == c) soleCollider = null;
        else colliderList?.Remove(c);
    }

    internal void ClearColliders()
    {
        soleCollider = null;
        colliderList?.Clear();
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live && world is null && !IsDestroyed) gameObject.scene?.Physics.AddBody(this);
        else if (!live) world?.RemoveBody(this);
    }

    internal override void OnRemovedFromScene(Scene scene) => world?.RemoveBody(this);
}
