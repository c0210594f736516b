using System.Collections;

namespace Tidewrack.Engine.Objects;

/// <summary>An object's components as a read-only list whose <c>foreach</c> allocates nothing.</summary>
public readonly struct ComponentList(List<Component> items) : IReadOnlyList<Component>
{
    public int Count => items.Count;

    public Component this[int index] => items[index];

    public List<Component>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
