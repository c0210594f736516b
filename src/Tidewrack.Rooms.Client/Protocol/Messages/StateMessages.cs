/*
 * Holds two pairs of messages about a networked object: its stream of typed values, and its
 * position and rotation. In each pair the owner's message and the relayed one have the same body,
 * so Kind alone tells them apart and a layout change belongs in both. The object id comes first in
 * all four.
 */
using System.Numerics;

namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>The owner's values of an object's state stream, in the template's order.</summary>
public sealed record StateStreamMessage(int Id, IReadOnlyList<NetValue> Values) : IMessage
{
    public MessageKind Kind => MessageKind.StateStream;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        NetValue.WriteList(writer, Values);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the id is read before the list. A list longer than
    /// Limits.StreamValues throws.
    /// </summary>
    public static StateStreamMessage Read(ref PacketReader reader) => new(reader.ReadInt(), NetValue.ReadList(ref reader, Limits.StreamValues));
}

/// <summary>A state stream relayed to the other peers.</summary>
public sealed record StateDeliveredMessage(int Id, IReadOnlyList<NetValue> Values) : IMessage
{
    public MessageKind Kind => MessageKind.StateDelivered;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        NetValue.WriteList(writer, Values);
    }

    public static StateDeliveredMessage Read(ref PacketReader reader) => new(reader.ReadInt(), NetValue.ReadList(ref reader, Limits.StreamValues));
}

/// <summary>The owner's position and rotation of an object.</summary>
public sealed record TransformMessage(int Id, Vector3 Position, Quaternion Rotation) : IMessage
{
    public MessageKind Kind => MessageKind.Transform;

    /// <summary>
    /// The body is a fixed 32 bytes: 4 for the id, 12 for the position and 16 for the rotation.
    /// </summary>
    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
    }

    /// <summary>
    /// A NaN or infinite component makes ReadFloat throw, so no message is built.
    /// </summary>
    public static TransformMessage Read(ref PacketReader reader) => new(reader.ReadInt(), reader.ReadVector3(), reader.ReadQuaternion());
}

/// <summary>A position and rotation relayed to the other peers.</summary>
public sealed record TransformDeliveredMessage(int Id, Vector3 Position, Quaternion Rotation) : IMessage
{
    public MessageKind Kind => MessageKind.TransformDelivered;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
    }

    public static TransformDeliveredMessage Read(ref PacketReader reader) => new(reader.ReadInt(), reader.ReadVector3(), reader.ReadQuaternion());
}
