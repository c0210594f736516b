namespace Tidewrack.Engine.Animation;

/// <summary>A named moment in a clip (seconds from its start) that animators report to their object.</summary>
public readonly record struct ClipEvent(float Time, string Name);

/// <summary>
/// A timed movement of a model, made in code: a function from the time in the clip (seconds) to a pose.
/// Clips are authored once and shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<AnimationPose, float> _sample;

    public AnimationClip(string name, float length, bool loop, Action<AnimationPose, float> sample, params ClipEvent[] events)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Name = name;
        Length = length;
        Loop = loop;
        _sample = sample;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipEvent> Events { get; }

    /// <summary>A clip that holds the rest pose.</summary>
    public static AnimationClip Still(string name = "Still") => new(name, 1f, true, static (_, _) => { });

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the clip (wrapped when it loops, held at the end when not).</summary>
    public void Sample(AnimationPose pose, float time)
    {
        var t = Loop ? PositiveModulo(time, Length) : Math.Clamp(time, 0f, Length);
        _sample(pose, t);
    }

    private static float PositiveModulo(float v, float m)
    {
        var r = v % m;
        return r < 0 ? r + m : r;
    }
}
