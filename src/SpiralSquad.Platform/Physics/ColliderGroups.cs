using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// A set of collider groups: for each kind of collider (static or moving with a body, solid or trigger) a
/// mask of layers. The spatial hash keeps each group's entries apart in every cell, so a gather or query
/// walks only the groups it asks for.
/// </summary>
[InlineArray(KindCount)]
internal struct ColliderGroups
{
    public const int KindCount = 4;
    public const int MovingKind = 1;
    public const int TriggerKind = 2;

    int layers;

    /// <summary>The group of a collider: its kind times 32 plus its layer.</summary>
    public static int Of(int layer, bool moving, bool trigger) => ((moving ? MovingKind : 0) | (trigger ? TriggerKind : 0)) << 5 | (layer & 31);

    public static int LayerOf(int group) => group & 31;

    public static int KindOf(int group) => group >> 5;

    /// <summary>Every kind on the layers of <paramref name="layerMask"/>.</summary>
    public static ColliderGroups AllKinds(int layerMask)
    {
        var g = new ColliderGroups();
        g[0] = layerMask;
        g[MovingKind] = layerMask;
        g[TriggerKind] = layerMask;
        g[MovingKind | TriggerKind] = layerMask;
        return g;
    }

    public readonly bool Contains(int group) => (this[group >> 5] & (1 << (group & 31))) != 0;
}
