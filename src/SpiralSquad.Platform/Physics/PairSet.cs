namespace SpiralSquad.Platform;

/// <summary>
/// A set of pair keys emptied in constant time, for the contacts of one step: open addressing, each slot
/// marked with the round that filled it, so clearing moves to the next round instead of wiping the table.
/// </summary>
internal sealed class PairSet
{
    long[] keys = new long[1024];
    int[] rounds = new int[1024];
    int round = 1;
    int count;
    int shift = 64 - 10;

    public int Count => count;

    public void Clear()
    {
        count = 0;
        if (++round != int.MaxValue) return;
        Array.Clear(rounds);
        round = 1;
    }

    /// <summary>False when the key was in already.</summary>
    public bool Add(long key)
    {
        if (2 * (count + 1) > keys.Length) Grow();
        var mask = keys.Length - 1;
        for (var i = Slot(key); ; i = (i + 1) & mask)
        {
            if (rounds[i] != round)
            {
                keys[i] = key;
                rounds[i] = round;
                count++;
                return true;
            }
            if (keys[i] == key) return false;
        }
    }

    public bool Contains(long key)
    {
        var mask = keys.Length - 1;
        for (var i = Slot(key); rounds[i] == round; i = (i + 1) & mask)
            if (keys[i] == key) return true;
        return false;
    }

    int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    void Grow()
    {
        var oldKeys = keys;
        var oldRounds = rounds;
        keys = new long[oldKeys.Length * 2];
        rounds = new int[oldKeys.Length * 2];
        shift--;
        var live = round;
        round = 1;
        count = 0;
        for (var i = 0; i < oldKeys.Length; i++)
            if (oldRounds[i] == live) Add(oldKeys[i]);
    }
}
