/*
 * Produces bytes for the fuzz tests from one seeded Random. Next encodes a message picked by
 * Sample, then passes it on whole, spoils it or replaces it with noise. The same generator is open
 * to callers, so their own draws also shift what comes next.
 */
using System.Numerics;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Tests.Fuzz;

/// <summary>Makes hostile messages: valid ones with bytes flipped, cut or grown, and plain noise.</summary>
internal sealed class Mutator(int seed)
{
    private readonly Random _random = new(seed);

    public Random Random => _random;

    public byte[] Next(int actor)
    {
        var valid = MessageCodec.Encode(Sample(actor));
        // Six equally likely outcomes, of which the last leaves the message valid. The cut is
        // always shorter than the original and may be empty, because the bound is exclusive.
        return _random.Next(6) switch
        {
            0 => Noise(),
            1 => Flip(valid),
            2 => valid[.._random.Next(valid.Length)],
            3 => [.. valid, .. Noise()],
            4 => Kind(valid),
            _ => valid,
        };
    }

    public byte[] Noise()
    {
        var bytes = new byte[_random.Next(1, 300)];
        _random.NextBytes(bytes);
        return bytes;
    }

    private byte[] Flip(byte[] valid)
    {
        var copy = valid.ToArray();
        // One to three flips. Two can hit the same bit and cancel out, so the copy may equal the
        // input.
        for (var i = _random.Next(1, 4); i > 0; i--)
        {
            copy[_random.Next(copy.Length)] ^= (byte)(1 << _random.Next(8));
        }
        return copy;
    }

    private byte[] Kind(byte[] valid)
    {
        var copy = valid.ToArray();
        // The first byte holds the message kind, so the body is now read by the rules of another
        // kind, or of none.
        copy[0] = (byte)_random.Next(256);
        return copy;
    }

    private IMessage Sample(int actor)
    {
        // A third of the ids are arbitrary non-negative numbers; the rest fall among five
        // neighbours starting at the actor's first id, so that separate messages often concern the
        // same object.
        var id = _random.Next(3) == 0 ? _random.Next() : NetworkIds.First(actor) + _random.Next(5);
        return _random.Next(11) switch
        {
            0 => new CreateObjectMessage(id, _random.Next(2) == 0 ? "Boat" : "Crate", new Vector3(_random.Next(9), 0, 0), Quaternion.Identity),
            1 => new StateStreamMessage(id, [NetValue.From(0.5f), NetValue.From(true)]),
            2 => new TransformMessage(id, new Vector3(1, 2, 3), Quaternion.Identity),
            3 => new RemoteCallMessage(_random.Next(1, 4), "Chat", RpcTarget.All, [NetValue.From("x"), NetValue.From("y")]),
            4 => new RemoteCallMessage(id, "Paint", RpcTarget.AllBuffered, [NetValue.From(_random.Next())]),
            5 => new DestroyObjectMessage(id),
            6 => new TransferOwnershipMessage(id, _random.Next(1, 4)),
            7 => new SetPlayerPropertiesMessage(_random.Next(0, 4), new Dictionary<string, NetValue> { ["CanDestroy"] = NetValue.From(true) }),
            8 => new JoinRoomMessage(_random.Next(2) == 0 ? "raft A" : "raft B", "x"),
            9 => new LoadSceneMessage("lobby"),
            _ => new CreateRoomMessage("fuzz " + _random.Next(1000), 5, new Dictionary<string, NetValue>(), [], ""),
        };
    }
}
