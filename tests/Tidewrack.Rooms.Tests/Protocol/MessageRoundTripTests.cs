/*
 * Pins down the wire format through MessageCodec and ConnectPayload. AllMessages supplies a sample
 * of each message kind, which the first two tests encode and then decode whole, cut short or
 * lengthened. Further tests feed hand-written bytes that no encoder should produce and check which
 * kinds travel sequenced. A refusal must always surface as ProtocolException, so any other
 * exception from the decoder fails the test.
 */
using System.Numerics;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Protocol;

public class MessageRoundTripTests
{
    /// <summary>
    /// Shared by several samples and mixing four value types, so a property that loses its type on
    /// the way shows up in each of them.
    /// </summary>
    private static readonly Dictionary<string, NetValue> Props = new()
    {
        ["map"] = NetValue.From("uid-7"),
        ["Skin"] = NetValue.From(1),
        ["CanBuild"] = NetValue.From(true),
        ["speed"] = NetValue.From(2.5f),
    };

    /// <summary>
    /// Chosen to strain the encoding: long.MinValue needs all 64 bits, negative numbers test the
    /// sign, and the smiley takes three bytes in UTF-8, so the text's length in bytes differs from
    /// its length in characters.
    /// </summary>
    private static readonly NetValue[] EveryValue =
    [
        NetValue.From(true), NetValue.From(-42), NetValue.From(long.MinValue), NetValue.From(-0.125f), NetValue.From("Floor (3) ☺"),
        NetValue.From(new Vector3(1.5f, -2, 3)), NetValue.From(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)),
    ];

    /// <summary>One message of every kind, every field set to something other than its default.</summary>
    public static IEnumerable<IMessage> AllMessages()
    {
        var player = new PlayerEntry(3, "Mira", Props);
        yield return new JoinLobbyMessage();
        yield return new LeaveLobbyMessage();
        yield return new CreateRoomMessage("Raft of Mira", 5, Props, ["map", "Skin"], "secret");
        yield return new JoinRoomMessage("Raft of Mira", "secret");
        yield return new LeaveRoomMessage();
        yield return new SetPlayerPropertiesMessage(4, Props);
        yield return new LoadSceneMessage("game");
        yield return new CreateObjectMessage(3_000_017, "Prefabs/Floor", new Vector3(0, -0.5f, 2), new Quaternion(0, 0.7f, 0, 0.7f));
        yield return new DestroyObjectMessage(3_000_017);
        yield return new TransferOwnershipMessage(3_000_017, 1);
        yield return new RemoteCallMessage(12, "RpcInstantiateBlock", RpcTarget.AllBuffered, EveryValue);
        yield return new StateStreamMessage(2_000_001, EveryValue);
        yield return new TransformMessage(2_000_001, new Vector3(4, 5, 6), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f));
        yield return new HelloMessage();
        yield return new CreateObjectsMessage([
            new CreateObjectMessage(3_000_017, "Prefabs/Floor", new Vector3(0, -0.5f, 2), new Quaternion(0, 0.7f, 0, 0.7f)),
            new CreateObjectMessage(3_000_018, "Prefabs/Wall", new Vector3(2, 0, 2), Quaternion.Identity)]);
        // Mixes both stream types and puts two entries on the same object, so the kind and order
        // of the entries must survive, not just their contents.
        yield return new StateBatchMessage([
            new TransformMessage(2_000_001, new Vector3(4, 5, 6), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f)),
            new StateStreamMessage(2_000_001, EveryValue),
            new TransformMessage(2_000_002, new Vector3(-1, 0, 1), Quaternion.Identity)]);
        yield return new WelcomeMessage("uid-7", "Mira");
        yield return new LobbyJoinedMessage();
        // The two listings carry opposite flags, true and false against false and true, so a
        // decoder that read them in the wrong order would be caught.
        yield return new RoomListMessage([new RoomListing("Raft of Mira", 2, 5, true, false, Props), new RoomListing("gone", 0, 0, false, true, new Dictionary<string, NetValue>())]);
        yield return new RoomJoinedMessage("Raft of Mira", 3, 1, 5, Props, true, [player, new PlayerEntry(1, "Olek", new Dictionary<string, NetValue>())], "game");
        yield return new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.WrongPassword);
        yield return new PlayerJoinedMessage(player);
        yield return new PlayerLeftMessage(3);
        yield return new PlayerPropertiesMessage(3, Props);
        yield return new SceneLoadMessage("game");
        yield return new ObjectCreatedMessage(3_000_017, "Prefabs/Floor", 3, new Vector3(0, -0.5f, 2), new Quaternion(0, 0.7f, 0, 0.7f));
        yield return new ObjectDestroyedMessage(3_000_017);
        yield return new OwnershipChangedMessage(3_000_017, 1);
        yield return new RemoteCallDeliveredMessage(3, 12, "RpcChatMessage", EveryValue);
        yield return new StateDeliveredMessage(2_000_001, EveryValue);
        yield return new TransformDeliveredMessage(2_000_001, new Vector3(4, 5, 6), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f));
        yield return new LeftRoomMessage(LeaveReason.MasterLeft);
        yield return new ObjectsCreatedMessage([
            new ObjectCreatedMessage(3_000_017, "Prefabs/Floor", 3, new Vector3(0, -0.5f, 2), new Quaternion(0, 0.7f, 0, 0.7f)),
            new ObjectCreatedMessage(1_000_001, "Shark", 1, new Vector3(9, -1, 0), Quaternion.Identity)]);
        yield return new StatesDeliveredMessage([
            new StateDeliveredMessage(2_000_001, EveryValue),
            new TransformDeliveredMessage(2_000_001, new Vector3(4, 5, 6), new Quaternion(0.5f, 0.5f, 0.5f, 0.5f))]);
        yield return new RoomElsewhereMessage(RoomOperation.Join, "Raft of Mira", "node-b", "rooms-b.example.org", 7352);
    }

    /// <summary>
    /// Adding a MessageKind means adding a sample to AllMessages, or this test fails before it
    /// encodes anything.
    /// </summary>
    [Fact]
    public void Every_message_kind_survives_encoding_and_decoding_field_for_field()
    {
        var messages = AllMessages().ToList();
        // Both sides are sorted and compared with their duplicates, so a kind that is missing
        // fails, and so does one that is yielded twice.
        Assert.Equal(Enum.GetValues<MessageKind>().Order(), messages.Select(m => m.Kind).Order());
        foreach (var message in messages)
        {
            var bytes = MessageCodec.Encode(message);
            var decoded = MessageCodec.Decode(bytes);
            // Messages hold dictionaries and arrays, whose own Equals compares references, so a
            // decoded copy has to be compared by content.
            DeepEqual.Check(message, decoded, message.Kind.ToString());
            // Encoding the decoded message must give the same bytes again, which also requires
            // properties to keep their order.
            Assert.Equal(bytes, MessageCodec.Encode(decoded));
        }
    }

    /// <summary>
    /// Holds only as long as no message has optional fields at its end: if one had, the form
    /// without them would be a valid prefix and would not be refused.
    /// </summary>
    [Fact]
    public void Every_truncation_of_every_message_is_refused_as_a_protocol_error()
    {
        foreach (var message in AllMessages())
        {
            var bytes = MessageCodec.Encode(message);
            // Tries each proper prefix from empty upwards, so a message of 7 bytes is cut to 0, 1
            // and so on up to 6.
            for (var length = 0; length < bytes.Length; length++)
            {
                // Copied to an array because a lambda cannot capture a span.
                var cut = bytes.AsSpan(0, length).ToArray();
                Assert.Throws<ProtocolException>(() => MessageCodec.Decode(cut));
            }
            // One byte too many must be refused as well, so the decoder has to check that it has
            // used up its input.
            var longer = bytes.Append((byte)0).ToArray();
            Assert.Throws<ProtocolException>(() => MessageCodec.Decode(longer));
        }
    }

    /// <summary>
    /// Most rows begin with a real kind, so that decoding gets past the first byte and fails at the
    /// intended place. In the JoinRoom row, 0xC3 opens a two-byte UTF-8 character but 0x28 cannot
    /// continue it; in the first StateStream row, 0, 0, 0xC0, 0x7F is a NaN float in little-endian
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 200 })]
    [InlineData(new byte[] { (byte)MessageKind.RemoteCall, 1, 0, 0, 0, 1, 0x41, 9, 0 })]
    [InlineData(new byte[] { (byte)MessageKind.JoinRoom, 2, 0xC3, 0x28, 0 })]
    [InlineData(new byte[] { (byte)MessageKind.StateStream, 1, 0, 0, 0, 1, 4, 0, 0, 0xC0, 0x7F })]
    [InlineData(new byte[] { (byte)MessageKind.StateStream, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(new byte[] { (byte)MessageKind.StateStream, 1, 0, 0, 0, 1, 99 })]
    [InlineData(new byte[] { (byte)MessageKind.LeftRoom, 77 })]
    [InlineData(new byte[] { (byte)MessageKind.StateBatch, 1, (byte)MessageKind.JoinLobby })]
    [InlineData(new byte[] { (byte)MessageKind.StatesDelivered, 1, (byte)MessageKind.Transform, 1, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)MessageKind.CreateObjects, 0x81, 0x04 })]
    public void Malformed_bytes_are_refused_as_protocol_errors(byte[] bytes)
    {
        // unknown kinds and targets, bad text, NaN, counts beyond their cap, unknown value types and reasons, a batch
        // of streams holding another kind (or a client's kind coming back from the server), a batch over its count
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode(bytes));
    }

    [Fact]
    public void A_repeated_property_key_is_refused()
    {
        // Written by hand because a Dictionary cannot hold the same key twice, so no message
        // object could be encoded into this. The count of 2 matches the two entries that follow,
        // which leaves the repeated key as the only reason to refuse.
        var writer = new PacketWriter();
        writer.WriteByte((byte)MessageKind.SetPlayerProperties);
        writer.WriteInt(0);
        writer.WriteVarUInt(2);
        writer.WriteString("Skin");
        NetValue.From(1).Write(writer);
        writer.WriteString("Skin");
        NetValue.From(0).Write(writer);
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode(writer.ToArray()));
    }

    [Fact]
    public void Connect_payload_round_trips_and_refuses_foreign_requests()
    {
        var payload = new ConnectPayload("39.0", "abc.def");
        // Compares the payloads with their own equality, so version and ticket must both come back
        // unchanged.
        Assert.Equal(payload, ConnectPayload.Decode(payload.Encode()));
        Assert.Throws<ProtocolException>(() => ConnectPayload.Decode("hello"u8));
    }

    /// <summary>
    /// Goes through the whole enum, so a new kind that is sent sequenced fails here until it is
    /// added to the list, and so does a listed kind that stops being sequenced.
    /// </summary>
    [Fact]
    public void Streams_travel_sequenced_and_everything_else_reliably()
    {
        var sequenced = Enum.GetValues<MessageKind>().Where(k => MessageCodec.DeliveryOf(k) == Delivery.Sequenced);
        // Order sorts by the enum's numeric values, so the expected kinds must be listed in that
        // order too.
        Assert.Equal(
            [MessageKind.StateStream, MessageKind.Transform, MessageKind.StateBatch, MessageKind.StateDelivered, MessageKind.TransformDelivered, MessageKind.StatesDelivered],
            sequenced.Order());
    }
}
