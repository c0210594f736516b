using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Server;

/// <summary>Networked objects, remote calls and state streams.</summary>
public sealed partial class RoomServer
{
    private void CreateObject(ServerPeer peer, CreateObjectMessage create)
    {
        var room = peer.Room;
        if (room is null)
        {
            Refuse(peer, "a create outside a room");
            return;
        }
        if (!_manifest.Templates.TryGetValue(create.Template, out var template))
        {
            Violation(peer, $"create of the unknown template \"{create.Template}\"");
            return;
        }
        if (NetworkIds.ActorOf(create.Id) != peer.Actor || create.Id % NetworkIds.PerActor == 0 || room.Objects.ContainsKey(create.Id))
        {
            Violation(peer, "create under an id that is not the sender's or is in use");
            return;
        }
        if (room.Objects.Count >= _options.MaxObjectsPerRoom)
        {
            Refuse(peer, "a create over the room's object cap");
            return;
        }
        var o = new RoomObject(create.Id, template, peer.Actor, create.Position, create.Rotation);
        room.AddObject(o);
        o.CreateEntry = room.Replay.AddLast(new CreateReplay(o));
        Broadcast(room, new ObjectCreatedMessage(o.Id, template.Name, o.Owner, o.Position, o.Rotation), peer);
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
        RemoveObject(room, o);
        Broadcast(room, new ObjectDestroyedMessage(o.Id), peer);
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
        if (o.Owner != transfer.NewOwner)
        {
            o.Owner = transfer.NewOwner;
            Broadcast(room, new OwnershipChangedMessage(o.Id, o.Owner), peer);
        }
    }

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
        var room = peer.Room;
        if (room is null)
        {
            Refuse(peer, "a call outside a room");
            return;
        }
        RoomObject? o = null;
        if (!NetworkIds.IsSceneId(call.Id) && !room.Objects.TryGetValue(call.Id, out o))
        {
            return; // the object was destroyed while the call travelled
        }

        var delivered = new RemoteCallDeliveredMessage(peer.Actor, call.Id, call.Method, call.Arguments);
        switch (call.Target)
        {
            case RpcTarget.Master:
                if (room.Master != peer)
                {
                    Send(room.Master, delivered);
                }
                break;
            case RpcTarget.All:
                Broadcast(room, delivered, peer);
                break;
            case RpcTarget.AllBuffered:
                var calls = o?.BufferedCalls ?? room.SceneCalls;
                if (room.BufferedCalls >= _options.MaxBufferedCallsPerRoom || calls.Count >= _options.MaxBufferedCallsPerObject)
                {
                    Refuse(peer, $"a buffered call of \"{call.Method}\" over the room's cap");
                    return;
                }
                var bytes = MessageCodec.Encode(delivered);
                calls.Add(room.Replay.AddLast(new CallReplay(call.Id, bytes)));
                room.BufferedCalls++;
                BroadcastRaw(room, bytes, Delivery.ReliableOrdered, peer);
                break;
        }
    }

    private void StateStream(ServerPeer peer, StateStreamMessage state, ReadOnlySpan<byte> raw)
    {
        if (!TryGetOwnedObject(peer, state.Id, out var room, out var o))
        {
            return;
        }
        if (!o.Template.AcceptsStream(state.Values))
        {
            Violation(peer, $"a state stream that does not match the layout of {o.Template.Name}");
            return;
        }
        // Same body, the server's kind byte in front.
        var relayed = o.LastState is { } last && last.Length == raw.Length ? last : new byte[raw.Length];
        raw.CopyTo(relayed);
        relayed[0] = (byte)MessageKind.StateDelivered;
        o.LastState = relayed;
        BroadcastRaw(room, relayed, Delivery.Sequenced, peer);
    }

    private void Transform(ServerPeer peer, TransformMessage transform, ReadOnlySpan<byte> raw)
    {
        if (!TryGetOwnedObject(peer, transform.Id, out var room, out var o))
        {
            return;
        }
        o.Position = transform.Position;
        o.Rotation = transform.Rotation;
        // Same body, the server's kind byte in front.
        Span<byte> relayed = stackalloc byte[raw.Length];
        raw.CopyTo(relayed);
        relayed[0] = (byte)MessageKind.TransformDelivered;
        BroadcastRaw(room, relayed, Delivery.Sequenced, peer);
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

    private static void RemoveObject(Room room, RoomObject o)
    {
        if (o.CreateEntry is not null)
        {
            room.Replay.Remove(o.CreateEntry);
        }
        foreach (var node in o.BufferedCalls)
        {
            room.Replay.Remove(node);
        }
        room.BufferedCalls -= o.BufferedCalls.Count;
        o.BufferedCalls.Clear();
        room.RemoveObject(o);
    }
}
