namespace SpiralSquad.Platform;

/// <summary>The current scene's physics queries, as game components call them.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    static PhysicsWorld W => Scene.Current.Physics;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Colliders overlapping the sphere, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers) =>
        W.OverlapSphere(center, radius, results, layerMask);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
}
