namespace Tidewrack.Rooms.Protocol;

/// <summary>A protocol message: a small type that writes its own body after the kind byte.</summary>
public interface IMessage
{
    MessageKind Kind { get; }

    void WriteBody(PacketWriter writer);
}
