namespace SpiralSquad.Platform;

/// <summary>A solid contact as the receiving side sees it.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.gameObject.tag;
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
}
