namespace SpiralSquad.Platform;

/// <summary>
/// Copies scene geometry into build sources on the main thread. Objects carrying a navigation agent (and
/// everything under them) are never geometry: the crowd walks on the floor, it is not the floor.
/// </summary>
internal sealed class NavSourceCollector
{
    readonly Scene scene;
    readonly List<Renderer> renderers = new(256);
    readonly Dictionary<Transform, NavMeshBuildMarkup> markupByRoot = new(32);

    public NavSourceCollector(Scene scene) => this.scene = scene;

    public void Collect(Transform? root, Bounds? box, int layerMask, NavMeshCollectGeometry geometry, int defaultArea,
        IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        markupByRoot.Clear();
        if (markups is not null)
        {
            for (var i = 0; i < markups.Count; i++)
                if (markups[i].root is Transform t) markupByRoot[t] = markups[i];
        }
        // Collider geometry joins once the physics colliders carry their shapes; until then both kinds read renderers.
        _ = geometry;
        renderers.Clear();
        if (root is not null) root.gameObject.GetComponentsInChildren(renderers);
        else scene.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (!r.enabled || r.IsDestroyed) continue;
            var go = r.gameObject;
            if (!go.activeInHierarchy || (layerMask & (1 << go.layer)) == 0) continue;
            if (!Admit(go.transform, defaultArea, out var area)) continue;
            var source = new NavMeshBuildSource(ShapeOf(r.shape), Matrix4x4.CreateScale(r.size) * go.transform.localToWorldMatrix, area);
            if (box is Bounds b && !source.WorldBounds.Intersects(b)) continue;
            results.Add(source);
        }
        renderers.Clear();
    }

    /// <summary>Applies the nearest area override above the object; false when it or an ancestor is left out.</summary>
    bool Admit(Transform t, int defaultArea, out int area)
    {
        area = defaultArea;
        var areaSet = false;
        for (var at = t; at is not null; at = at.parent)
        {
            if (at.gameObject.GetComponent<NavMeshAgent>() is not null) return false;
            if (markupByRoot.Count == 0 || !markupByRoot.TryGetValue(at, out var m)) continue;
            if (m.ignoreFromBuild) return false;
            if (m.overrideArea && !areaSet)
            {
                area = m.area;
                areaSet = true;
            }
        }
        return true;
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
