using System.Collections;

namespace Jigsaw.Platform;

/// <summary>A read-only window on a list whose foreach uses the list's struct enumerator, so walking
/// children and components each frame allocates nothing (an <see cref="IReadOnlyList{T}"/> property
/// boxes its enumerator on every foreach).</summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    public T[] ToArray() => _list.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
