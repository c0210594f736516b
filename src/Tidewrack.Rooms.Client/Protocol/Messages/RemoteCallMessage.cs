/*
 * Carries a remote call in two shapes: RemoteCallMessage names who should receive it, while
 * RemoteCallDeliveredMessage has no target and puts the sender first. In each record WriteBody and
 * Read mirror each other field by field; the bytes hold no field names, so a change to one must be
 * made to the other.
 */
namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Call a registered method on one networked object.</summary>
public sealed record RemoteCallMessage(int Id, string Method, RpcTarget Target, IReadOnlyList<NetValue> Arguments) : IMessage
{
    public MessageKind Kind => MessageKind.RemoteCall;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteString(Method);
        writer.WriteByte((byte)Target);
        NetValue.WriteList(writer, Arguments);
    }

    public static RemoteCallMessage Read(ref PacketReader reader)
    {
        var id = reader.ReadInt();
        var method = reader.ReadString(Limits.NameLength);
        var target = reader.ReadByte();
        // The byte is unsigned and the targets run from 0 to 2, so one upper bound is enough: 3 to
        // 255 are refused before the cast.
        if (target > (byte)RpcTarget.AllBuffered)
        {
            throw new ProtocolException("unknown call target");
        }
        return new RemoteCallMessage(id, method, (RpcTarget)target, NetValue.ReadList(ref reader, Limits.Arguments));
    }
}

/// <summary>A remote call as the server delivers it, stamped with its sender.</summary>
public sealed record RemoteCallDeliveredMessage(int Sender, int Id, string Method, IReadOnlyList<NetValue> Arguments) : IMessage
{
    public MessageKind Kind => MessageKind.RemoteCallDelivered;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Sender);
        writer.WriteInt(Id);
        writer.WriteString(Method);
        NetValue.WriteList(writer, Arguments);
    }

    public static RemoteCallDeliveredMessage Read(ref PacketReader reader) =>
        new(reader.ReadInt(), reader.ReadInt(), reader.ReadString(Limits.NameLength), NetValue.ReadList(ref reader, Limits.Arguments));
}
