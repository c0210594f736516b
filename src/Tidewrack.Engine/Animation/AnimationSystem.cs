/*
 * Holds the enabled animators of one runtime and advances them by the clock's frame time.
 * Components join and leave through Add and Remove as they are enabled and disabled. A failure in
 * one is logged and the loop goes on to the next.
 */
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Animation;

/// <summary>Advances every running animator once per frame, after the frame's ticks and routines.</summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly List<IAnimated> _animated = [];
    private readonly GameRuntime _runtime;

    private AnimationSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Order => 100;

    public int Count => _animated.Count;

    internal static AnimationSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(() => new AnimationSystem(runtime));

    internal void Add(IAnimated a)
    {
        // A second entry would advance the same animator twice in a frame.
        if (!_animated.Contains(a))
        {
            _animated.Add(a);
        }
    }

    internal void Remove(IAnimated a) => _animated.Remove(a);

    public void AfterTick()
    {
        var dt = _runtime.Clock.FrameTime;
        // Indexing tolerates animators joining or leaving during Advance, where a foreach would
        // throw.
        for (var i = 0; i < _animated.Count; i++)
        {
            var a = _animated[i];
            try
            {
                a.Advance(dt);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Animation of '{a.OwnerName}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}

internal interface IAnimated
{
    string OwnerName { get; }

    void Advance(float deltaTime);
}
