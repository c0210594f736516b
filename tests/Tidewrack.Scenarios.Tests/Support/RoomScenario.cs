using System.Diagnostics;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport;
using Tidewrack.Rooms.Transport.Memory;
using Tidewrack.Rooms.Transport.Udp;
using Tidewrack.TestSupport.Rooms;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Players on their own devices against a real account service and a room server that checks its tickets, over the
/// in-memory network or real UDP on 127.0.0.1. Every player signs in for real and plays through the lobby's screen.
/// </summary>
public sealed class RoomScenario : IAsyncDisposable
{
    private readonly MemoryNetwork? _network;
    private readonly MemoryServerTransport? _memory;
    private readonly RoomHost? _host;

    private RoomScenario(ScenarioBackend backend, bool udp)
    {
        Backend = backend;
        var verifier = new RoomTicketVerifier(backend.Host.CreateTicketPublicKey(), TimeProvider.System);
        if (udp)
        {
            _host = RoomHost.Start(new RoomHostOptions { Manifest = GameNetworkManifest.Load(), Verifier = verifier });
            Stats = _host.Stats;
        }
        else
        {
            Server = new RoomServer(GameNetworkManifest.Load(), verifier);
            _network = new MemoryNetwork(TimeProvider.System);
            _memory = _network.Listen(Server);
            Server.Attach(_memory);
            Stats = Server.Stats;
        }
    }

    public ScenarioBackend Backend { get; }

    public RoomServer? Server { get; }

    public RoomServerStats Stats { get; }

    public List<Player> Players { get; } = [];

    public static async Task<RoomScenario> StartAsync(bool udp) => new(await ScenarioBackend.StartAsync(), udp);

    /// <summary>A player who has registered, signed in and reached the lobby.</summary>
    public async Task<Player> SignedInAsync(string name)
    {
        var peer = await GamePeer.StartAsync(Backend, Path.Combine(Backend.Folder, name), name);
        var wire = new List<RecordingTransport>();
        peer.Runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        peer.Runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(peer.Runtime);
        peer.Runtime.Statics.Set(new NetworkPlatform(
            () =>
            {
                IClientTransport inner = _memory is not null ? _network!.CreateClient() : new UdpClientTransport("127.0.0.1", _host!.Port);
                var recording = new RecordingTransport(inner);
                wire.Add(recording);
                return recording;
            },
            new BackendRoomTickets(peer.Platform.Service)));
        var player = new Player(peer, wire);
        Players.Add(player);

        peer.LoadAuthorization();
        Assert.True(await RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown), "the dependency check did not finish");
        var email = name.ToLowerInvariant() + "@example.org";
        Task registration = null!;
        peer.Act(() => registration = peer.Manager.RegistrationAccount(email, "sea-legs-42", name));
        Assert.True(await RunUntilAsync(() => registration.IsCompleted));
        Assert.True(registration.IsCompletedSuccessfully, peer.Manager.lastFailure);
        peer.Act(() => _ = peer.Manager.LoginAccount(email, "sea-legs-42", false));
        Assert.True(await RunUntilAsync(() => peer.Scene == LobbyScene.Name && player.Lobby is not null), $"{name} did not reach the lobby");
        return player;
    }

    /// <summary>Connects the player from the lobby's controls and waits until it is in the lobby.</summary>
    public async Task InLobbyAsync(Player player)
    {
        player.Act(() => player.Lobby!.JoinMasterServer(true));
        Assert.True(await RunUntilAsync(() => player.Session.InLobby && NetworkManager.instanceOf(player.Runtime)?.isConnecting == true), "not in the lobby");
    }

    /// <summary>Runs the server and every player's frames until the condition holds; false when the time ran out.</summary>
    public async Task<bool> RunUntilAsync(Func<bool> condition, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            await StepAsync();
        }
        return true;
    }

    public async Task RunForAsync(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            await StepAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in Players)
        {
            await player.Peer.DisposeAsync();
        }
        _host?.Dispose();
        await Backend.DisposeAsync();
    }

    private async Task StepAsync()
    {
        _memory?.Poll();
        Server?.Tick();
        foreach (var player in Players)
        {
            player.Runtime.RunFrame(1.0 / 60.0);
        }
        await Task.Delay(1);
    }
}

/// <summary>One player of a <see cref="RoomScenario"/>.</summary>
public sealed class Player(GamePeer peer, List<RecordingTransport> wire)
{
    public GamePeer Peer { get; } = peer;

    public GameRuntime Runtime => Peer.Runtime;

    public string Uid => Peer.Manager.AuthId;

    public NetworkSession Session => NetworkSession.Of(Runtime);

    public LobbyManager? Lobby => Runtime.Objects.FindComponent<LobbyManager>() is { IsDestroyed: false } lobby ? lobby : null;

    public GameManager? World => Runtime.Objects.FindComponent<GameManager>() is { IsDestroyed: false } world ? world : null;

    public string? Scene => Runtime.Scenes.Current;

    /// <summary>Whether any byte sequence the room service sent this player contains the text.</summary>
    public bool Received(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        return wire.Any(w => w.Contains(bytes));
    }

    public void Act(Action action) => Peer.Act(action);

    public List<NetworkIdentity> Blocks(string name) =>
        [.. Session.Views.Values.Where(v => v.TemplateName == GameManager.BlockTemplatePrefix + name && !v.Object.IsDestroyed)];
}
