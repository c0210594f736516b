using System.Numerics;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.Rooms.Client;

/// <summary>
/// The game's side of the room service. Everything happens on the thread that calls <see cref="Poll"/>: events are raised
/// there, in the order the server sent them. While <see cref="HoldRoomMessages"/> is set (a scene is loading), incoming
/// messages wait and are applied in order once it is cleared.
/// </summary>
public sealed partial class RoomClient : IClientHandler
{
    private readonly IClientTransport _transport;
    private readonly Action<string> _log;
    private readonly PacketWriter _writer = new(512);
    private readonly Queue<IMessage> _inbox = new();
    private readonly Dictionary<string, RoomListing> _roomList = new(StringComparer.Ordinal);
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly Dictionary<string, NetValue> _localProperties = new(StringComparer.Ordinal);
    private readonly PacketWriter _entry = new(256);
    private readonly List<CreateObjectMessage> _pendingCreates = [];
    private readonly List<IMessage> _pendingStreams = [];
    private readonly Dictionary<(int Id, MessageKind Kind), int> _streamSlots = [];
    private int _pendingCreateBytes;
    private bool _creating;
    private bool _unflushed;
    private int _nextId;

    public RoomClient(IClientTransport transport, Action<string>? log = null)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _log = log ?? (_ => { });
    }

    public event Action? Connected;

    public event Action<CloseReason>? Disconnected;

    public event Action? LobbyJoined;

    public event Action? LobbyLeft;

    /// <summary>The rooms added, changed or removed (<see cref="RoomListing.Removed"/>) by one update.</summary>
    public event Action<IReadOnlyList<RoomListing>>? RoomListUpdated;

    public event Action? RoomCreated;

    public event Action? RoomJoined;

    public event Action<RoomOperation, RoomRefusal>? RoomRefused;

    public event Action<LeaveReason>? RoomLeft;

    public event Action<RoomPlayer>? PlayerJoined;

    public event Action<RoomPlayer>? PlayerLeft;

    public event Action<RoomPlayer, IReadOnlyDictionary<string, NetValue>>? PlayerPropertiesChanged;

    /// <summary>The room is in (or moves to) a scene; room messages are held until <see cref="HoldRoomMessages"/> is cleared.</summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>Another peer created an object (or it existed before this peer joined).</summary>
    public event Action<NetworkObject>? ObjectCreated;

    public event Action<NetworkObject>? ObjectDestroyed;

    public event Action<NetworkObject, int>? OwnershipChanged;

    public event Action<RemoteCall>? RemoteCallReceived;

    public event Action<NetworkObject, IReadOnlyList<NetValue>>? StateReceived;

    public event Action<NetworkObject, Vector3, Quaternion>? TransformReceived;

    public ClientState State { get; private set; }

    public bool IsConnected => State is ClientState.Connected or ClientState.InRoom;

    public bool InLobby { get; private set; }

    public string GameVersion { get; private set; } = "";

    public string AccountId { get; private set; } = "";

    /// <summary>The display name the server took from the ticket.</summary>
    public string Nickname { get; private set; } = "";

    public CloseReason LastCloseReason { get; private set; }

    public CurrentRoom? Room { get; private set; }

    public bool IsMaster => Room is { } room && room.MasterActor == room.LocalActor;

    public int LocalActor => Room?.LocalActor ?? 0;

    public RoomPlayer? LocalPlayer => Room is { } room && room.Players.TryGetValue(room.LocalActor, out var p) ? p : null;

    public IReadOnlyDictionary<string, RoomListing> RoomList => _roomList;

    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>The local player's properties, also outside a room.</summary>
    public IReadOnlyDictionary<string, NetValue> LocalProperties => _localProperties;

    public bool HoldRoomMessages { get; set; }

    public void Connect(string gameVersion, string ticket)
    {
        if (State != ClientState.Disconnected)
        {
            return;
        }
        GameVersion = gameVersion;
        State = ClientState.Connecting;
        _inbox.Clear();
        _transport.Connect(new ConnectPayload(gameVersion, ticket).Encode(), this);
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }
        _transport.Disconnect();
        Closed(CloseReason.ClosedLocally);
    }

    /// <summary>Takes what arrived and applies it, unless room messages are held.</summary>
    public void Poll()
    {
        _transport.Poll();
        while (!HoldRoomMessages && _inbox.TryDequeue(out var message))
        {
            Apply(message);
        }
        Flush();
    }

    /// <summary>
    /// Sends what waits: creates in batches, then this tick's streams in batches (each of an object's streams once,
    /// its newest), then hands everything to the network.
    /// </summary>
    public void Flush()
    {
        FlushCreates();
        FlushStreams();
        if (_unflushed)
        {
            _unflushed = false;
            _transport.Flush();
        }
    }

    void IClientHandler.OnConnected()
    {
        // The server sends nothing until it hears from us after its accept.
        _writer.Reset();
        MessageCodec.Encode(new HelloMessage(), _writer);
        _transport.Send(_writer.Written, Delivery.ReliableOrdered);
        _transport.Flush();
    }

    void IClientHandler.OnReceive(ReadOnlySpan<byte> data)
    {
        IMessage message;
        try
        {
            message = MessageCodec.Decode(data);
        }
        catch (ProtocolException e)
        {
            _log($"Bad message from the room server: {e.Message}");
            Disconnect();
            return;
        }
        _inbox.Enqueue(message);
    }

    void IClientHandler.OnDisconnected(CloseReason reason) => Closed(reason);

    private void Closed(CloseReason reason)
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }
        var wasInRoom = Room is not null;
        var wasInLobby = InLobby;
        State = ClientState.Disconnected;
        LastCloseReason = reason;
        InLobby = false;
        _inbox.Clear();
        HoldRoomMessages = false;
        ClearRoom();
        _roomList.Clear();
        if (wasInLobby)
        {
            LobbyLeft?.Invoke();
        }
        if (wasInRoom)
        {
            RoomLeft?.Invoke(LeaveReason.Disconnected);
        }
        Disconnected?.Invoke(reason);
    }

    /// <summary>Sends a message now; creates still waiting go first, so the server hears of an object before it is used.</summary>
    private void Send(IMessage message)
    {
        FlushCreates();
        SendNow(message);
    }

    private void SendNow(IMessage message)
    {
        if (!IsConnected)
        {
            return;
        }
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        _transport.Send(_writer.Written, MessageCodec.DeliveryOf(message.Kind));
        _unflushed = true;
    }

    /// <summary>Creates wait to go out together, as one message per batch.</summary>
    private void QueueCreate(CreateObjectMessage create)
    {
        var size = EntrySize(create, tagged: false);
        if (_pendingCreates.Count >= Limits.BatchEntries || _pendingCreateBytes + size > Limits.CreateBatchBytes)
        {
            FlushCreates();
        }
        _pendingCreates.Add(create);
        _pendingCreateBytes += size;
    }

    private void FlushCreates()
    {
        if (_pendingCreates.Count == 0)
        {
            return;
        }
        IMessage batch = _pendingCreates.Count == 1 ? _pendingCreates[0] : new CreateObjectsMessage(_pendingCreates.ToArray());
        _pendingCreates.Clear();
        _pendingCreateBytes = 0;
        SendNow(batch);
    }

    /// <summary>A stream waits for the tick's batch; a newer one of the same object and kind takes its place.</summary>
    private void QueueStream(int id, IMessage stream)
    {
        if (_streamSlots.TryGetValue((id, stream.Kind), out var slot))
        {
            _pendingStreams[slot] = stream;
            return;
        }
        _streamSlots[(id, stream.Kind)] = _pendingStreams.Count;
        _pendingStreams.Add(stream);
    }

    private void FlushStreams()
    {
        if (_pendingStreams.Count == 0)
        {
            return;
        }
        var batch = new List<IMessage>();
        var bytes = 0;
        foreach (var stream in _pendingStreams)
        {
            var size = EntrySize(stream, tagged: true);
            if (batch.Count > 0 && (bytes + size > Limits.StreamBatchBytes || batch.Count == Limits.BatchEntries))
            {
                SendStreamBatch(batch);
                batch = [];
                bytes = 0;
            }
            batch.Add(stream);
            bytes += size;
        }
        SendStreamBatch(batch);
        _pendingStreams.Clear();
        _streamSlots.Clear();
    }

    private void SendStreamBatch(List<IMessage> batch) => SendNow(batch.Count == 1 ? batch[0] : new StateBatchMessage(batch));

    private int EntrySize(IMessage message, bool tagged)
    {
        _entry.Reset();
        if (tagged)
        {
            MessageCodec.Encode(message, _entry);
        }
        else
        {
            message.WriteBody(_entry);
        }
        return _entry.Length;
    }

    private void ClearRoom()
    {
        Room = null;
        _objects.Clear();
        _creating = false;
        _pendingCreates.Clear();
        _pendingCreateBytes = 0;
        _pendingStreams.Clear();
        _streamSlots.Clear();
    }
}
