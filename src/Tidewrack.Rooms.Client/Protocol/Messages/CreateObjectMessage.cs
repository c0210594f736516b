using System.Numerics;

namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>A peer created a networked object from a template, under an id from its own range.</summary>
public sealed record CreateObjectMessage(int Id, string Template, Vector3 Position, Quaternion Rotation) : IMessage
{
    public MessageKind Kind => MessageKind.CreateObject;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteString(Template);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
    }

    public static CreateObjectMessage Read(ref PacketReader reader) =>
        new(reader.ReadInt(), reader.ReadString(Limits.NameLength), reader.ReadVector3(), reader.ReadQuaternion());
}

/// <summary>A networked object exists in the room: sent to the other peers and replayed to late joiners.</summary>
public sealed record ObjectCreatedMessage(int Id, string Template, int Owner, Vector3 Position, Quaternion Rotation) : IMessage
{
    public MessageKind Kind => MessageKind.ObjectCreated;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteString(Template);
        writer.WriteInt(Owner);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
    }

    public static ObjectCreatedMessage Read(ref PacketReader reader) =>
        new(reader.ReadInt(), reader.ReadString(Limits.NameLength), reader.ReadInt(), reader.ReadVector3(), reader.ReadQuaternion());
}
