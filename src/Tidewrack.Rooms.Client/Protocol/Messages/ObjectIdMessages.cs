namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Destroy a networked object (its owner or the master).</summary>
public sealed record DestroyObjectMessage(int Id) : IMessage
{
    public MessageKind Kind => MessageKind.DestroyObject;

    public void WriteBody(PacketWriter writer) => writer.WriteInt(Id);

    public static DestroyObjectMessage Read(ref PacketReader reader) => new(reader.ReadInt());
}

/// <summary>A networked object is gone, with its buffered calls.</summary>
public sealed record ObjectDestroyedMessage(int Id) : IMessage
{
    public MessageKind Kind => MessageKind.ObjectDestroyed;

    public void WriteBody(PacketWriter writer) => writer.WriteInt(Id);

    public static ObjectDestroyedMessage Read(ref PacketReader reader) => new(reader.ReadInt());
}

/// <summary>Hand an object to another player of the room (its owner or the master).</summary>
public sealed record TransferOwnershipMessage(int Id, int NewOwner) : IMessage
{
    public MessageKind Kind => MessageKind.TransferOwnership;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteInt(NewOwner);
    }

    public static TransferOwnershipMessage Read(ref PacketReader reader) => new(reader.ReadInt(), reader.ReadInt());
}

/// <summary>An object has a new owner.</summary>
public sealed record OwnershipChangedMessage(int Id, int Owner) : IMessage
{
    public MessageKind Kind => MessageKind.OwnershipChanged;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Id);
        writer.WriteInt(Owner);
    }

    public static OwnershipChangedMessage Read(ref PacketReader reader) => new(reader.ReadInt(), reader.ReadInt());
}

/// <summary>A player left the room.</summary>
public sealed record PlayerLeftMessage(int Actor) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerLeft;

    public void WriteBody(PacketWriter writer) => writer.WriteInt(Actor);

    public static PlayerLeftMessage Read(ref PacketReader reader) => new(reader.ReadInt());
}
