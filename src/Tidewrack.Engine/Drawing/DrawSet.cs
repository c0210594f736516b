using System.Collections;

namespace Tidewrack.Engine.Drawing;

/// <summary>Members in the order they joined; adding twice or removing a stranger does nothing.</summary>
public sealed class DrawSet<T> : IReadOnlyList<T>
    where T : class
{
    private readonly List<T> _items = [];
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => _members.Contains(item);

    /// <summary>Walks the members without allocating (drawing walks these every frame).</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        if (_members.Add(item))
        {
            _items.Add(item);
        }
    }

    internal void Remove(T item)
    {
        if (_members.Remove(item))
        {
            _items.Remove(item);
        }
    }
}
