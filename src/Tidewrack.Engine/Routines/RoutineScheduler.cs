/*
 * Steps C# iterators until each yields something to wait for, and resumes them from two passes,
 * ResumeFrame and ResumeEndOfFrame. Start lists a handle and runs its first stretch at once;
 * Advance does the stepping and records the next wait on the handle. Finish only marks a handle
 * and counts it, because a routine may stop others while the list is being walked. Compact drops
 * the marked handles once a pass is over.
 */
using System.Collections;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Time;

namespace Tidewrack.Engine.Routines;

/// <summary>Runs the timer routines (C# iterators) of one runtime, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in summed times: ten steps of 0.1 add up to 0.9999999999999999, which still
    /// ends a wait due at 1.0.
    /// </summary>
    private const double Epsilon = 1e-9;
    private readonly List<RoutineHandle> _routines = [];
    private readonly GameClock _clock;
    private readonly Action<string> _logError;
    /// <summary>
    /// Finished handles still in the list; Count is right only while this matches them.
    /// </summary>
    private int _finished;

    internal RoutineScheduler(GameClock clock, Action<string> logError)
    {
        _clock = clock;
        _logError = logError;
    }

    public int Count => _routines.Count - _finished;

    public RoutineHandle Start(Component owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner, body, name ?? NameOf(body), _clock.Time);
        if (!owner.IsRunning)
        {
            _logError($"Routine '{handle.Name}' cannot start: '{owner.Object.Name}' is inactive or destroyed.");
            // Set directly instead of through Finish, because this handle never enters the list
            // and counting it would make Count too low.
            handle.IsRunning = false;
            return handle;
        }

        // Listed before it runs, so a routine that ends in its first stretch is counted against a
        // listed entry, and routines it starts come after it.
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner == owner && r.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner == owner && r.Name == name)
            {
                Finish(r);
            }
        }
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            Finish(handle);
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        if (Count == 0)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner.Object == obj)
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes routines waiting for a later frame, for seconds or for a condition.</summary>
    internal void ResumeFrame()
    {
        // Start appends, so routines started during this pass lie beyond the count and are not
        // visited until a later one.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A wait set in frame 7 is first looked at in frame 8, even a wait of zero seconds.
            if (!r.IsRunning || r.WaitSetInFrame >= _clock.FrameCount)
            {
                continue;
            }

            switch (r.Waiting)
            {
                case RoutineWait.NextFrame:
                    r.LogicalTime = _clock.Time;
                    Advance(r);
                    break;
                case RoutineWait.Seconds when _clock.Time + Epsilon >= r.ResumeAt:
                    // Uses the due time, not the clock. With repeated 0.1 s waits and a first
                    // resume at 0.5, the next is due at 0.2, so the routine resumes once per frame
                    // until it has caught up.
                    r.LogicalTime = r.ResumeAt;
                    Advance(r);
                    break;
                case RoutineWait.Until when Check(r):
                    r.LogicalTime = _clock.Time;
                    Advance(r);
                    break;
                // A normal end, a stop and a failure all release the waiter.
                case RoutineWait.Routine when r.Awaited is { IsRunning: false }:
                    r.LogicalTime = _clock.Time;
                    Advance(r);
                    break;
                default:
                    break;
            }
        }

        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // There is no frame check here, so a wait set earlier in this frame ends in it. A
            // routine that yields the same wait again has already been passed by the loop and
            // stays until the next pass.
            if (r.IsRunning && r.Waiting == RoutineWait.EndOfFrame)
            {
                r.LogicalTime = _clock.Time;
                Advance(r);
            }
        }

        Compact();
    }

    private static string NameOf(IEnumerator body)
    {
        // Iterator classes are named "<Method>d__N" by the compiler; the method's name is the routine's name.
        var typeName = body.GetType().Name;
        var open = typeName.IndexOf('<', StringComparison.Ordinal);
        var close = typeName.IndexOf('>', StringComparison.Ordinal);
        // For "<Blink>d__4" the brackets are at 0 and 6, giving "Blink"; a name without such a
        // pair, or with nothing between, is used whole.
        return open >= 0 && close > open + 1 ? typeName[(open + 1)..close] : typeName;
    }

    private bool Check(RoutineHandle r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception ex)
        {
            Fail(r, ex);
            // Fail has already ended the routine; false keeps the caller from advancing it.
            return false;
        }
    }

    private void Advance(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            // An owner that stopped running ends its routine here, at the next resume, before more
            // of the body executes.
            if (!r.Owner.IsRunning)
            {
                Finish(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }

            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and Pop would throw.
            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                // A nested iterator ended, so the one that yielded it goes on in the same frame.
                continue;
            }

            r.WaitSetInFrame = _clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Waiting = RoutineWait.NextFrame;
                    return;
                case WaitSeconds ws:
                    r.Waiting = RoutineWait.Seconds;
                    r.ResumeAt = r.LogicalTime + Math.Max(0f, ws.Seconds);
                    return;
                case WaitEndOfFrame:
                    r.Waiting = RoutineWait.EndOfFrame;
                    return;
                case WaitUntilTrue until:
                    r.Waiting = RoutineWait.Until;
                    r.Condition = until.Condition;
                    return;
                case RoutineHandle other:
                    r.Waiting = RoutineWait.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested body starts at once on this handle, sharing its name, owner and
                    // logical time.
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Waiting = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void Fail(RoutineHandle r, Exception ex)
    {
        _logError($"Routine '{r.Name}' on '{r.Owner.Object.Name}' failed and was stopped: {ex.GetType().Name}: {ex.Message}");
        Finish(r);
    }

    private void Finish(RoutineHandle r)
    {
        // Keeps a handle from being counted twice.
        if (!r.IsRunning)
        {
            return;
        }

        r.IsRunning = false;
        r.Stack.Clear();
        _finished++;
    }

    private void Compact()
    {
        if (_finished == 0)
        {
            return;
        }

        // Runs only after the index loops, since removal shifts positions; the start order is
        // kept.
        _routines.RemoveAll(r => !r.IsRunning);
        _finished = 0;
    }
}
