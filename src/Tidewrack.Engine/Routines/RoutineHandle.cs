using System.Collections;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Routines;

internal enum RoutineWait
{
    None,
    NextFrame,
    Seconds,
    EndOfFrame,
    Until,
    Routine,
}

/// <summary>A running timer routine; yield it from another routine to wait for it to end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body, string name, double now)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
        LogicalTime = now;
    }

    public string Name { get; }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal long WaitSetInFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal RoutineHandle? Awaited { get; set; }

    /// <summary>The time the routine believes it is: a wait of N seconds counts from the end of the previous wait, so repeated waits do not drift by a frame each.</summary>
    internal double LogicalTime { get; set; }
}
