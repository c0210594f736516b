namespace Tidewrack.Engine.Routines;

/// <summary>What a timer routine yields to pause. Yielding null waits one frame.</summary>
public abstract class WaitInstruction
{
}

public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitEndOfFrame : WaitInstruction
{
}

public sealed class WaitUntilTrue(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    /// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes in the next frame (the same as yielding null).</summary>
    public static readonly object? NextFrame;

    /// <summary>Resumes in the first frame at which this much game time has passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes in the first frame (after the current one) in which the condition holds.</summary>
    public static WaitUntilTrue Until(Func<bool> condition) => new(condition);
}
