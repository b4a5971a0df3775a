namespace SpiralSquad.Platform;

/// <summary>A new contact found during a step, told to both sides once the step's bookkeeping is done.</summary>
internal struct PendingContact
{
    public Collider a, b;
    public Rigidbody? bodyA, bodyB;
    public bool trigger;
    /// <summary>Points from b towards a.</summary>
    public Vector3 normal;
    public Vector3 point;
}
