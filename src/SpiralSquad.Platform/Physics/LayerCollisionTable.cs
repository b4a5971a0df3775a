namespace SpiralSquad.Platform;

/// <summary>
/// Which layers make contacts with which: every pair of layers meets unless it is set apart. Content declares
/// the game's table (bullets among themselves, a side with its own bullets); each scene's physics holds its own.
/// Pairs set apart are never even gathered as candidates, so a crowd of bullets costs nothing among itself.
/// </summary>
public sealed class LayerCollisionTable
{
    /// <summary>Bit m of entry n: layers n and m make no contacts.</summary>
    readonly int[] apart = new int[LayerMask.LayerCount];

    /// <summary>Sets layers <paramref name="a"/> and <paramref name="b"/> apart (or lets them meet again).</summary>
    public void Ignore(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            apart[a] |= 1 << b;
            apart[b] |= 1 << a;
        }
        else
        {
            apart[a] &= ~(1 << b);
            apart[b] &= ~(1 << a);
        }
    }

    public bool Meets(int a, int b) =>
        a is >= 0 and < LayerMask.LayerCount && b is >= 0 and < LayerMask.LayerCount && (apart[a] & (1 << b)) == 0;

    /// <summary>The layers that make contacts with <paramref name="layer"/> (0 to 31).</summary>
    public int MaskOf(int layer) => ~apart[layer & 31];

    /// <summary>Makes this table the same as <paramref name="source"/>.</summary>
    public void CopyFrom(LayerCollisionTable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Array.Copy(source.apart, apart, apart.Length);
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
    }
}
