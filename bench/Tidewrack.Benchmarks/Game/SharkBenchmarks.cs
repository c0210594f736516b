using System.Numerics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Benchmarks.Rooms;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The shark's work on the room's master, with a raft of 300 of the game's floors and five players (the master and four
/// guests on the in-memory room server, two of them swimming beside the raft, one of those the shark's target). The shark
/// swims as in a game: it roams, runs into the raft and dives under it, charges the swimmer and bites.
/// SharkOwnWork is its components' frame (its decisions, the hurt check, the mouth's bites, the fin's wake, the debug
/// keys, its model's animation) and its stream; MasterFrame is the master's whole frame, with the shark and, for the
/// difference, with the shark and its target zone switched off (the physics of its body, mouth and zone are in that
/// difference only).
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*SharkBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[InvocationCount(1)]
[Config(typeof(Percentiles))]
public class SharkBenchmarks
{
    private const int Blocks = 300;
    private const int Width = 20;
    private const int Guests = 4;
    private const double Frame = 1.0 / 60.0;

    private ECDsa _key = null!;
    private MemoryServerTransport _transport = null!;
    private GameRuntime _master = null!;
    private readonly List<GameRuntime> _guests = [];
    private Shark _shark = null!;
    private SceneObject _zone = null!;
    private readonly List<Component> _ticking = [];
    private ModelAnimator _animator = null!;
    private readonly StateWriter _writer = new();

    [Params(true, false)]
    public bool WithShark { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var time = TimeProvider.System;
        var server = new RoomServer(GameNetworkManifest.Load(), new RoomTicketVerifier(_key, time), new RoomServerOptions(), time);
        var network = new MemoryNetwork(time);
        _transport = network.Listen(server);
        server.Attach(_transport);
        var signer = new TicketSigner(_key);
        _master = Peer(network, signer, "master", BenchMaster.FloorRecord(Blocks, Width));

        var properties = new Dictionary<string, NetValue> { ["name"] = NetValue.From("Bench raft"), ["map"] = NetValue.From("bench"), ["id"] = NetValue.From("bench") };
        using (_master.Enter())
        {
            NetworkSession.Of(_master).CreateRoom(new RoomOptions("Bench raft", 5, properties, ["name", "map", "id"]));
        }
        Run(() => NetworkSession.Of(_master).InRoom);
        using (_master.Enter())
        {
            NetworkSession.Of(_master).LoadLevel(GameScene.Name);
        }
        Run(() => _master.Objects.FindComponent<GameManager>() is { WorldReady: true } && _master.Objects.FindComponent<Shark>() is not null);

        for (var i = 0; i < Guests; i++)
        {
            var guest = Peer(network, signer, $"guest{i}", BenchMaster.FloorRecord(0, Width));
            _guests.Add(guest);
            using (guest.Enter())
            {
                var session = NetworkSession.Of(guest);
                session.AutomaticallySyncScene = true;
                session.SetLocalPlayerProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(i % 2), ["CanBuild"] = NetValue.From(true), ["CanDestroy"] = NetValue.From(false) });
                session.JoinRoom("Bench raft");
            }
            Run(() => guest.Scenes.Current == GameScene.Name && LocalOf(guest) is not null);
        }
        Run(() => _master.Objects.FindAllWithTag("Player").Count == Guests + 1);

        // Two guests swim beside the raft, inside the shark's zone; the others and the master stay on the deck.
        for (var i = 0; i < 2; i++)
        {
            var guest = _guests[i];
            using (guest.Enter())
            {
                LocalOf(guest)!.ResetPosition(new Vector3(2f * (Width / 2) + 4f, -0.6f, 6f * i));
            }
        }
        for (var i = 0; i < 600; i++)
        {
            Frames();
        }

        _shark = _master.Objects.FindComponent<Shark>()!;
        _zone = _master.Objects.FindComponent<PlayerTarget>()!.Object;
        _animator = _shark.Object.GetInChildren<ModelAnimator>()!;
        _ticking.Add(_shark);
        _ticking.Add(_shark.Object.Get<SharkDebugKeys>()!);
        _ticking.Add(_shark.Object.GetInChildren<FinWake>()!);
        _ticking.Add(_shark.Object.GetInChildren<SharkTrigger>()!);
        if (_shark.Target is null)
        {
            throw new InvalidOperationException("the shark has no target among the swimmers");
        }

        using (_master.Enter())
        {
            _shark.Object.SetActive(WithShark);
            _zone.SetActive(WithShark);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var guest in _guests)
        {
            guest.Dispose();
        }
        _master.Dispose();
        _key.Dispose();
    }

    /// <summary>The guests run their frame and the room passes on what they and the master sent (not measured).</summary>
    [IterationSetup(Target = nameof(MasterFrame))]
    public void GuestsFrame()
    {
        _transport.Poll();
        foreach (var guest in _guests)
        {
            guest.RunFrame(Frame);
        }
        _transport.Poll();
    }

    /// <summary>One frame of the master's game.</summary>
    [Benchmark]
    public float MasterFrame()
    {
        _master.RunFrame(Frame);
        return _shark.Transform.Position.X;
    }

    /// <summary>A whole frame of everyone first, so the shark's own work below meets a shark as the game leaves it.</summary>
    [IterationSetup(Target = nameof(SharkOwnWork))]
    public void EveryonesFrame() => Frames();

    /// <summary>The shark's own frame on the master: its components' ticks, its model's animation and its stream.</summary>
    [Benchmark]
    public int SharkOwnWork()
    {
        if (!WithShark)
        {
            return 0;
        }

        using (_master.Enter())
        {
            foreach (var component in _ticking)
            {
                component.RunTick();
            }
            _shark.RunLateTick();
            ((IAnimated)_animator).Advance((float)Frame);
            _writer.Clear();
            _shark.WriteState(_writer);
        }
        return _writer.Values.Count;
    }

    private static PlayerController? LocalOf(GameRuntime runtime)
    {
        using (runtime.Enter())
        {
            return PlayerController.localPlayerIntance?.Get<PlayerController>();
        }
    }

    private GameRuntime Peer(MemoryNetwork network, TicketSigner signer, string name, string record)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Name = name, LogToStandardError = false });
        runtime.Statics.Set<IWorldStore>(new BenchWorldStore(record));
        runtime.Statics.Set(new NetworkPlatform(network.CreateClient, new Tickets(signer, name)));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);
        using (runtime.Enter())
        {
            _ = Localization.GetText("BACKBTN");
            NetworkSession.Of(runtime).ConnectUsingSettings("39.0");
        }
        for (var i = 0; i < 600 && !NetworkSession.Of(runtime).IsConnected; i++)
        {
            _transport.Poll();
            runtime.RunFrame(Frame);
        }
        return runtime;
    }

    private void Frames()
    {
        _transport.Poll();
        _master.RunFrame(Frame);
        GuestsFrame();
    }

    private void Run(Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            Frames();
        }
        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    /// <summary>The spread of single frames, not only their mean.</summary>
    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }

    private sealed class Tickets(TicketSigner signer, string uid) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(signer.Issue(uid));
    }
}
