using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// Copies static level geometry into build sources on the main thread. What moves is never geometry, nor
/// anything under it: agents (the crowd walks on the floor, it is not the floor), rigid bodies (bullets,
/// thrown things, pushed enemies) and particle effects. Given tags, only objects carrying one of them, or
/// hanging under one that does, count: that keeps out pickups and whatever else merely stands on the ground.
/// </summary>
internal sealed class NavSourceCollector
{
    readonly Scene scene;
    readonly List<Renderer> renderers = new(256);
    readonly List<Collider> colliders = new(256);
    readonly Dictionary<Transform, NavMeshBuildMarkup> markupByRoot = new(32);
    IReadOnlyList<string>? wantedTags;

    public NavSourceCollector(Scene scene) => this.scene = scene;

    public void Collect(Transform? root, Bounds? box, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, IReadOnlyList<string>? tags, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        wantedTags = tags is { Count: > 0 } ? tags : null;
        markupByRoot.Clear();
        if (markups is not null)
        {
            for (var i = 0; i < markups.Count; i++)
                if (markups[i].root is Transform t) markupByRoot[t] = markups[i];
        }
        if (geometry == NavMeshCollectGeometry.PhysicsColliders) CollectColliders(root, box, layerMask, defaultArea, results);
        else CollectRenderers(root, box, layerMask, defaultArea, results);
    }

    void CollectRenderers(Transform? root, Bounds? box, int layerMask, int defaultArea, List<NavMeshBuildSource> results)
    {
        renderers.Clear();
        if (root is not null) root.gameObject.GetComponentsInChildren(renderers);
        else scene.FindAllOnLayers(renderers, layerMask);
        foreach (var r in renderers)
        {
            if (!r.enabled || r.IsDestroyed) continue;
            var go = r.gameObject;
            if (!go.activeInHierarchy || !new LayerMask(layerMask).Contains(go.layer)) continue;
            var first = results.Count;
            Add(new NavMeshBuildSource(ShapeOf(r.shape), Matrix4x4.CreateScale(r.size) * go.transform.localToWorldMatrix, defaultArea), box, results);
            Settle(go.transform, defaultArea, results, first);
        }
        renderers.Clear();
    }

    void CollectColliders(Transform? root, Bounds? box, int layerMask, int defaultArea, List<NavMeshBuildSource> results)
    {
        colliders.Clear();
        if (root is not null) root.gameObject.GetComponentsInChildren(colliders);
        else scene.FindAllOnLayers(colliders, layerMask);
        foreach (var c in colliders)
        {
            // Triggers are volumes things pass through, not ground or walls.
            if (!c.enabled || c.isTrigger || c.IsDestroyed) continue;
            var go = c.gameObject;
            if (!go.activeInHierarchy || !new LayerMask(layerMask).Contains(go.layer)) continue;
            var first = results.Count;
            var shape = c.ComputeShape();
            switch (shape.kind)
            {
                case ShapeKind.Box:
                    var box3 = Matrix4x4.CreateScale(shape.halfExtents * 2f) * Matrix4x4.CreateFromQuaternion(shape.rotation) * Matrix4x4.CreateTranslation(shape.center);
                    Add(new NavMeshBuildSource(NavMeshBuildSourceShape.Box, box3, defaultArea), box, results);
                    break;
                case ShapeKind.Sphere:
                    Add(Ball(shape.center, shape.radius, defaultArea), box, results);
                    break;
                default:
                    // A capsule is its core column plus a ball at each end.
                    var axis = shape.p1 - shape.p0;
                    var length = axis.Length();
                    if (length > 1e-5f)
                    {
                        var turn = FromUpTo(axis / length);
                        var column = Matrix4x4.CreateScale(shape.radius * 2f, length, shape.radius * 2f) * Matrix4x4.CreateFromQuaternion(turn) *
                                     Matrix4x4.CreateTranslation((shape.p0 + shape.p1) * 0.5f);
                        Add(new NavMeshBuildSource(NavMeshBuildSourceShape.Cylinder, column, defaultArea), box, results);
                        Add(Ball(shape.p1, shape.radius, defaultArea), box, results);
                    }
                    Add(Ball(shape.p0, shape.radius, defaultArea), box, results);
                    break;
            }
            Settle(go.transform, defaultArea, results, first);
        }
        colliders.Clear();
    }

    /// <summary>
    /// Keeps the sources from <paramref name="first"/> on, with their area, only if the object is admitted; asked only
    /// once they are known to reach into the box, since most of the level's pieces lie outside it.
    /// </summary>
    void Settle(Transform t, int defaultArea, List<NavMeshBuildSource> results, int first)
    {
        if (results.Count == first) return;
        if (!Admit(t, defaultArea, out var area))
        {
            results.RemoveRange(first, results.Count - first);
            return;
        }
        if (area == defaultArea) return;
        var span = CollectionsMarshal.AsSpan(results);
        for (var i = first; i < span.Length; i++) span[i].area = area;
    }

    static NavMeshBuildSource Ball(Vector3 center, float radius, int area) =>
        NavMeshBuildSource.Create(NavMeshBuildSourceShape.Sphere, center, new Vector3(radius * 2f), area);

    static void Add(NavMeshBuildSource source, Bounds? box, List<NavMeshBuildSource> results)
    {
        if (box is Bounds b && !source.WorldBounds.Intersects(b)) return;
        results.Add(source);
    }

    /// <summary>The shortest rotation taking +y to <paramref name="direction"/> (a unit vector).</summary>
    static Quaternion FromUpTo(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Applies the nearest area override above the object; false when it or an ancestor moves or is left out,
    /// or when tags are wanted and none of them is on it or above it.
    /// </summary>
    bool Admit(Transform t, int defaultArea, out int area)
    {
        area = defaultArea;
        var areaSet = false;
        var tagged = wantedTags is null;
        for (var at = t; at is not null; at = at.parent)
        {
            var go = at.gameObject;
            if (Moves(go)) return false;
            if (!tagged && HasWantedTag(go)) tagged = true;
            if (markupByRoot.Count == 0 || !markupByRoot.TryGetValue(at, out var m)) continue;
            if (m.ignoreFromBuild) return false;
            if (m.overrideArea && !areaSet)
            {
                area = m.area;
                areaSet = true;
            }
        }
        return tagged;
    }

    static bool Moves(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is NavMeshAgent or Rigidbody or ParticleEffect && !components[i].IsDestroyed) return true;
        return false;
    }

    bool HasWantedTag(GameObject go)
    {
        for (var i = 0; i < wantedTags!.Count; i++)
            if (go.CompareTag(wantedTags[i])) return true;
        return false;
    }

    static NavMeshBuildSourceShape ShapeOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => NavMeshBuildSourceShape.Box,
        PrimitiveShape.Sphere => NavMeshBuildSourceShape.Sphere,
        PrimitiveShape.Capsule => NavMeshBuildSourceShape.Capsule,
        PrimitiveShape.Plane => NavMeshBuildSourceShape.Plane,
        _ => NavMeshBuildSourceShape.Cylinder,
    };
}
