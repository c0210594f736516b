using System.Collections.Concurrent;

namespace Tidewrack.Rooms.Server;

/// <summary>A room as an operator sees it: its name, its master and who is in it.</summary>
public sealed record RoomSummary(string Name, string Master, int MaxPlayers, IReadOnlyList<string> Players, bool HasPassword);

// What an operator may ask of a running server; the asking thread waits while the server's own thread answers.
public sealed partial class RoomServer
{
    private readonly ConcurrentQueue<Action> _operatorWork = new();

    /// <summary>Runs what an operator asked for, on the server's thread.</summary>
    internal void RunOperatorWork()
    {
        while (_operatorWork.TryDequeue(out var work))
            work();
    }

    internal Task<T> AskAsync<T>(Func<T> question)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _operatorWork.Enqueue(() =>
        {
            try
            {
                answer.TrySetResult(question());
            }
#pragma warning disable CA1031 // the operator is told, the server goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                answer.TrySetException(e);
            }
        });
        return answer.Task;
    }

    internal IReadOnlyList<RoomSummary> Summaries() =>
        [.. _rooms.Values.OrderBy(r => r.Name, StringComparer.Ordinal)
            .Select(r => new RoomSummary(r.Name, r.Master.Identity.DisplayName, r.MaxPlayers, [.. r.Members.Select(m => m.Identity.DisplayName)], r.PasswordHash is not null))];

    /// <summary>Closes the room as if its master had left: every member is told and goes back to the lobby.</summary>
    internal bool Close(string name)
    {
        if (!_rooms.TryGetValue(name, out var room))
            return false;
        CloseRoom(room);
        return true;
    }
}
