using System.Numerics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Benchmarks.Rooms;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Building;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The 1,001st block placed on a raft of 1,000 of the game's floors, in a room with a master and a guest on the
/// in-memory room server. MasterPlacesABlock is the master's whole handling of a placement request: the rights and the
/// raft's rules checked against every block, the block networked-created, recorded, merged into the combined raft and
/// the world saved (the record to JSON for the store). GuestFrameWithTheNewBlock is the guest's frame in which the
/// block arrives (its create read and spawned, joined to the guest's raft and merged in), next to an idle guest frame.
/// Each iteration places one floor beside the raft, which is removed again after it, so the raft stays at 1,000.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*PlacementBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[InvocationCount(1)]
[Config(typeof(Percentiles))]
public class PlacementBenchmarks
{
    private const int Blocks = 1000;
    private const int Width = 32;
    private static readonly Vector3 Beside = new(2f * (Width / 2), 0f, 0f);

    private ECDsa _key = null!;
    private MemoryServerTransport _transport = null!;
    private GameRuntime _master = null!;
    private GameRuntime _guest = null!;
    private GameManager _world = null!;
    private RemoteCallInfo _own = null!;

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
        _guest = Peer(network, signer, "guest", BenchMaster.FloorRecord(0, Width));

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
        Run(() => _master.Objects.FindComponent<GameManager>() is { WorldReady: true });
        _world = _master.Objects.FindComponent<GameManager>()!;

        using (_guest.Enter())
        {
            var session = NetworkSession.Of(_guest);
            session.AutomaticallySyncScene = true;
            session.SetLocalPlayerProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(0), ["CanBuild"] = NetValue.From(true), ["CanDestroy"] = NetValue.From(false) });
            session.JoinRoom("Bench raft");
        }
        Run(() => _guest.Scenes.Current == GameScene.Name && GuestBlocks() == Blocks);
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
        _own = new RemoteCallInfo(NetworkSession.Of(_master).LocalActor, null, SentByMaster: true, IsLocal: true);
        if (GuestCombined() != Blocks)
        {
            throw new InvalidOperationException($"the guest merged {GuestCombined()} blocks");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _guest.Dispose();
        _master.Dispose();
        _key.Dispose();
    }

    /// <summary>The master's whole handling of its own request for the 1,001st block.</summary>
    [Benchmark]
    public int MasterPlacesABlock()
    {
        using (_master.Enter())
        {
            _world.RemoteCalls.TryInvoke(GameManager.InstantiateBlockCall, NetValues.FromAll(["Floor", Beside, Vector3.Zero]), _own, out _);
        }
        return _world.sv.builds.Count;
    }

    [IterationCleanup(Target = nameof(MasterPlacesABlock))]
    public void RemoveThePlacedBlock()
    {
        Frame();
        Frame();
        using (_master.Enter())
        {
            var placed = NetworkSession.Of(_master).Views.Values.Single(v => v.TemplateName == GameManager.BlockTemplatePrefix + "Floor" && v.Transform.LocalPosition == Beside);
            _world.RemoteCalls.TryInvoke(GameManager.RemoveBlockCall, NetValues.FromAll([placed.Object.Name, Beside, placed.ViewId]), _own, out _);
        }
        Frame();
        Frame();
        if (_world.sv.builds.Count != Blocks || GuestBlocks() != Blocks)
        {
            throw new InvalidOperationException("the raft did not come back to 1,000 blocks");
        }
    }

    /// <summary>The master has placed the block and the room has sent it on: the guest's next frame takes it in.</summary>
    [IterationSetup(Target = nameof(GuestFrameWithTheNewBlock))]
    public void MasterPlacedABlock()
    {
        MasterPlacesABlock();
        _master.RunFrame(1.0 / 60.0);
        _transport.Poll();
    }

    [Benchmark]
    public int GuestFrameWithTheNewBlock()
    {
        _guest.RunFrame(1.0 / 60.0);
        return GuestCombined();
    }

    [IterationCleanup(Target = nameof(GuestFrameWithTheNewBlock))]
    public void GuestHadTheBlock()
    {
        if (GuestCombined() != Blocks + 1)
        {
            throw new InvalidOperationException($"the guest merged {GuestCombined()} blocks");
        }
        RemoveThePlacedBlock();
    }

    /// <summary>The guest's frame when nothing of the raft changes, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public int IdleGuestFrame()
    {
        _guest.RunFrame(1.0 / 60.0);
        return GuestCombined();
    }

    private int GuestBlocks() => NetworkSession.Of(_guest).Views.Values.Count(v => v.TemplateName == GameManager.BlockTemplatePrefix + "Floor" && !v.Object.IsDestroyed);

    private int GuestCombined() => _guest.Objects.FindWithTag("Raft")?.Get<MeshCombine>()?.BlockCount ?? 0;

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
            runtime.RunFrame(1.0 / 60.0);
        }
        return runtime;
    }

    private void Frame()
    {
        _transport.Poll();
        _master.RunFrame(1.0 / 60.0);
        _transport.Poll();
        _guest.RunFrame(1.0 / 60.0);
    }

    private void Run(Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            Frame();
        }
        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    /// <summary>The spread of single placements, not only their mean.</summary>
    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }

    private sealed class Tickets(TicketSigner signer, string uid) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(signer.Issue(uid));
    }
}
