namespace SpiralSquad.Platform;

/// <summary>
/// The scene's joined objects by layer, each layer's in the order they joined the scene, so a walk over a few
/// layers (the level's ground pieces) never visits the crowd on the others. Objects on a layer outside 0..31
/// are on none, as no layer mask can hold them.
/// </summary>
internal sealed class LayerIndex
{
    readonly List<GameObject>?[] members = new List<GameObject>?[LayerMask.LayerCount];
    readonly OrderedSlots?[] slots = new OrderedSlots?[LayerMask.LayerCount];
    // Layers whose lists have gaps to close.
    uint withGaps;

    static bool Indexed(int layer) => (uint)layer < LayerMask.LayerCount;

    /// <summary>An object that has just joined the scene: the newest, so it goes at the end of its layer.</summary>
    public void Add(GameObject go)
    {
        var layer = go.layer;
        if (!Indexed(layer)) return;
        go.layerHandle = (slots[layer] ??= new OrderedSlots()).Append();
        (members[layer] ??= new List<GameObject>()).Add(go);
    }

    public void Remove(GameObject go, int layer)
    {
        if (go.layerHandle < 0) return;
        slots[layer]!.Remove(go.layerHandle);
        go.layerHandle = -1;
        withGaps |= 1u << layer;
    }

    /// <summary>A joined object's layer changed from <paramref name="oldLayer"/>: it takes its place among the new layer's by when it joined.</summary>
    public void Move(GameObject go, int oldLayer)
    {
        Remove(go, oldLayer);
        var layer = go.layer;
        if (!Indexed(layer)) return;
        var list = members[layer] ??= new List<GameObject>();
        // The list keeps the objects it took out until its sweep, still in order, so the search may meet them.
        int low = 0, high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (list[mid].sceneOrder < go.sceneOrder) low = mid + 1;
            else high = mid;
        }
        go.layerHandle = (slots[layer] ??= new OrderedSlots()).Insert(low);
        list.Insert(low, go);
    }

    /// <summary>Closes the gaps the objects taken out left.</summary>
    public void Sweep()
    {
        while (withGaps != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(withGaps);
            withGaps &= withGaps - 1;
            slots[layer]!.Sweep(members[layer]!);
        }
    }

    /// <summary>
    /// Components of type T on the active objects of the layers in <paramref name="layerMask"/>, in the order the
    /// objects joined, as a walk over all the scene's objects would find them.
    /// </summary>
    public void FindAll<T>(List<T> results, int layerMask) where T : class
    {
        Sweep();
        Span<int> next = stackalloc int[LayerMask.LayerCount];
        var layers = 0u;
        for (var remaining = (uint)layerMask; remaining != 0; remaining &= remaining - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(remaining);
            if (members[layer] is { Count: > 0 }) layers |= 1u << layer;
        }
        while (layers != 0)
        {
            // The layer whose next object joined first; masks name a layer or two, so a scan beats a heap.
            var first = -1;
            GameObject? earliest = null;
            for (var remaining = layers; remaining != 0; remaining &= remaining - 1)
            {
                var layer = System.Numerics.BitOperations.TrailingZeroCount(remaining);
                var candidate = members[layer]![next[layer]];
                if (earliest is null || candidate.sceneOrder < earliest.sceneOrder)
                {
                    earliest = candidate;
                    first = layer;
                }
            }
            if (++next[first] == members[first]!.Count) layers &= ~(1u << first);
            if (earliest!.IsDestroyed || !earliest.activeInHierarchy) continue;
            earliest.GetComponents(results);
        }
    }
}
