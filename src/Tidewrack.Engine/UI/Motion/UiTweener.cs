/*
 * Advances the tweens of one element by the frame time in each Tick. Start stops and removes a
 * running tween of the same kind before adding the new one, so the list holds at most one per
 * kind; finished tweens leave it after the tick's loop.
 */
namespace Tidewrack.Engine.UI;

/// <summary>Runs the tweens of one element every frame in game time; added by <see cref="UiTweens"/> when needed.</summary>
public sealed class UiTweener : UiElement
{
    private readonly List<UiTween> _running = [];

    public IReadOnlyList<UiTween> Running => _running;

    internal UiTween Start(UiTween tween)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Kind == tween.Kind)
            {
                _running[i].Stop();
                _running.RemoveAt(i);
            }
        }

        _running.Add(tween);
        return tween;
    }

    public void StopAll()
    {
        foreach (var t in _running)
        {
            t.Stop();
        }

        _running.Clear();
    }

    protected override void Tick()
    {
        var dt = Runtime.Clock.FrameTime;
        // Loops over a copy, because a tween's callbacks may start or stop tweens here and so
        // change the list.
        foreach (var tween in _running.ToArray())
        {
            try
            {
                tween.Advance(dt);
            }
            catch (Exception ex)
            {
                tween.Stop();
                Runtime.Log.Error($"A tween on '{Object.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        _running.RemoveAll(static t => t.IsDone);
    }
}
