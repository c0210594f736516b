/*
 * Frames each protocol message as one kind byte followed by the body the message writes itself.
 * Encoding asks the message for both; decoding reads the kind first and lets it pick the type
 * whose static Read consumes the body in the same field order. The class holds no state, and the
 * batch messages call back into it to write their tagged entries. A new kind needs an arm in
 * Decode, and one in DeliveryOf too if it may be dropped in favour of a newer message.
 */
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Protocol;

/// <summary>Turns messages into bytes and back. Decoding refuses anything that is not exactly one well-formed message.</summary>
public static class MessageCodec
{
    /// <summary>
    /// Appends to whatever the writer already holds, which lets Batches.WriteTagged put many
    /// entries, each with its own kind byte, behind one count in a single message.
    /// </summary>
    public static void Encode(IMessage message, PacketWriter writer)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteByte((byte)message.Kind);
        message.WriteBody(writer);
    }

    public static byte[] Encode(IMessage message)
    {
        var writer = new PacketWriter();
        Encode(message, writer);
        return writer.ToArray();
    }

    /// <summary>
    /// Throws ProtocolException for a kind without an arm below. Kinds with no body are built
    /// directly, since there is nothing left to read for them.
    /// </summary>
    public static IMessage Decode(ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data);
        // The cast accepts any byte, defined or not, so a value such as 17 gets as far as the
        // switch and is turned away by its last arm.
        var kind = (MessageKind)reader.ReadByte();
        // The reader is passed by ref so that the bytes a Read consumes also count here; the end
        // check after the switch depends on that position.
        IMessage message = kind switch
        {
            MessageKind.Hello => new HelloMessage(),
            MessageKind.CreateObjects => CreateObjectsMessage.Read(ref reader),
            MessageKind.StateBatch => StateBatchMessage.Read(ref reader),
            MessageKind.JoinLobby => new JoinLobbyMessage(),
            MessageKind.LeaveLobby => new LeaveLobbyMessage(),
            MessageKind.CreateRoom => CreateRoomMessage.Read(ref reader),
            MessageKind.JoinRoom => JoinRoomMessage.Read(ref reader),
            MessageKind.LeaveRoom => new LeaveRoomMessage(),
            MessageKind.SetPlayerProperties => SetPlayerPropertiesMessage.Read(ref reader),
            MessageKind.LoadScene => LoadSceneMessage.Read(ref reader),
            MessageKind.CreateObject => CreateObjectMessage.Read(ref reader),
            MessageKind.DestroyObject => DestroyObjectMessage.Read(ref reader),
            MessageKind.TransferOwnership => TransferOwnershipMessage.Read(ref reader),
            MessageKind.RemoteCall => RemoteCallMessage.Read(ref reader),
            MessageKind.StateStream => StateStreamMessage.Read(ref reader),
            MessageKind.Transform => TransformMessage.Read(ref reader),
            MessageKind.Welcome => WelcomeMessage.Read(ref reader),
            MessageKind.LobbyJoined => new LobbyJoinedMessage(),
            MessageKind.RoomList => RoomListMessage.Read(ref reader),
            MessageKind.RoomJoined => RoomJoinedMessage.Read(ref reader),
            MessageKind.RoomRefused => RoomRefusedMessage.Read(ref reader),
            MessageKind.PlayerJoined => PlayerJoinedMessage.Read(ref reader),
            MessageKind.PlayerLeft => PlayerLeftMessage.Read(ref reader),
            MessageKind.PlayerProperties => PlayerPropertiesMessage.Read(ref reader),
            MessageKind.SceneLoad => SceneLoadMessage.Read(ref reader),
            MessageKind.ObjectCreated => ObjectCreatedMessage.Read(ref reader),
            MessageKind.ObjectDestroyed => ObjectDestroyedMessage.Read(ref reader),
            MessageKind.OwnershipChanged => OwnershipChangedMessage.Read(ref reader),
            MessageKind.RemoteCallDelivered => RemoteCallDeliveredMessage.Read(ref reader),
            MessageKind.StateDelivered => StateDeliveredMessage.Read(ref reader),
            MessageKind.TransformDelivered => TransformDeliveredMessage.Read(ref reader),
            MessageKind.LeftRoom => LeftRoomMessage.Read(ref reader),
            MessageKind.ObjectsCreated => ObjectsCreatedMessage.Read(ref reader),
            MessageKind.StatesDelivered => StatesDeliveredMessage.Read(ref reader),
            MessageKind.RoomElsewhere => RoomElsewhereMessage.Read(ref reader),
            _ => throw new ProtocolException($"unknown message kind {(byte)kind}"),
        };
        // Catches bytes left over after the body, for example a Hello followed by one more byte,
        // which no Read would notice.
        reader.EnsureEnd();
        return message;
    }

    /// <summary>
    /// Batches of streams are sequenced like their entries, while batches of creates fall to the
    /// default because a lost create would not be sent again by a later one.
    /// </summary>
    public static Delivery DeliveryOf(MessageKind kind) => kind switch
    {
        MessageKind.StateStream or MessageKind.Transform or MessageKind.StateDelivered or MessageKind.TransformDelivered
            or MessageKind.StateBatch or MessageKind.StatesDelivered => Delivery.Sequenced,
        _ => Delivery.ReliableOrdered,
    };

    /// <summary>Whether a client may send this kind; the others only come from the server.</summary>
    public static bool IsClientKind(MessageKind kind) => kind is >= MessageKind.JoinLobby and <= MessageKind.StateBatch;
}
