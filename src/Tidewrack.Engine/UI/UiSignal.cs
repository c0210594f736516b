using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Listeners of a control's event (a click, a changed value). Unlike a plain event, the owner of a control
/// can replace every listener at once (<see cref="Set"/>). A listener that throws is logged; the others still run.
/// </summary>
public sealed class UiSignal
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void Add(Action listener) => _listeners.Add(listener);

    public void Remove(Action listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    /// <summary>Makes <paramref name="listener"/> the only listener.</summary>
    public void Set(Action listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
    }

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (GameRuntime.CurrentOrNull is not null)
            {
                GameRuntime.Current.Log.Error($"A UI listener failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
    }
}

/// <summary>Listeners that receive a value (the new text, the toggle's state, the slider's value).</summary>
public sealed class UiSignal<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void Add(Action<T> listener) => _listeners.Add(listener);

    public void Remove(Action<T> listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    public void Set(Action<T> listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
    }

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex) when (GameRuntime.CurrentOrNull is not null)
            {
                GameRuntime.Current.Log.Error($"A UI listener failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
    }
}
