namespace SpiralSquad.Platform;

/// <summary>The scene's physics: bodies, colliders, contacts and queries.</summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Moves bodies by the scaled step and reports new contacts on both sides.</summary>
    internal void Step(float dt)
    {
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask) => 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
    }
}
