/*
 * Keeps playbacks by clip name and runs at most one at a time. Play rewinds and selects a
 * playback, then the animation system calls Advance each frame while the component is enabled.
 * Advance moves the time, samples the clip into a reused pose and applies it to the object.
 */
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Animation;

/// <summary>Plays single named clips on a model, each at its own speed (a turning wheel, a shark's swim).</summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private readonly Dictionary<string, ClipPlayback> _clips = new(StringComparer.Ordinal);
    private readonly AnimationPose _pose = new();
    private PoseApplier? _applier;

    public ClipPlayback? Playing { get; private set; }

    public bool IsPlaying => Playing is not null;

    string IAnimated.OwnerName => Object.Name;

    public ClipPlayback this[string name] => _clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"'{Object.Name}' has no clip '{name}'.");

    public ClipPlayback Add(AnimationClip clip)
    {
        var playback = new ClipPlayback(clip);
        // A clip with a name already present replaces the earlier playback.
        _clips[clip.Name] = playback;
        return playback;
    }

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var playback))
        {
            Runtime.Log.Error($"'{Object.Name}' has no clip '{name}' to play.");
            return false;
        }

        playback.Time = 0f;
        Playing = playback;
        return true;
    }

    public void Stop() => Playing = null;

    public void Advance(float deltaTime)
    {
        if (Playing is not { } p)
        {
            return;
        }

        // Time keeps growing past the length of a looping clip; Sample does the wrapping.
        p.Time += deltaTime * p.Speed;
        _applier ??= new PoseApplier(Object);
        _pose.Clear();
        p.Clip.Sample(_pose, p.Time);
        _applier.Apply(_pose);
        // Tested after the pose is applied, so a one-shot clip shows its end pose (Sample clamps
        // the time) before playback stops.
        if (!p.Clip.Loop && p.Time >= p.Clip.Length)
        {
            Playing = null;
        }
    }

    protected override void OnEnabled() => AnimationSystem.Of(Runtime).Add(this);

    protected override void OnDisabled() => AnimationSystem.Of(Runtime).Remove(this);
}

/// <summary>A clip on a <see cref="ClipPlayer"/> with its speed and current time in seconds.</summary>
public sealed class ClipPlayback(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;

    public float Speed { get; set; } = 1f;

    public float Time { get; set; }
}
