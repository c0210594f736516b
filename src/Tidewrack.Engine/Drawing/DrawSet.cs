using System.Collections;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Members in the order they joined; adding twice or removing a stranger does nothing. A removal only leaves a
/// hole, closed up the next time the members are read, so hiding a thousand raft blocks at once costs a thousand
/// look-ups and one pass rather than a thousand shifts of the whole list.
/// </summary>
public sealed class DrawSet<T> : IReadOnlyList<T>
    where T : class
{
    // A removed member's slot holds null until the holes are closed.
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count
    {
        get
        {
            CloseHoles();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            CloseHoles();
            return _items[index];
        }
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Walks the members without allocating (drawing walks these every frame).</summary>
    public List<T>.Enumerator GetEnumerator()
    {
        CloseHoles();
        return _items.GetEnumerator();
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Add(T item)
    {
        if (_index.TryAdd(item, _items.Count))
        {
            _items.Add(item);
        }
    }

    internal void Remove(T item)
    {
        if (_index.Remove(item, out var at))
        {
            _items[at] = null!;
            _holes++;
        }
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item is null)
            {
                continue;
            }

            _items[kept] = item;
            _index[item] = kept;
            kept++;
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
