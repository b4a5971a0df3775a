using System.Numerics;

namespace SpiralSquad.Platform;

/// <summary>
/// One bit per slot of an ordered list, so a walk over the list finds the next slot with work 64 slots at a time.
/// The next set bit is looked up afresh at each step: a hook run at one slot may set or clear later ones.
/// </summary>
internal sealed class SlotBits
{
    ulong[] words = new ulong[16];

    public bool this[int slot]
    {
        get => (words[slot >> 6] & (1UL << slot)) != 0;
        set
        {
            var mask = 1UL << slot;
            if (value) words[slot >> 6] |= mask;
            else words[slot >> 6] &= ~mask;
        }
    }

    /// <summary>Makes room for slots below <paramref name="count"/>.</summary>
    public void Reserve(int count)
    {
        var needed = (count + 63) >> 6;
        if (needed > words.Length) Array.Resize(ref words, Math.Max(needed, words.Length * 2));
    }

    /// <summary>The first set slot at or after <paramref name="from"/> and below <paramref name="end"/>, or -1.</summary>
    public int Next(int from, int end)
    {
        if (from >= end) return -1;
        var w = from >> 6;
        var last = (end - 1) >> 6;
        // Shifting by the slot (C# masks the count to 0..63) clears the bits before it in its word.
        var word = words[w] & (ulong.MaxValue << from);
        while (word == 0)
        {
            if (++w > last) return -1;
            word = words[w];
        }
        var slot = (w << 6) | BitOperations.TrailingZeroCount(word);
        return slot < end ? slot : -1;
    }

    /// <summary>The first clear slot at or after <paramref name="from"/> and below <paramref name="end"/>, or -1.</summary>
    public int NextClear(int from, int end)
    {
        if (from >= end) return -1;
        var w = from >> 6;
        var last = (end - 1) >> 6;
        var word = ~words[w] & (ulong.MaxValue << from);
        while (word == 0)
        {
            if (++w > last) return -1;
            word = ~words[w];
        }
        var slot = (w << 6) | BitOperations.TrailingZeroCount(word);
        return slot < end ? slot : -1;
    }

    /// <summary>Clears the slots from <paramref name="from"/> up to, not including, <paramref name="end"/>.</summary>
    public void ClearRange(int from, int end)
    {
        for (var slot = from; slot < end; slot++)
        {
            if ((slot & 63) == 0 && end - slot >= 64)
            {
                words[slot >> 6] = 0;
                slot += 63;
                continue;
            }
            this[slot] = false;
        }
    }
}
