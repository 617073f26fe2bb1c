using System.Collections;

namespace MotoRua.Engine;

/// <summary>
/// A read-only view of a node's list. `foreach` over it uses the list's own struct enumerator, so walking a
/// node's components or children every frame allocates nothing (an <see cref="IReadOnlyList{T}"/> would box
/// its enumerator on each loop).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    /// <inheritdoc/>
    public int Count => list.Count;

    /// <inheritdoc/>
    public T this[int index] => list[index];

    /// <summary>The list's own enumerator, a struct.</summary>
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
