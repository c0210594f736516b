using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Server;

/// <summary>
/// A late joiner's replay: every live object and buffered call in their original order, then the objects' last states.
/// It goes out in batches while the joiner's outgoing queue has room, at the join and then at every tick, so however
/// large the room the queue stays within its caps. Meanwhile the joiner hears of an object only once the replay has
/// sent it; what is added to the history goes on the end of its replay.
/// </summary>
public sealed partial class RoomServer
{
    private readonly HashSet<ServerPeer> _catchingUp = [];

    private void StartReplay(Room room, ServerPeer peer)
    {
        peer.Replay = new ReplayCursor(room.Replay.First, room.NextSequence);
        _catchingUp.Add(peer);
        PumpReplay(room, peer);
    }

    private void PumpReplays()
    {
        foreach (var peer in _catchingUp.ToList())
        {
            if (peer.Room is { } room)
            {
                PumpReplay(room, peer);
            }
            else
            {
                EndReplay(peer);
            }
        }
    }

    private void PumpReplay(Room room, ServerPeer peer)
    {
        var cursor = peer.Replay!;
        var space = _options.ReplayQueue - Transport.PendingOutgoing(peer.Connection);
        for (var budget = space; budget > 0 && !peer.Closed && peer.Room == room; budget--)
        {
            if (cursor.Next is { Value: CallReplay call } node)
            {
                cursor.Next = node.Next;
                cursor.SentUpTo = call.Sequence;
                // What the joiner did itself while it caught up already happened on its side.
                if (call.Sender != peer.Actor || call.Sequence < cursor.JoinedAt)
                {
                    SendRaw(peer, call.Message, Delivery.ReliableOrdered);
                }
                continue;
            }
            if (cursor.Next is not null)
            {
                SendCreates(peer, cursor);
                continue;
            }
            cursor.States ??= new Queue<int>(room.Objects.Values.Where(o => o.LastState is not null).Select(o => o.Id));
            if (cursor.States.Count == 0)
            {
                EndReplay(peer);
                return;
            }
            SendStates(room, peer, cursor.States);
        }
    }

    /// <summary>The creates that follow in the history, as one batch.</summary>
    private void SendCreates(ServerPeer peer, ReplayCursor cursor)
    {
        _createdBatch.Clear();
        var bytes = 0;
        while (cursor.Next is { Value: CreateReplay create } node && _createdBatch.Count < Limits.BatchEntries && bytes < Limits.CreateBatchBytes)
        {
            cursor.Next = node.Next;
            cursor.SentUpTo = create.Sequence;
            var o = create.Object;
            if (NetworkIds.ActorOf(o.Id) == peer.Actor && create.Sequence >= cursor.JoinedAt)
            {
                continue; // the joiner's own, made while it caught up
            }
            var created = new ObjectCreatedMessage(o.Id, o.Template.Name, o.Owner, o.Position, o.Rotation);
            _createdBatch.Add(created);
            bytes += BodySize(created);
        }
        if (_createdBatch.Count > 0)
        {
            Send(peer, _createdBatch.Count == 1 ? _createdBatch[0] : new ObjectsCreatedMessage(_createdBatch.ToArray()));
        }
    }

    /// <summary>The next objects' last states, as one batch; sent reliably, after the creates they belong to.</summary>
    private void SendStates(Room room, ServerPeer peer, Queue<int> states)
    {
        _streamBatch.Clear();
        var bytes = 0;
        while (states.Count > 0 && _streamBatch.Count < Limits.BatchEntries && bytes < Limits.CreateBatchBytes)
        {
            if (room.Objects.TryGetValue(states.Dequeue(), out var o) && o.LastState is { } state)
            {
                _streamBatch.Add(state);
                bytes += BodySize(state) + 1;
            }
        }
        if (_streamBatch.Count > 0)
        {
            _writer.Reset();
            MessageCodec.Encode(new StatesDeliveredMessage(_streamBatch.ToArray()), _writer);
            SendRaw(peer, _writer.Written, Delivery.ReliableOrdered);
        }
    }

    private void EndReplay(ServerPeer peer)
    {
        peer.Replay = null;
        _catchingUp.Remove(peer);
    }

    private int BodySize(IMessage message)
    {
        _scratch.Reset();
        message.WriteBody(_scratch);
        return _scratch.Length;
    }
}
