namespace SpiralSquad.Platform;

/// <summary>
/// A new solid contact as the receiving side sees it: the other collider, the contact point and the
/// surface normal pointing towards the receiver. The engine reuses one instance; read it during the call.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.gameObject.tag;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
}
