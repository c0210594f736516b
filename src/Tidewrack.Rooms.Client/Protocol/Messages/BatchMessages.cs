namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>
/// Several creates of one peer in one message: a raft rebuilt block by block costs its allowance a message per batch,
/// not one per block. Each entry is a create as <see cref="CreateObjectMessage"/> writes it.
/// </summary>
public sealed record CreateObjectsMessage(IReadOnlyList<CreateObjectMessage> Objects) : IMessage
{
    public MessageKind Kind => MessageKind.CreateObjects;

    public void WriteBody(PacketWriter writer) => Batches.Write(writer, Objects);

    public static CreateObjectsMessage Read(ref PacketReader reader)
    {
        var count = reader.ReadCount(Limits.BatchEntries);
        var objects = new CreateObjectMessage[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = CreateObjectMessage.Read(ref reader);
        }
        return new CreateObjectsMessage(objects);
    }
}

/// <summary>Several objects that exist in the room, to the other peers and to a late joiner's replay.</summary>
public sealed record ObjectsCreatedMessage(IReadOnlyList<ObjectCreatedMessage> Objects) : IMessage
{
    public MessageKind Kind => MessageKind.ObjectsCreated;

    public void WriteBody(PacketWriter writer) => Batches.Write(writer, Objects);

    public static ObjectsCreatedMessage Read(ref PacketReader reader)
    {
        var count = reader.ReadCount(Limits.BatchEntries);
        var objects = new ObjectCreatedMessage[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = ObjectCreatedMessage.Read(ref reader);
        }
        return new ObjectsCreatedMessage(objects);
    }
}

/// <summary>
/// One tick of an owner's streams: positions (<see cref="TransformMessage"/>) and state streams
/// (<see cref="StateStreamMessage"/>) of its objects in one message, each entry with its kind in front.
/// </summary>
public sealed record StateBatchMessage(IReadOnlyList<IMessage> Entries) : IMessage
{
    public MessageKind Kind => MessageKind.StateBatch;

    public void WriteBody(PacketWriter writer) => Batches.WriteTagged(writer, Entries);

    public static StateBatchMessage Read(ref PacketReader reader) =>
        new(Batches.ReadTagged(ref reader, MessageKind.Transform, MessageKind.StateStream));
}

/// <summary>A tick of streams relayed to the other peers: <see cref="TransformDeliveredMessage"/> and <see cref="StateDeliveredMessage"/> entries.</summary>
public sealed record StatesDeliveredMessage(IReadOnlyList<IMessage> Entries) : IMessage
{
    public MessageKind Kind => MessageKind.StatesDelivered;

    public void WriteBody(PacketWriter writer) => Batches.WriteTagged(writer, Entries);

    public static StatesDeliveredMessage Read(ref PacketReader reader) =>
        new(Batches.ReadTagged(ref reader, MessageKind.TransformDelivered, MessageKind.StateDelivered));
}

/// <summary>How batches are written: a count, then the entries' bodies (with their kind where two kinds mix).</summary>
internal static class Batches
{
    public static void Write<T>(PacketWriter writer, IReadOnlyList<T> entries)
        where T : IMessage
    {
        writer.WriteVarUInt((uint)entries.Count);
        foreach (var entry in entries)
        {
            entry.WriteBody(writer);
        }
    }

    public static void WriteTagged(PacketWriter writer, IReadOnlyList<IMessage> entries)
    {
        writer.WriteVarUInt((uint)entries.Count);
        foreach (var entry in entries)
        {
            MessageCodec.Encode(entry, writer);
        }
    }

    public static IMessage[] ReadTagged(ref PacketReader reader, MessageKind transform, MessageKind state)
    {
        var count = reader.ReadCount(Limits.BatchEntries);
        var entries = new IMessage[count];
        for (var i = 0; i < count; i++)
        {
            var kind = (MessageKind)reader.ReadByte();
            entries[i] = kind == transform ? ReadTransform(ref reader, transform)
                : kind == state ? ReadState(ref reader, state)
                : throw new ProtocolException($"a {kind} in a batch of streams");
        }
        return entries;
    }

    private static IMessage ReadTransform(ref PacketReader reader, MessageKind kind) => kind == MessageKind.Transform
        ? TransformMessage.Read(ref reader)
        : TransformDeliveredMessage.Read(ref reader);

    private static IMessage ReadState(ref PacketReader reader, MessageKind kind) => kind == MessageKind.StateStream
        ? StateStreamMessage.Read(ref reader)
        : StateDeliveredMessage.Read(ref reader);
}
