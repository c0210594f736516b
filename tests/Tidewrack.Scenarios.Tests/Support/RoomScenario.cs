using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport;
using Tidewrack.Rooms.Transport.Udp;
using Tidewrack.TestSupport.Beds;
using Tidewrack.TestSupport.Rooms;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Players on their own devices against a real account service and a room server that checks its tickets, over the
/// in-memory network (a <see cref="RoomBed"/>) or real UDP on 127.0.0.1. Every player signs in for real and plays
/// through the lobby's screen. The service, the room server, its ticket checks and the games share one manual clock;
/// over UDP the frames keep to the wall clock, as the datagrams do.
/// </summary>
public sealed class RoomScenario : IAsyncDisposable
{
    /// <summary>
    /// Over UDP a peer is dropped after this much silence on the wall clock; generous, since a busy machine can keep a
    /// game's or the server's thread from running for seconds, and nothing here waits for a drop.
    /// </summary>
    private static readonly TimeSpan UdpSilence = TimeSpan.FromSeconds(20);

    private readonly RoomBed? _bed;
    private readonly RoomHost? _host;
    private readonly FramePacer _pacer;

    private RoomScenario(ScenarioBackend backend, bool udp)
    {
        Backend = backend;
        var verifier = new RoomTicketVerifier(backend.Host.CreateTicketPublicKey(), backend.Clock);
        if (udp)
        {
            _host = RoomHost.Start(new RoomHostOptions { Manifest = GameNetworkManifest.Load(), Verifier = verifier, Time = backend.Clock, SilenceTimeout = UdpSilence });
            Stats = _host.Stats;
        }
        else
        {
            _bed = new RoomBed(GameNetworkManifest.Load(), clock: backend.Clock, verifier: verifier);
            Server = _bed.Server;
            Stats = Server.Stats;
        }
        _pacer = new FramePacer(backend.Outside, realTime: udp);
    }

    public ScenarioBackend Backend { get; }

    public RoomServer? Server { get; }

    public RoomServerStats Stats { get; }

    public List<Player> Players { get; } = [];

    public static async Task<RoomScenario> StartAsync(bool udp) => new(await ScenarioBackend.StartAsync(), udp);

    /// <summary>
    /// A player who has signed in and reached the lobby: registered first, unless the account exists already. The
    /// device is the folder of that name (the player's name unless given): the same device again after a restart.
    /// </summary>
    public async Task<Player> SignedInAsync(string name, string? device = null, bool register = true)
    {
        var player = await OnDeviceAsync(device ?? name);
        var peer = player.Peer;
        peer.LoadAuthorization();
        Assert.True(await RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown), "the dependency check did not finish");
        var email = name.ToLowerInvariant() + "@example.org";
        if (register)
        {
            Task registration = null!;
            peer.Act(() => registration = peer.Manager.RegistrationAccount(email, "sea-legs-42", name));
            Assert.True(await RunUntilAsync(() => registration.IsCompleted));
            Assert.True(registration.IsCompletedSuccessfully, peer.Manager.lastFailure);
        }

        peer.Act(() => _ = peer.Manager.LoginAccount(email, "sea-legs-42", false));
        Assert.True(await RunUntilAsync(() => peer.Scene == LobbyScene.Name && player.Lobby is not null), $"{name} did not reach the lobby");
        return player;
    }

    /// <summary>
    /// A bot on its own device (the folder of its name): it takes the road from the sign-in screen by itself, in the
    /// frames the scenario runs.
    /// </summary>
    public async Task<Player> BotAsync(Game.Bots.BotSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var player = await OnDeviceAsync(settings.Name);
        Game.Bots.BotPlayer.Create(player.Runtime, settings);
        player.Peer.LoadAuthorization();
        return player;
    }

    /// <summary>A game on the device of that name with the lobby, the game and the room service set up, before its sign-in screen.</summary>
    private async Task<Player> OnDeviceAsync(string device)
    {
        var peer = await GamePeer.StartAsync(Backend, Path.Combine(Backend.Folder, device), device);
        var wire = new List<RecordingTransport>();
        peer.Runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        peer.Runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(peer.Runtime);
        peer.Runtime.Statics.Set(new NetworkPlatform(
            () =>
            {
                IClientTransport inner = _bed is not null ? _bed.Network.CreateClient() : new UdpClientTransport("127.0.0.1", _host!.Port, silenceTimeout: UdpSilence);
                var recording = new RecordingTransport(inner);
                wire.Add(recording);
                return recording;
            },
            new BackendRoomTickets(peer.Platform.Service)));
        var player = new Player(peer, wire);
        Players.Add(player);
        _bed?.Peers.Add(player);

        return player;
    }

    /// <summary>The player quits the game: its saves land, then its runtime ends and it leaves the scenario.</summary>
    public async Task QuitAsync(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Runtime.Quit();
        Assert.True(await RunUntilAsync(() => !player.Peer.Manager.HasPendingWrites), "the saves made on quitting did not land");
        Players.Remove(player);
        _bed?.Peers.Remove(player);
        await player.Peer.DisposeAsync();
    }

    /// <summary>Connects the player from the lobby's controls and waits until it is in the lobby.</summary>
    public async Task InLobbyAsync(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Assert.True(player.Lobby is not null, $"{player.Runtime.Name} is in '{player.Scene}', not the lobby; its log:\n{player.LogText}");
        player.Act(() => player.Lobby!.JoinMasterServer(true));
        Assert.True(await RunUntilAsync(() => player.Session.InLobby && NetworkManager.instanceOf(player.Runtime)?.isConnecting == true), "not in the lobby");
    }

    /// <summary>Runs the server and every player's frames until the condition holds; false when the game time ran out.</summary>
    public Task<bool> RunUntilAsync(Func<bool> condition, double seconds = 15) => _pacer.RunUntilAsync(condition, seconds, Step);

    public Task RunForAsync(double seconds) => RunUntilAsync(() => false, seconds);

    public async ValueTask DisposeAsync()
    {
        foreach (var player in Players)
        {
            await player.Peer.DisposeAsync();
        }
        _host?.Dispose();
        _bed?.Dispose();
        await Backend.DisposeAsync();
    }

    private void Step()
    {
        if (_bed is not null)
        {
            _bed.Step();
            return;
        }
        Backend.Clock.Advance(ManualClock.Frame);
        foreach (var player in Players)
        {
            player.Runtime.RunFrame(ManualClock.Frame);
        }
    }
}

/// <summary>One player of a <see cref="RoomScenario"/>.</summary>
public sealed class Player(GamePeer peer, List<RecordingTransport> wire) : IBedPeer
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

    /// <summary>What the game logged, for a failed step to tell why.</summary>
    public string LogText => string.Join("\n", Runtime.Log.History.TakeLast(40).Select(l => $"{l.Level}: {l.Text}"));

    public void Frame(double seconds)
    {
        if (seconds > 0)
        {
            Runtime.RunFrame(seconds);
        }
    }

    public List<NetworkIdentity> Blocks(string name) =>
        [.. Session.Views.Values.Where(v => v.TemplateName == GameManager.BlockTemplatePrefix + name && !v.Object.IsDestroyed)];
}
