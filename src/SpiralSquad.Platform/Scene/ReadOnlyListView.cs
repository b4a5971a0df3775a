using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>
/// A read-only view of an engine list whose foreach allocates nothing (the list's own struct enumerator),
/// unlike a foreach over <see cref="IReadOnlyList{T}"/>, which boxes one every time.
/// </summary>
public sealed class ReadOnlyListView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
