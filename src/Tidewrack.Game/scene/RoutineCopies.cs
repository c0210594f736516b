using System.Collections;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;

namespace Tidewrack.Game.Scene;

/// <summary>
/// The copies of one named timer routine a component runs at once (a station runs one per start it was sent), capped
/// so that a flood of calls cannot start routines without end.
/// </summary>
public sealed class RoutineCopies(Component owner, string name, int cap)
{
    private readonly List<RoutineHandle> _running = [];

    public string Name { get; } = name;

    public int Cap { get; } = cap;

    /// <summary>Copies running now.</summary>
    public int Count
    {
        get
        {
            _running.RemoveAll(static r => !r.IsRunning);
            return _running.Count;
        }
    }

    /// <summary>Starts another copy; false (and nothing started) at the cap.</summary>
    public bool Start(IEnumerator routine)
    {
        if (Count >= Cap)
        {
            owner.Runtime.Log.Warning($"{owner.Object.Name}: a \"{Name}\" beyond {Cap} running copies was not started.");
            return false;
        }

        var handle = owner.StartRoutine(routine, Name);
        if (handle.IsRunning)
        {
            _running.Add(handle);
        }

        return true;
    }

    /// <summary>Stops every copy.</summary>
    public void StopAll()
    {
        owner.StopRoutine(Name);
        _running.Clear();
    }
}
