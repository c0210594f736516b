/*
 * Serves what a peer asks about networked objects in its room: creates, destroys, ownership
 * changes, remote calls and state streams. A handler first checks the message against the
 * manifest, the sender and the room, then changes the room, then relays the result to members
 * other than the sender. Creates and buffered calls also join the room's replay, so a member whose
 * Replay is still set is skipped by the live broadcast and meets them there. The handlers share
 * one writer and two batch lists, so they must run one at a time. A rejection goes through
 * Violation or Refuse, after which the batch handlers look at peer.Closed before going on.
 */
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Server;

/// <summary>Networked objects, remote calls and state streams.</summary>
public sealed partial class RoomServer
{
    /// <summary>
    /// Reused between batches: cleared when a batch starts, because an early return can leave
    /// entries behind, and copied with ToArray so that the relayed message does not share the list.
    /// </summary>
    private readonly List<ObjectCreatedMessage> _createdBatch = [];
    private readonly List<IMessage> _streamBatch = [];

    private void CreateObject(ServerPeer peer, CreateObjectMessage create)
    {
        if (TryCreate(peer, create) is { } o)
        {
            BroadcastObjects(peer.Room!, new ObjectCreatedMessage(o.Id, o.Template.Name, o.Owner, o.Position, o.Rotation), peer);
        }
    }

    /// <summary>A batch of creates: each checked as a single one, the accepted ones relayed as one message.</summary>
    private void CreateObjects(ServerPeer peer, CreateObjectsMessage batch)
    {
        _createdBatch.Clear();
        foreach (var create in batch.Objects)
        {
            if (TryCreate(peer, create) is not { } o)
            {
                // A rejected entry is skipped and the rest go on, unless the peer is closed by
                // then; the remaining entries are dropped in that case.
                if (peer.Closed)
                {
                    return;
                }
                continue;
            }
            _createdBatch.Add(new ObjectCreatedMessage(o.Id, o.Template.Name, o.Owner, o.Position, o.Rotation));
        }
        if (_createdBatch.Count > 0)
        {
            BroadcastObjects(peer.Room!, new ObjectsCreatedMessage(_createdBatch.ToArray()), peer);
        }
    }

    /// <summary>
    /// Registers one object, or returns null once the rejection has been reported, so callers add
    /// no report of their own. Nothing in the room changes until every check has passed.
    /// </summary>
    private RoomObject? TryCreate(ServerPeer peer, CreateObjectMessage create)
    {
        var room = peer.Room;
        if (room is null)
        {
            Refuse(peer, "a create outside a room");
            return null;
        }
        if (!_manifest.Templates.TryGetValue(create.Template, out var template))
        {
            Violation(peer, $"create of the unknown template \"{create.Template}\"");
            return null;
        }
        // The sender picks the id, so it must fall in the sender's own actor range; that keeps two
        // peers from choosing the same one. Whole multiples of PerActor, 0 included, are turned
        // down too.
        if (NetworkIds.ActorOf(create.Id) != peer.Actor || create.Id % NetworkIds.PerActor == 0 || room.Objects.ContainsKey(create.Id))
        {
            Violation(peer, "create under an id that is not the sender's or is in use");
            return null;
        }
        if (room.Objects.Count >= _options.MaxObjectsPerRoom)
        {
            Refuse(peer, "a create over the room's object cap");
            return null;
        }
        var o = new RoomObject(create.Id, template, peer.Actor, create.Position, create.Rotation);
        room.AddObject(o);
        // The entry is kept on the object for two later uses: RemoveObject takes it out of the
        // replay, and KnownTo compares its sequence with how far a member's replay has got.
        o.CreateEntry = room.AddReplay(new CreateReplay(o));
        Own(room, o, peer.Actor);
        return o;
    }

    private void DestroyObject(ServerPeer peer, DestroyObjectMessage destroy)
    {
        if (!TryGetObject(peer, destroy.Id, out var room, out var o))
        {
            return;
        }
        if (o.Owner != peer.Actor && room.Master != peer)
        {
            Refuse(peer, "a destroy by a peer that neither owns the object nor is the master");
            return;
        }
        // Worked out before the removal, while the create is still in the replay. A member whose
        // replay has not reached the create is left out: the entry goes away, so it never hears of
        // the object at all.
        var known = KnownTo(room, o);
        RemoveObject(room, o);
        SendToKnowing(room, new ObjectDestroyedMessage(o.Id), known, peer);
    }

    private void TransferOwnership(ServerPeer peer, TransferOwnershipMessage transfer)
    {
        if (!TryGetObject(peer, transfer.Id, out var room, out var o))
        {
            return;
        }
        if (o.Owner != peer.Actor && room.Master != peer)
        {
            Refuse(peer, "an ownership change by a peer that neither owns the object nor is the master");
            return;
        }
        if (room.MemberByActor(transfer.NewOwner) is null)
        {
            Refuse(peer, "an ownership change to a player not in the room");
            return;
        }
        // Naming the present owner again changes nothing and sends nothing.
        if (o.Owner != transfer.NewOwner)
        {
            // Disown finds the old owner through o.Owner, so it must run before Own overwrites it.
            // With 3 objects owned by the old owner and 1 by the new, the counts become 2 and 2;
            // in the other order the new owner would gain and lose one and the old would keep 3.
            Disown(room, o);
            Own(room, o, transfer.NewOwner);
            SendToKnowing(room, new OwnershipChangedMessage(o.Id, o.Owner), KnownTo(room, o), peer);
        }
    }

    /// <summary>
    /// Checks the call against its manifest rule, then its id, its rate and the room, and only then
    /// routes it by target. A call that fails the rule or has a bad id never reaches the rate
    /// count.
    /// </summary>
    private void RemoteCall(ServerPeer peer, RemoteCallMessage call)
    {
        if (!_manifest.RemoteCalls.TryGetValue(call.Method, out var rule))
        {
            Violation(peer, $"call of \"{call.Method}\", which is not a remote-call target");
            return;
        }
        if (!rule.Accepts(call.Arguments) || !rule.Targets.Contains(call.Target))
        {
            Violation(peer, $"call of \"{call.Method}\" with wrong arguments or target");
            return;
        }
        if (call.Id <= 0)
        {
            Violation(peer, "call on a bad object id");
            return;
        }
        if (rule.Rate is { } rate && !peer.TryTakeCall(rule.Name, rate, Now))
        {
            Refuse(peer, $"\"{call.Method}\" more often than it may be called");
            return;
        }
        var room = peer.Room;
        if (room is null)
        {
            Refuse(peer, "a call outside a room");
            return;
        }
        RoomObject? o = null;
        // A scene id has no RoomObject, so o stays null for it; further down, null selects the
        // room's SceneCalls and, for the All target, every member.
        if (!NetworkIds.IsSceneId(call.Id) && !room.Objects.TryGetValue(call.Id, out o))
        {
            return; // the object was destroyed while the call travelled
        }

        var delivered = new RemoteCallDeliveredMessage(peer.Actor, call.Id, call.Method, call.Arguments);
        switch (call.Target)
        {
            case RpcTarget.Master:
                // A master that targets the master gets nothing back from the server.
                if (room.Master != peer)
                {
                    Send(room.Master, delivered);
                }
                break;
            case RpcTarget.All:
                SendToKnowing(room, delivered, o is null ? null : KnownTo(room, o), peer);
                break;
            case RpcTarget.AllBuffered:
                var calls = o?.BufferedCalls ?? room.SceneCalls;
                // Both caps must have room left, and scene calls share a single list under the
                // per-object cap. With a cap of 10 the tenth call is kept and the eleventh
                // refused; a refused call is not relayed live either.
                if (room.BufferedCalls >= _options.MaxBufferedCallsPerRoom || calls.Count >= _options.MaxBufferedCallsPerObject)
                {
                    Refuse(peer, $"a buffered call of \"{call.Method}\" over the room's cap");
                    return;
                }
                // Encoded apart from the shared writer because the replay holds on to these bytes,
                // while the writer is reset by the next broadcast. The live members are sent the
                // same bytes.
                var bytes = MessageCodec.Encode(delivered);
                calls.Add(room.AddReplay(new CallReplay(call.Id, peer.Actor, bytes)));
                // Counts scene and object calls together; RemoveObject subtracts an object's share
                // again.
                room.BufferedCalls++;
                // A peer still catching up meets the call in its replay, after everything before it.
                foreach (var member in room.Members)
                {
                    if (member != peer && member.Replay is null)
                    {
                        SendRaw(member, bytes, Delivery.ReliableOrdered);
                    }
                }
                break;
        }
    }

    private void StateStream(ServerPeer peer, StateStreamMessage state)
    {
        if (TryStream(peer, state) is { } relayed)
        {
            BroadcastStreams(peer.Room!, relayed, peer);
        }
    }

    private void Transform(ServerPeer peer, TransformMessage transform)
    {
        if (TryStream(peer, transform) is { } relayed)
        {
            BroadcastStreams(peer.Room!, relayed, peer);
        }
    }

    /// <summary>A tick of one owner's streams: each entry checked as a single one, the good ones relayed as one message.</summary>
    private void StateBatch(ServerPeer peer, StateBatchMessage batch)
    {
        _streamBatch.Clear();
        foreach (var entry in batch.Entries)
        {
            if (TryStream(peer, entry) is { } relayed)
            {
                _streamBatch.Add(relayed);
            }
            else if (peer.Closed)
            {
                return;
            }
        }
        if (_streamBatch.Count > 0)
        {
            BroadcastStreams(peer.Room!, new StatesDeliveredMessage(_streamBatch.ToArray()), peer);
        }
    }

    /// <summary>Checks one stream of the sender's own object and keeps it for late joiners; what to relay, or none.</summary>
    private IMessage? TryStream(ServerPeer peer, IMessage stream)
    {
        // Another kind of message gets id 0, which TryCreate never registers, so the lookup below
        // fails and nothing is relayed.
        var id = stream switch
        {
            StateStreamMessage s => s.Id,
            TransformMessage t => t.Id,
            _ => 0,
        };
        if (!TryGetOwnedObject(peer, id, out _, out var o))
        {
            return null;
        }
        switch (stream)
        {
            case StateStreamMessage state:
                if (!o.Template.AcceptsStream(state.Values))
                {
                    Violation(peer, $"a state stream that does not match the layout of {o.Template.Name}");
                    return null;
                }
                var delivered = new StateDeliveredMessage(state.Id, state.Values);
                // Only the newest state is kept, and it is the same message that is relayed.
                o.LastState = delivered;
                return delivered;
            case TransformMessage transform:
                // A transform has no layout to match; it overwrites the pose given at creation.
                o.Position = transform.Position;
                o.Rotation = transform.Rotation;
                return new TransformDeliveredMessage(transform.Id, transform.Position, transform.Rotation);
            default:
                return null;
        }
    }

    private bool TryGetOwnedObject(ServerPeer peer, int id, out Room room, out RoomObject o)
    {
        if (!TryGetObject(peer, id, out room, out o))
        {
            return false;
        }
        if (o.Owner != peer.Actor)
        {
            // Common right after an ownership change, so not a violation.
            Refuse(peer, "a stream from a peer that does not own the object");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The out values may be used only when this returns true. Having no room is refused, but an
    /// unknown id just returns false, since a request can cross with the object's destruction.
    /// </summary>
    private bool TryGetObject(ServerPeer peer, int id, out Room room, out RoomObject o)
    {
        room = peer.Room!;
        o = null!;
        if (peer.Room is null)
        {
            Refuse(peer, "an object request outside a room");
            return false;
        }
        return room.Objects.TryGetValue(id, out o!);
    }

    private void RemoveObject(Room room, RoomObject o)
    {
        if (o.CreateEntry is not null)
        {
            room.RemoveReplay(o.CreateEntry);
        }
        foreach (var node in o.BufferedCalls)
        {
            room.RemoveReplay(node);
        }
        // Must come before the Clear, which would make the count 0. A room with 10 buffered calls
        // that loses an object with 3 goes to 7; otherwise it would stay at 10 and reach its cap
        // too early.
        room.BufferedCalls -= o.BufferedCalls.Count;
        o.BufferedCalls.Clear();
        Disown(room, o);
        room.RemoveObject(o);
    }

    /// <summary>A peer's stream allowance grows with the objects it owns (and shrinks when they go).</summary>
    private void Own(Room room, RoomObject o, int actor)
    {
        o.Owner = actor;
        // An actor who is not in the room has no allowance to change, so the call is skipped.
        room.MemberByActor(actor)?.AddOwned(1);
    }

    /// <summary>
    /// Leaves o.Owner as it was; the caller sets a new owner or removes the object.
    /// </summary>
    private static void Disown(Room room, RoomObject o) => room.MemberByActor(o.Owner)?.AddOwned(-1);

    /// <summary>Relays a create to the members that are not catching up (the others meet it in their replay).</summary>
    private void BroadcastObjects(Room room, IMessage message, ServerPeer except)
    {
        // The message is encoded once and the same bytes go to each receiver, so the writer must
        // not be reset until the loop is done.
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        foreach (var member in room.Members)
        {
            if (member != except && member.Replay is null)
            {
                SendRaw(member, _writer.Written, Delivery.ReliableOrdered);
            }
        }
    }

    /// <summary>Streams go to the members that are not catching up; those get the last states at the end of their replay.</summary>
    private void BroadcastStreams(Room room, IMessage message, ServerPeer except)
    {
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        foreach (var member in room.Members)
        {
            if (member != except && member.Replay is null)
            {
                // Sequenced, unlike creates: the next stream replaces this one, so a lost one need
                // not hold up those after it.
                SendRaw(member, _writer.Written, Delivery.Sequenced);
            }
        }
    }

    /// <summary>The members that know of the object: every member not catching up, and those whose replay has passed its create.</summary>
    private static List<ServerPeer> KnownTo(Room room, RoomObject o) =>
        [.. room.Members.Where(m => m.Replay is null || (o.CreateEntry is { } entry && entry.Value.Sequence <= m.Replay.SentUpTo))];

    /// <summary>Sends to the members that know of the object (all of them for a scene object, <paramref name="knowing"/> null).</summary>
    private void SendToKnowing(Room room, IMessage message, List<ServerPeer>? knowing, ServerPeer except)
    {
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        foreach (var member in knowing ?? room.Members)
        {
            // The knowing list is a snapshot taken earlier, so a member that has left the room
            // since then is passed over.
            if (member != except && member.Room == room)
            {
                SendRaw(member, _writer.Written, MessageCodec.DeliveryOf(message.Kind));
            }
        }
    }
}
