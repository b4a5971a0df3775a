using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The spatial hash's cells by key: open addressing with linear probing at most half full, and removal by
/// shifting the following entries back, so a search for an empty cell (most cells a query looks at) stops at
/// the first free slot and no tombstones build up. Beside each key it keeps the layers filed in the cell, so a
/// search for other layers (a trigger over the ground tiles) is turned away without reading the cell at all.
/// </summary>
internal sealed class CellTable
{
    long[] keys = new long[1024];
    SpatialCell?[] cells = new SpatialCell?[1024];
    // Layer bits of every entry filed in the cell since it was added; entries that left may keep theirs.
    int[] layers = new int[1024];
    int count;
    int shift = 64 - 10;

    public int Count => count;

    // Inlined into the searches, which look up a cell or two per collider every step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public SpatialCell? Find(long key)
    {
        var mask = keys.Length - 1;
        for (var i = Slot(key); ; i = (i + 1) & mask)
        {
            var cell = cells[i];
            if (cell is null || keys[i] == key) return cell;
        }
    }

    /// <summary>The cell under the key, unless it holds none of <paramref name="wantedLayers"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public SpatialCell? Find(long key, int wantedLayers)
    {
        var mask = keys.Length - 1;
        for (var i = Slot(key); ; i = (i + 1) & mask)
        {
            var cell = cells[i];
            if (cell is null) return null;
            if (keys[i] == key) return (layers[i] & wantedLayers) != 0 ? cell : null;
        }
    }

    /// <summary>Notes that entries on <paramref name="layerBits"/> were filed in the cell under the key, which it holds.</summary>
    public void AddLayers(long key, int layerBits)
    {
        var mask = keys.Length - 1;
        for (var i = Slot(key); cells[i] is not null; i = (i + 1) & mask)
        {
            if (keys[i] != key) continue;
            layers[i] |= layerBits;
            return;
        }
    }

    /// <summary>Adds a cell under a key it does not hold yet.</summary>
    public void Add(long key, SpatialCell cell) => Add(key, cell, 0);

    void Add(long key, SpatialCell cell, int cellLayers)
    {
        if (2 * (count + 1) > keys.Length) Grow();
        var mask = keys.Length - 1;
        var i = Slot(key);
        while (cells[i] is not null) i = (i + 1) & mask;
        keys[i] = key;
        cells[i] = cell;
        layers[i] = cellLayers;
        count++;
    }

    public void Remove(long key)
    {
        var mask = keys.Length - 1;
        var i = Slot(key);
        while (true)
        {
            if (cells[i] is null) return;
            if (keys[i] == key) break;
            i = (i + 1) & mask;
        }
        // Shift back every entry of the run after the hole that would no longer be found past it.
        var j = i;
        while (true)
        {
            j = (j + 1) & mask;
            if (cells[j] is null) break;
            var home = Slot(keys[j]);
            // Found from its home without passing the hole: it stays.
            var stranded = i <= j ? home <= i || home > j : home <= i && home > j;
            if (!stranded) continue;
            keys[i] = keys[j];
            cells[i] = cells[j];
            layers[i] = layers[j];
            i = j;
        }
        cells[i] = null;
        layers[i] = 0;
        count--;
    }

    /// <summary>Every cell, handed to <paramref name="visit"/>, and the table left empty.</summary>
    public void Drain(Action<SpatialCell> visit)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } cell) continue;
            cells[i] = null;
            layers[i] = 0;
            visit(cell);
        }
        count = 0;
    }

    int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    void Grow()
    {
        var oldKeys = keys;
        var oldCells = cells;
        var oldLayers = layers;
        keys = new long[oldKeys.Length * 2];
        cells = new SpatialCell?[oldKeys.Length * 2];
        layers = new int[oldKeys.Length * 2];
        shift--;
        count = 0;
        for (var i = 0; i < oldKeys.Length; i++)
            if (oldCells[i] is { } cell) Add(oldKeys[i], cell, oldLayers[i]);
    }
}
