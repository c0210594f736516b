using System.Net;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.Rooms.Server;

/// <summary>The server's view of one connection.</summary>
internal sealed class ServerPeer
{
    private readonly TokenBucket[] _buckets;
    private readonly DropMeter[] _drops;

    /// <summary>The allowances of calls that have a rate of their own, made at a peer's first such call (a few at most: the manifest's).</summary>
    private Dictionary<string, TokenBucket>? _callRates;
    private readonly RateLimit _streams;
    private readonly RateLimit _streamsPerOwned;
    private int _owned;

    public ServerPeer(int connection, TicketIdentity identity, IPAddress address, RoomServerOptions options, double now)
    {
        Connection = connection;
        Identity = identity;
        Address = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        _buckets =
        [
            new TokenBucket(options.Control, now),
            new TokenBucket(options.RoomAttempts, now),
            new TokenBucket(options.Objects, now),
            new TokenBucket(options.Calls, now),
            new TokenBucket(options.Streams, now),
        ];
        _streams = options.Streams;
        _streamsPerOwned = options.StreamsPerOwnedObject;
        _drops = new DropMeter[_buckets.Length];
        for (var i = 0; i < _drops.Length; i++)
        {
            _drops[i] = new DropMeter(options.FloodWindowSeconds);
        }
    }

    public int Connection { get; }

    public TicketIdentity Identity { get; }

    /// <summary>Where the connection comes from (IPv4 addresses as IPv4, whatever the socket's family).</summary>
    public IPAddress Address { get; }

    /// <summary>The client has sent its hello since the accept: until then nothing is sent to it.</summary>
    public bool Answered { get; set; }

    public bool InLobby { get; set; }

    public Room? Room { get; set; }

    /// <summary>Set while this peer, new in its room, is being sent the room's history; none once it has caught up.</summary>
    public ReplayCursor? Replay { get; set; }

    /// <summary>Objects of the current room this peer owns.</summary>
    public int Owned => _owned;

    /// <summary>A create waiting for the directory to grant its room's name.</summary>
    public (Protocol.Messages.CreateRoomMessage Create, Dictionary<string, NetValue> Properties)? PendingCreate { get; set; }

    /// <summary>Actor number in the current room; 0 outside a room.</summary>
    public int Actor { get; set; }

    public Dictionary<string, NetValue> Properties { get; } = new(StringComparer.Ordinal);

    public bool Closed { get; set; }

    /// <summary>Messages received since the last tick: who loads the server most.</summary>
    public int ReceivedSinceTick { get; set; }

    /// <summary>When a message of this peer's was last refused for being over its allowance.</summary>
    public double LastOverAllowance { get; set; } = double.NegativeInfinity;

    /// <summary>Since when the outgoing queue has been above its limit; none while it is below.</summary>
    public double? BackloggedSince { get; set; }

    /// <summary>The stream allowance follows what the peer owns: each of its objects streams at the send rate.</summary>
    public void AddOwned(int change)
    {
        _owned = Math.Max(0, _owned + change);
        _buckets[(int)MessageClass.Streams].Limit = new RateLimit(
            _streams.PerSecond + (_owned * _streamsPerOwned.PerSecond),
            _streams.Burst + (_owned * _streamsPerOwned.Burst));
    }

    public bool TryTake(MessageClass kind, double now, int count = 1) => _buckets[(int)kind].TryTake(now, count);

    public RateLimit LimitOf(MessageClass kind) => _buckets[(int)kind].Limit;

    /// <summary>Takes one call of <paramref name="method"/> from its own allowance; false when the peer has used it up.</summary>
    public bool TryTakeCall(string method, Manifest.CallRate rate, double now)
    {
        _callRates ??= new Dictionary<string, TokenBucket>(StringComparer.Ordinal);
        if (!_callRates.TryGetValue(method, out var bucket))
        {
            bucket = new TokenBucket(new RateLimit(rate.PerSecond, rate.Burst), now);
            _callRates[method] = bucket;
        }
        return bucket.TryTake(now);
    }

    public int CountDrop(MessageClass kind, double now, int count = 1) => _drops[(int)kind].Add(now, count);
}
