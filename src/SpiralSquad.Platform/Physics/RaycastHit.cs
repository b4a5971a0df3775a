namespace SpiralSquad.Platform;

/// <summary>What a ray cast hit: the collider, the point, the surface normal and the distance.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
}
