namespace Tidewrack.Engine.UI;

/// <summary>What a tween changes; a new tween of the same kind on the same element replaces the running one.</summary>
public enum UiTweenKind
{
    Fade,
    Scale,
    Move,
    Colour,
    Panel,
}

/// <summary>One running change of a value over game time, started through <see cref="UiTweens"/>.</summary>
public sealed class UiTween
{
    private readonly Action<float> _apply;
    private readonly List<Action> _completed = [];

    internal UiTween(UiTweenKind kind, float duration, UiEase ease, Action<float> apply)
    {
        Kind = kind;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        _apply = apply;
    }

    public UiTweenKind Kind { get; }

    public float Duration { get; }

    public UiEase Ease { get; }

    /// <summary>Seconds of game time run so far.</summary>
    public float Elapsed { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Stopped before its end (replaced or stopped by hand); completion listeners are not called.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Calls <paramref name="action"/> once the tween has reached its end value.</summary>
    public UiTween OnComplete(Action action)
    {
        if (IsDone && !WasStopped)
        {
            action();
        }
        else
        {
            _completed.Add(action);
        }

        return this;
    }

    /// <summary>Stops here, or jumps to the end value first (then completion listeners run).</summary>
    public void Stop(bool jumpToEnd = false)
    {
        if (IsDone)
        {
            return;
        }

        if (jumpToEnd)
        {
            Elapsed = Duration;
            _apply(1f);
            Finish();
            return;
        }

        IsDone = true;
        WasStopped = true;
    }

    /// <summary>Runs <paramref name="seconds"/> more; true once at its end.</summary>
    internal bool Advance(float seconds)
    {
        if (IsDone)
        {
            return true;
        }

        Elapsed = MathF.Min(Duration, Elapsed + seconds);
        var linear = Duration <= 0f || Elapsed >= Duration - 1e-6f ? 1f : Elapsed / Duration;
        _apply(linear >= 1f ? 1f : UiEasing.Apply(Ease, linear));
        if (linear >= 1f)
        {
            Finish();
        }

        return IsDone;
    }

    private void Finish()
    {
        IsDone = true;
        foreach (var action in _completed)
        {
            action();
        }
    }
}
