/*
 * Decides who may connect, checks and routes incoming messages, and closes peers that break rules
 * or overload the server. The transport asks Decide first, then reports OnConnected, OnReceive and
 * OnDisconnected; Attach must come before anything is sent and before the first Tick. A received
 * message passes the size, decoding, kind, hello and allowance checks before Dispatch hands it to
 * its handler. Endings meet in Forget, which undoes the peer's room, lobby, replay and account
 * entries, and Close adds the disconnect. The handlers share _writer for outgoing messages and
 * _scratch for measuring, which works because one thread runs them all.
 */
using System.Globalization;
using System.Net;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.Rooms.Server;

/// <summary>
/// The room service's logic: connections, the lobby, rooms and what they relay, with every rule checked here. It runs on
/// one thread, driven by a transport (UDP or in memory), and trusts nothing a client sends.
/// </summary>
public sealed partial class RoomServer : IServerHandler
{
    private readonly NetworkManifest _manifest;
    private readonly IRoomTicketVerifier _verifier;
    private readonly RoomServerOptions _options;
    private readonly TimeProvider _time;
    private readonly long _start;
    private readonly Action<string> _log;
    private readonly LogThrottle _dropLog;
    private readonly LogThrottle _violationLog;
    private readonly LogThrottle _shedLog;
    private readonly Dictionary<int, ServerPeer> _peers = [];
    /// <summary>
    /// Open connections by account, raised in OnConnected, lowered in Forget and checked against
    /// MaxConnectionsPerAccount in DecideInner.
    /// </summary>
    private readonly Dictionary<string, int> _accountConnections = new(StringComparer.Ordinal);
    private readonly TicketLedger _tickets;
    private readonly JoinGuard _joins;
    private double _lastSweep;
    /// <summary>
    /// Holds the message being sent. Its bytes are valid only until the next Reset, so a caller
    /// must finish sending them before anything else is encoded.
    /// </summary>
    private readonly PacketWriter _writer = new(1024);
    /// <summary>
    /// Only for measuring sizes. It is separate from _writer so that measuring cannot overwrite a
    /// message about to go out.
    /// </summary>
    private readonly PacketWriter _scratch = new(1024);
    private IServerTransport? _transport;
    /// <summary>
    /// Negative infinity makes the wait since the last shedding count as over, so the first one is
    /// not held back.
    /// </summary>
    private double _lastShed = double.NegativeInfinity;

    /// <param name="directory">The room directory this server shares with others behind the same lobby; none for a server alone.</param>
    public RoomServer(NetworkManifest manifest, IRoomTicketVerifier verifier, RoomServerOptions? options = null, TimeProvider? time = null, Action<string>? log = null, IRoomDirectory? directory = null)
    {
        _manifest = manifest ?? throw new ArgumentNullException(nameof(manifest));
        _verifier = verifier ?? throw new ArgumentNullException(nameof(verifier));
        _options = options ?? new RoomServerOptions();
        _time = time ?? TimeProvider.System;
        _start = _time.GetTimestamp();
        _log = log ?? (_ => { });
        _dropLog = new LogThrottle(_log, 10, 5);
        _violationLog = new LogThrottle(_log, 10, 20);
        // Shedding is rare and says much about the server's state: its own allowance, not drowned by a flood's lines.
        _shedLog = new LogThrottle(_log, 10, 10);
        _tickets = new TicketLedger(_options.MaxRememberedTickets);
        _joins = new JoinGuard(_options.Joins);
        if (directory is not null)
        {
            // Left until last, when the options, log and guards it may need are in place.
            JoinDirectory(directory);
        }
    }

    public RoomServerStats Stats { get; } = new();

    public RoomServerOptions Options => _options;

    public NetworkManifest Manifest => _manifest;

    private IServerTransport Transport => _transport ?? throw new InvalidOperationException("no transport attached");

    /// <summary>
    /// Seconds since the server was built, from timestamps and not the wall clock, so a clock
    /// change does not disturb allowances or grace periods. Only ticket expiry uses calendar time.
    /// </summary>
    private double Now => _time.GetElapsedTime(_start).TotalSeconds;

    public void Attach(IServerTransport transport) => _transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <summary>
    /// Only answers whether a connection may come in; the peer itself is made in OnConnected.
    /// Refusals are counted here so that the many exits of DecideInner need not do it.
    /// </summary>
    public ConnectDecision Decide(ReadOnlySpan<byte> payload)
    {
        var decision = DecideInner(payload);
        if (!decision.Accepted)
        {
            Stats.CountRejectedConnect();
        }
        return decision;
    }

    /// <summary>
    /// Cheap checks come first, and taking the ticket comes last because it uses the ticket up. A
    /// client refused for its version or for too many connections has therefore not spent its
    /// ticket and may try again with it.
    /// </summary>
    private ConnectDecision DecideInner(ReadOnlySpan<byte> payload)
    {
        if (_peers.Count >= _options.MaxConnections)
        {
            return new ConnectDecision(null, CloseReason.ServerFull);
        }
        ConnectPayload request;
        try
        {
            request = ConnectPayload.Decode(payload);
        }
        catch (ProtocolException)
        {
            return new ConnectDecision(null, CloseReason.Malformed);
        }
        if (!string.Equals(request.GameVersion, _manifest.GameVersion, StringComparison.Ordinal))
        {
            return new ConnectDecision(null, CloseReason.VersionMismatch);
        }
        var check = _verifier.Verify(request.Ticket);
        // Without an identity the verifier's own refusal is passed on as the reason.
        if (check.Identity is not { } identity)
        {
            return new ConnectDecision(null, check.Refusal);
        }
        // A ticket for another room server is no good here (it was not taken there, so it could be used twice).
        if (identity.Server.Length > 0 && !string.Equals(identity.Server, _directory?.Self.Id, StringComparison.Ordinal))
        {
            return new ConnectDecision(null, CloseReason.TicketWrongServer);
        }
        if (_accountConnections.GetValueOrDefault(identity.AccountId) >= _options.MaxConnectionsPerAccount)
        {
            return new ConnectDecision(null, CloseReason.TooManyConnections);
        }
        // A ticket without an id cannot be remembered, so it skips the single-use check.
        if (check.TicketId.Length > 0)
        {
            // When the ledger has no room to remember another ticket, the connection is refused,
            // since a ticket that is not recorded could be used again. Results other than the two
            // below let it through.
            switch (_tickets.TryTake(check.TicketId, check.ValidUntil, _time.GetUtcNow().ToUnixTimeSeconds()))
            {
                case TicketUse.Reused:
                    return new ConnectDecision(null, CloseReason.TicketReused);
                case TicketUse.Full:
                    return new ConnectDecision(null, CloseReason.ServerFull);
            }
        }
        return new ConnectDecision(identity, CloseReason.None);
    }

    /// <summary>
    /// A connection accepted by the transport. Nothing is sent on it until the client answers with its hello: a
    /// request from a forged address (whose replies go to someone else) gets the transport's small accept and no more.
    /// </summary>
    public void OnConnected(int connection, TicketIdentity identity, IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(address);
        var peer = new ServerPeer(connection, identity, address, _options, Now);
        _peers[connection] = peer;
        _accountConnections[identity.AccountId] = _accountConnections.GetValueOrDefault(identity.AccountId) + 1;
        Stats.SetConnections(_peers.Count);
    }

    public void OnDisconnected(int connection)
    {
        // After Close the peer is already out of _peers, so a late report from the transport finds
        // nothing to do.
        if (_peers.TryGetValue(connection, out var peer))
        {
            Forget(peer);
        }
    }

    public void OnReceive(int connection, ReadOnlySpan<byte> data)
    {
        if (!_peers.TryGetValue(connection, out var peer) || peer.Closed)
        {
            return;
        }
        Stats.CountMessage();
        // Counted before any check, so messages that are dropped or refused still weigh in when
        // ShedWhenBehind looks for the heaviest senders.
        peer.ReceivedSinceTick++;
        var now = Now;
        // Tested before decoding, so no work is spent on parsing a message that is too large.
        if (data.Length > _options.MaxMessageBytes)
        {
            Oversized(peer, data.Length, now);
            return;
        }

        IMessage message;
        try
        {
            message = MessageCodec.Decode(data);
        }
        catch (ProtocolException e)
        {
            Violation(peer, e.Message);
            return;
        }
        // The codec also decodes what the server sends, so a client could otherwise send such a
        // message back.
        if (!MessageCodec.IsClientKind(message.Kind))
        {
            Violation(peer, "server message kind from a client");
            return;
        }
        // Until the hello arrives no other message is accepted, and the first one that is not a
        // hello closes the connection. The hello itself takes nothing from the allowances.
        if (!peer.Answered)
        {
            if (message is not HelloMessage)
            {
                Violation(peer, "a message before its hello");
                return;
            }
            peer.Answered = true;
            Send(peer, new WelcomeMessage(peer.Identity.AccountId, peer.Identity.DisplayName));
            return;
        }
        var kind = ClassOf(message.Kind);
        // The allowance is taken before the handler runs, so a message that is later refused has
        // still been paid for.
        if (!peer.TryTake(kind, now))
        {
            OverAllowance(peer, kind, message, now);
            return;
        }
        Dispatch(peer, message);
    }

    /// <summary>Periodic work: room-list changes to the lobby, and closing connections that cannot keep up.</summary>
    public void Tick()
    {
        if (Now - _lastSweep >= 10)
        {
            _lastSweep = Now;
            _joins.Sweep(Now);
        }
        // The order matters at the end: both shedding steps come after the room list and replays
        // have added to the queues, and the receive counts are reset only after ShedWhenBehind has
        // used them.
        TickDirectory();
        FlushRoomList();
        PumpReplays();
        ShedBacklogged();
        ShedWhenBehind();
        foreach (var peer in _peers.Values)
        {
            peer.ReceivedSinceTick = 0;
        }
    }

    private void ShedWhenBehind()
    {
        var now = Now;
        // The backlog is a length of time, not a number of messages, as it is compared with the
        // grace periods.
        var behind = Transport.ReceiveBacklog;
        // One in twenty per grace period: the backlog needs a moment to drain before it shows whether that was enough.
        if (behind < _options.ReceiveBacklogGrace || _peers.Count == 0 || now - _lastShed < _options.ReceiveBacklogGrace.TotalSeconds)
        {
            return;
        }
        // First those that lately sent beyond their allowances: peers keeping to theirs are not what a flood from
        // elsewhere or a stalled machine is made of, and closing them would end real games. Only a backlog that lasts
        // means what peers may send is too much for the server.
        var overloaded = behind >= _options.OverloadGrace;
        var since = now - _options.ReceiveBacklogGrace.TotalSeconds;
        // With 100 peers up to five are closed, and with fewer than 40 just one. The share is
        // taken from all peers, not only from those that qualify. The list is copied because Close
        // removes from _peers.
        var heaviest = _peers.Values
            .Where(p => overloaded || p.LastOverAllowance >= since)
            .OrderByDescending(p => p.ReceivedSinceTick)
            .Take(Math.Max(1, _peers.Count / 20))
            .ToList();
        // Returns without setting _lastShed, so the next tick looks again at once and does not
        // wait out a grace period.
        if (heaviest.Count == 0)
        {
            return;
        }
        _lastShed = now;
        foreach (var peer in heaviest)
        {
            Stats.CountOverloaded();
            _shedLog.Write(Now, overloaded
                ? $"Closed {peer.Identity.DisplayName}: the server is overloaded and it sends the most"
                : $"Closed {peer.Identity.DisplayName}: the server is behind and it sends beyond its allowance");
            Close(peer, CloseReason.Overloaded);
        }
    }

    /// <summary>
    /// Two limits apply. A queue over MaxPendingOutgoing is closed in this very tick; one over
    /// PendingOutgoingLimit only after it has stayed there for the whole grace period. Dropping
    /// back under both, even for one tick, starts the time anew.
    /// </summary>
    private void ShedBacklogged()
    {
        var now = Now;
        List<(ServerPeer Peer, int Pending)>? overdue = null;
        foreach (var peer in _peers.Values)
        {
            var pending = Transport.PendingOutgoing(peer.Connection);
            if (pending <= _options.PendingOutgoingLimit && pending <= _options.MaxPendingOutgoing)
            {
                peer.BackloggedSince = null;
                continue;
            }
            // Set only when empty, so it keeps the moment the backlog began.
            peer.BackloggedSince ??= now;
            if (pending > _options.MaxPendingOutgoing || now - peer.BackloggedSince.Value >= _options.PendingOutgoingGrace.TotalSeconds)
            {
                (overdue ??= []).Add((peer, pending));
            }
        }
        if (overdue is null)
        {
            return;
        }
        // A few at a time, longest queue first: each one closed takes its share of the load off the others.
        var budget = Math.Max(1, _peers.Count / 100);
        foreach (var (peer, pending) in overdue.OrderByDescending(o => o.Pending))
        {
            // The budget does not spare a queue over the hard limit, though such a queue uses it
            // up. The others passed over keep their BackloggedSince and are considered again at
            // the next tick.
            if (budget-- <= 0 && pending <= _options.MaxPendingOutgoing)
            {
                continue;
            }
            Stats.CountOverloaded();
            _shedLog.Write(now, $"Closed {peer.Identity.DisplayName}: {pending} messages waiting to go out");
            Close(peer, CloseReason.Overloaded);
        }
    }

    /// <summary>Closes every connection, telling each why.</summary>
    public void Shutdown()
    {
        // Copied first, because Close removes the peer from _peers.
        foreach (var peer in _peers.Values.ToList())
        {
            Close(peer, CloseReason.ServerStopping);
        }
    }

    private void Dispatch(ServerPeer peer, IMessage message)
    {
        switch (message)
        {
            case HelloMessage:
                // Only refused and logged, while an unexpected kind below closes the connection.
                Refuse(peer, "a second hello");
                break;
            case JoinLobbyMessage:
                JoinLobby(peer);
                break;
            case LeaveLobbyMessage:
                LeaveLobby(peer);
                break;
            case CreateRoomMessage create:
                CreateRoom(peer, create);
                break;
            case JoinRoomMessage join:
                JoinRoom(peer, join);
                break;
            case LeaveRoomMessage:
                LeaveRoom(peer);
                break;
            case SetPlayerPropertiesMessage properties:
                SetPlayerProperties(peer, properties);
                break;
            case LoadSceneMessage scene:
                LoadScene(peer, scene);
                break;
            case CreateObjectMessage create:
                CreateObject(peer, create);
                break;
            case CreateObjectsMessage creates:
                CreateObjects(peer, creates);
                break;
            case DestroyObjectMessage destroy:
                DestroyObject(peer, destroy);
                break;
            case TransferOwnershipMessage transfer:
                TransferOwnership(peer, transfer);
                break;
            case RemoteCallMessage call:
                RemoteCall(peer, call);
                break;
            case StateStreamMessage state:
                StateStream(peer, state);
                break;
            case TransformMessage transform:
                Transform(peer, transform);
                break;
            case StateBatchMessage batch:
                StateBatch(peer, batch);
                break;
            default:
                Violation(peer, "unexpected message");
                break;
        }
    }

    /// <summary>
    /// Picks the allowance a message is charged to. Kinds not named here, such as lobby, leaving,
    /// property and scene messages, share the control allowance, so a new client kind lands there
    /// unless it is added.
    /// </summary>
    private static MessageClass ClassOf(MessageKind kind) => kind switch
    {
        MessageKind.CreateRoom or MessageKind.JoinRoom => MessageClass.RoomAttempt,
        MessageKind.CreateObject or MessageKind.CreateObjects or MessageKind.DestroyObject or MessageKind.TransferOwnership => MessageClass.Objects,
        MessageKind.RemoteCall => MessageClass.Calls,
        MessageKind.StateStream or MessageKind.Transform or MessageKind.StateBatch => MessageClass.Streams,
        _ => MessageClass.Control,
    };

    private void OverAllowance(ServerPeer peer, MessageClass kind, IMessage message, double now)
    {
        Stats.CountRateLimited();
        // ShedWhenBehind reads this to pick out peers that recently sent too much.
        peer.LastOverAllowance = now;
        var drops = peer.CountDrop(kind, now);
        var limit = peer.LimitOf(kind);
        // Single drops are tolerated; only a lasting excess closes the peer. With a limit of 10
        // per second, a window of 5 seconds and a tolerance of 2, the count has to pass 100.
        if (drops > limit.PerSecond * _options.FloodWindowSeconds * _options.FloodTolerance)
        {
            _violationLog.Write(now, $"Closed {peer.Identity.DisplayName}: flooding {kind}");
            Close(peer, CloseReason.RateLimited);
            return;
        }
        _dropLog.Write(now, $"Dropped {message.Kind} from {peer.Identity.DisplayName}: over its allowance");
        // A client waits for an answer to these two, so it is told; other dropped messages get no
        // reply.
        switch (message)
        {
            case CreateRoomMessage:
                Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.TooManyAttempts));
                break;
            case JoinRoomMessage:
                Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.TooManyAttempts));
                break;
        }
    }

    /// <summary>
    /// An oversized message is dropped unread, but it costs its sender: a token of its control allowance for each
    /// message's worth of bytes, so a peer that keeps sending them is closed as a flood like any other.
    /// </summary>
    private void Oversized(ServerPeer peer, int bytes, double now)
    {
        Stats.CountOversize();
        _dropLog.Write(now, string.Create(CultureInfo.InvariantCulture, $"Dropped a message of {bytes} bytes from {peer.Identity.DisplayName}"));
        // Rounds up. With a limit of 1000 bytes, a message of 2500 costs (2500 + 999) / 1000 = 3
        // tokens. Being over the limit, it costs at least two.
        var cost = (bytes + _options.MaxMessageBytes - 1) / _options.MaxMessageBytes;
        if (peer.TryTake(MessageClass.Control, now, cost))
        {
            return;
        }
        Stats.CountRateLimited();
        peer.LastOverAllowance = now;
        var limit = peer.LimitOf(MessageClass.Control);
        // The drop is counted with the same cost, so larger messages reach the flood limit sooner.
        if (peer.CountDrop(MessageClass.Control, now, cost) > limit.PerSecond * _options.FloodWindowSeconds * _options.FloodTolerance)
        {
            _violationLog.Write(now, $"Closed {peer.Identity.DisplayName}: flooding with oversized messages");
            Close(peer, CloseReason.RateLimited);
        }
    }

    /// <summary>
    /// For messages a proper client would not send: the connection is closed. Refuse is the milder
    /// answer, for requests that are well formed but not allowed at this moment.
    /// </summary>
    private void Violation(ServerPeer peer, string what)
    {
        Stats.CountViolation();
        _violationLog.Write(Now, $"Closed {peer.Identity.DisplayName}: {what}");
        Close(peer, CloseReason.ProtocolViolation);
    }

    private void Refuse(ServerPeer peer, string what)
    {
        Stats.CountRefused();
        _dropLog.Write(Now, $"Refused {what} from {peer.Identity.DisplayName}");
    }

    /// <summary>Forgets the peer first, then closes its connection, so nothing runs for it afterwards.</summary>
    private void Close(ServerPeer peer, CloseReason reason)
    {
        if (peer.Closed)
        {
            return;
        }
        Forget(peer);
        Transport.Disconnect(peer.Connection, reason);
    }

    private void Forget(ServerPeer peer)
    {
        if (peer.Closed)
        {
            return;
        }
        // Set before the room is left, so Send and SendRaw skip this peer while the others are
        // told, and a nested call to Forget or Close returns at once.
        peer.Closed = true;
        if (peer.Room is not null)
        {
            RemoveFromRoom(peer, null);
        }
        _lobby.Remove(peer);
        EndReplay(peer);
        _peers.Remove(peer.Connection);
        var accountId = peer.Identity.AccountId;
        // The last connection removes the entry, so the dictionary holds only accounts that are
        // connected now.
        if (_accountConnections.GetValueOrDefault(accountId) <= 1)
        {
            _accountConnections.Remove(accountId);
        }
        else
        {
            _accountConnections[accountId]--;
        }
        Stats.SetConnections(_peers.Count);
    }

    private void Send(ServerPeer peer, IMessage message)
    {
        if (peer.Closed)
        {
            return;
        }
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        // The delivery follows from the kind of message. SendRaw takes it from the caller instead,
        // as replayed states go out reliably.
        Transport.Send(peer.Connection, _writer.Written, MessageCodec.DeliveryOf(message.Kind));
    }

    private void SendRaw(ServerPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!peer.Closed)
        {
            Transport.Send(peer.Connection, data, delivery);
        }
    }

    /// <summary>Encodes once and sends to every member of the room but one.</summary>
    private void Broadcast(Room room, IMessage message, ServerPeer? except)
    {
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        BroadcastRaw(room, _writer.Written, MessageCodec.DeliveryOf(message.Kind), except);
    }

    /// <summary>
    /// The data may lie in _writer's buffer, as it does when Broadcast calls, so nothing in this
    /// loop may encode another message.
    /// </summary>
    private void BroadcastRaw(Room room, ReadOnlySpan<byte> data, Delivery delivery, ServerPeer? except)
    {
        foreach (var member in room.Members)
        {
            if (member != except)
            {
                SendRaw(member, data, delivery);
            }
        }
    }

    /// <summary>
    /// The size of the properties as they would be sent, which is what MaxPropertyBytes limits.
    /// Overwrites _scratch, so a caller must be done with its contents.
    /// </summary>
    private int EncodedSize(IReadOnlyDictionary<string, NetValue> properties)
    {
        _scratch.Reset();
        PropertyCodec.Write(_scratch, properties);
        return _scratch.Length;
    }
}
