using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>Finding handlers and sending events to them; game code can send its own (a control passing a release on).</summary>
public static class UiEvents
{
    /// <summary>The first object, from <paramref name="from"/> up through its parents, with a running component of type <typeparamref name="THandler"/>.</summary>
    public static SceneObject? FindHandler<THandler>(SceneObject? from)
        where THandler : class
    {
        for (var o = from; o is not null; o = o.Transform.Parent?.Object)
        {
            if (!o.IsDestroyed && Has<THandler>(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every running component of the type on the object; false when there was none.</summary>
    public static bool Send<THandler>(SceneObject? target, Action<THandler> call)
        where THandler : class
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var sent = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not THandler handler || !c.IsRunning)
            {
                continue;
            }

            sent = true;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                target.Runtime.Log.Error($"{c.GetType().Name} on '{target.Name}' failed on a {typeof(THandler).Name} event: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }

        return sent;
    }

    private static bool Has<THandler>(SceneObject o)
        where THandler : class
    {
        foreach (var c in o.Components)
        {
            if (c is THandler && c.IsRunning)
            {
                return true;
            }
        }

        return false;
    }
}
