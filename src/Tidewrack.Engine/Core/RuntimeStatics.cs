namespace Tidewrack.Engine.Core;

/// <summary>
/// Values the game treats as process-wide (the local player, the list of placed blocks, the message queue),
/// kept per runtime so that several peers can live in one process. One instance per type.
/// </summary>
public sealed class RuntimeStatics
{
    private readonly Dictionary<Type, object> _values = [];

    public T Get<T>()
        where T : class, new()
    {
        if (!_values.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _values[typeof(T)] = value;
        }

        return (T)value;
    }

    public void Set<T>(T value)
        where T : class => _values[typeof(T)] = value;

    public bool TryGet<T>(out T? value)
        where T : class
    {
        if (_values.TryGetValue(typeof(T), out var v))
        {
            value = (T)v;
            return true;
        }

        value = null;
        return false;
    }

    public void Remove<T>()
        where T : class => _values.Remove(typeof(T));
}
