using System.Diagnostics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>
/// A room server on a free loopback port with room clients over real UDP. Datagrams and the library's timeouts run on
/// the wall clock, so every wait here is bounded by it, generously: a busy machine makes a test slower, not red.
/// </summary>
public sealed class UdpRig : IDisposable
{
    /// <summary>
    /// How long the server and the rig's clients wait on a silent peer: long enough that a thread a busy machine keeps
    /// from running for seconds loses no connection, unless a test is about silence and says otherwise.
    /// </summary>
    public static readonly TimeSpan GenerousSilence = TimeSpan.FromSeconds(20);

    private readonly List<UdpClientTransport> _transports = [];
    private readonly TimeSpan _silence;

    public UdpRig(RoomServerOptions? options = null, TimeSpan? silence = null)
    {
        _silence = silence ?? GenerousSilence;
        Tickets = new TestTickets(TimeProvider.System);
        Host = RoomHost.Start(new RoomHostOptions
        {
            Manifest = TestManifest.Load(),
            Verifier = Tickets.Verifier,
            Server = options ?? new RoomServerOptions(),
            SilenceTimeout = _silence,
            Log = line => { lock (Log) { Log.Add(line); } },
        });
    }

    public TestTickets Tickets { get; }

    public RoomHost Host { get; }

    public List<string> Log { get; } = [];

    public List<(RoomClient Client, Recorder Events)> Clients { get; } = [];

    public (RoomClient Client, Recorder Events) Add()
    {
        // The rig's own clients keep a generous timeout whatever the server's: the server is what a test checks.
        var transport = new UdpClientTransport("127.0.0.1", Host.Port, silenceTimeout: GenerousSilence);
        _transports.Add(transport);
        var client = new RoomClient(transport);
        var entry = (client, new Recorder(client));
        Clients.Add(entry);
        return entry;
    }

    public async Task<(RoomClient Client, Recorder Events)> ConnectAsync(string name)
    {
        var peer = Add();
        peer.Client.Connect(TestManifest.Version, Tickets.Issue("uid-" + name, name));
        await UntilAsync(() => peer.Client.State == ClientState.Connected);
        return peer;
    }

    /// <summary>Polls every client until the condition holds; fails after the safety stop.</summary>
    public async Task UntilAsync(Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"not reached within {seconds} s; server log:\n{string.Join("\n", Log)}");
            }
            foreach (var (client, _) in Clients)
            {
                client.Poll();
            }
            await Task.Delay(1);
        }
    }

    public void Dispose()
    {
        foreach (var transport in _transports)
        {
            transport.Dispose();
        }
        Host.Dispose();
        Tickets.Dispose();
    }

    public static Dictionary<string, NetValue> NoProperties() => new();
}
