using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A room server and its clients on the in-memory network, advanced step by step on a manual clock.</summary>
public sealed class MemoryRig : IDisposable
{
    public MemoryRig(RoomServerOptions? options = null)
    {
        Time = new ManualTime();
        Tickets = new TestTickets(Time);
        Server = new RoomServer(TestManifest.Load(), Tickets.Verifier, options, Time, Log.Add);
        Network = new MemoryNetwork(Time);
        Transport = Network.Listen(Server);
        Server.Attach(Transport);
    }

    public ManualTime Time { get; }

    public TestTickets Tickets { get; }

    public RoomServer Server { get; }

    public MemoryNetwork Network { get; }

    public MemoryServerTransport Transport { get; }

    public List<string> Log { get; } = [];

    public List<RigPeer> Peers { get; } = [];

    /// <summary>Raised after the server's turn of each pump, for peers that are not room clients.</summary>
    public event Action? Pumped;

    /// <summary>A client that has connected and received its welcome.</summary>
    public RigPeer Connect(string name, string? uid = null)
    {
        var peer = Add(name);
        peer.Client.Connect(TestManifest.Version, Tickets.Issue(uid ?? "uid-" + name, name));
        Pump();
        Assert.Equal(ClientState.Connected, peer.Client.State);
        return peer;
    }

    public RigPeer Add(string name)
    {
        var transport = Network.CreateClient();
        var recording = new RecordingTransport(transport);
        var peer = new RigPeer(name, transport, recording, new RoomClient(recording));
        Peers.Add(peer);
        return peer;
    }

    /// <summary>A peer in the lobby that has created a room and is its master.</summary>
    public RigPeer Master(string name, string room, string password = "", byte maxPlayers = 5)
    {
        var peer = Connect(name);
        peer.Client.CreateRoom(new RoomOptions(room, maxPlayers, new Dictionary<string, NetValue> { ["map"] = NetValue.From("uid-" + name) }, ["map"], password));
        Pump();
        Assert.True(peer.Client.IsMaster);
        return peer;
    }

    public RigPeer Joined(string name, string room, string password = "")
    {
        var peer = Connect(name);
        peer.Client.JoinRoom(room, password);
        Pump();
        Assert.Equal(room, peer.Client.Room?.Name);
        return peer;
    }

    /// <summary>Lets messages go back and forth a few times without the clock moving.</summary>
    public void Pump(int rounds = 4)
    {
        for (var i = 0; i < rounds; i++)
        {
            Transport.Poll();
            Server.Tick();
            Pumped?.Invoke();
            foreach (var peer in Peers.Where(p => !p.Silent))
            {
                peer.Client.Poll();
            }
        }
    }

    public void Advance(TimeSpan by, TimeSpan? step = null)
    {
        var stepLength = step ?? TimeSpan.FromMilliseconds(100);
        for (var t = TimeSpan.Zero; t < by; t += stepLength)
        {
            Time.Advance(stepLength);
            Pump(1);
        }
    }

    public void Dispose() => Tickets.Dispose();
}

/// <summary>One client of a <see cref="MemoryRig"/>.</summary>
public sealed class RigPeer
{
    public RigPeer(string name, MemoryClientTransport transport, RecordingTransport recording, RoomClient client)
    {
        Name = name;
        Transport = transport;
        Wire = recording;
        Client = client;
        Events = new Recorder(client);
    }

    public string Name { get; }

    public MemoryClientTransport Transport { get; }

    /// <summary>Every byte this peer received.</summary>
    public RecordingTransport Wire { get; }

    public RoomClient Client { get; }

    public Recorder Events { get; }

    /// <summary>A silent peer stops polling, like a machine that lost its network.</summary>
    public bool Silent { get; set; }
}
