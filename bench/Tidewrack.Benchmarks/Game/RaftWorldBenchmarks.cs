using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Benchmarks.Rooms;
using Tidewrack.Engine.Core;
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
/// A raft of 1,000 blocks (900 floors, 100 chests): its record to JSON and back, a save (live values into the record,
/// then JSON), and a rebuild by the master in a room (every block created over the in-memory network, then the static
/// ones combined; the combine is the raft combiner's own cost). RebuildRaft is that rebuild alone, in a scene already
/// loaded; RebuildWorld includes the scene's load.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*RaftWorldBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(Percentiles))]
public class RaftWorldBenchmarks
{
    private const int Blocks = 1000;
    private const string UncombinedScene = "game without combiner";
    private const string EmptyRecord = "{\"name\":\"Bench raft\",\"builds\":[]}";

    private Data _record = null!;
    private string _json = "";
    private GameRuntime _runtime = null!;
    private RoomServer _server = null!;
    private MemoryServerTransport _transport = null!;
    private ECDsa _key = null!;
    private NullStore _store = null!;
    private GameManager _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _record = new Data { name = "Bench raft" };
        for (var i = 0; i < Blocks; i++)
        {
            var chest = i % 10 == 9;
            _record.builds.Add(new Info
            {
                name = chest ? "Chest" : "Floor",
                position = [2f * (i % 32), 0f, 2f * (i / 32)],
                rotation = [0f, 90f * (i % 4), 0f],
                someFloat = chest ? 0.3f : 0f,
                someInt = chest ? i : 0,
                someStr = chest ? "logs" : "",
            });
        }
        _json = WorldRecordJson.Write(_record);
    }

    [Benchmark]
    public string WriteRecordJson() => WorldRecordJson.Write(_record);

    [Benchmark]
    public Data? ReadRecordJson() => WorldRecordJson.Read(_json);

    [GlobalSetup(Target = nameof(SaveWorld))]
    public void RebuiltWorld()
    {
        Setup();
        MasterInRoom();
        _runtime.Scenes.LoadNow(GameScene.Name);
        for (var i = 0; i < 5; i++)
        {
            _runtime.RunFrame(1.0 / 60.0);
        }
        _world = _runtime.Objects.FindComponent<GameManager>()!;
    }

    [IterationSetup(Targets = [nameof(RebuildWorld), nameof(RebuildWorldWithoutCombine)])]
    public void MasterInRoom() => MasterInRoom(_json);

    [IterationSetup(Target = nameof(LoadGameSceneWithoutBlocks))]
    public void MasterOfEmptyRaftInRoom() => MasterInRoom(EmptyRecord);

    private void MasterInRoom(string json)
    {
        _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var time = TimeProvider.System;
        _server = new RoomServer(GameNetworkManifest.Load(), new RoomTicketVerifier(_key, time), new RoomServerOptions(), time);
        var network = new MemoryNetwork(time);
        _transport = network.Listen(_server);
        _server.Attach(_transport);

        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        _store = new NullStore(json);
        _runtime.Statics.Set<IWorldStore>(_store);
        _runtime.Statics.Set(new NetworkPlatform(network.CreateClient, new Tickets(new TicketSigner(_key))));
        _runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        _runtime.Scenes.Register(UncombinedScene, BuildUncombined);
        WorldTemplates.Register(_runtime);
        var session = NetworkSession.Of(_runtime);
        using (_runtime.Enter())
        {
            // The master comes through the sign-in and the lobby, which have read the text table by then.
            _ = Localization.GetText("BACKBTN");
            session.ConnectUsingSettings("39.0");
        }
        Run(() => session.IsConnected);
        var properties = new Dictionary<string, NetValue> { ["name"] = NetValue.From("Bench raft"), ["map"] = NetValue.From("bench"), ["id"] = NetValue.From("bench") };
        using (_runtime.Enter())
        {
            session.CreateRoom(new RoomOptions("Bench raft", 5, properties, ["name", "map", "id"]));
        }
        Run(() => session.InRoom);
    }

    /// <summary>
    /// The rebuild of 1,000 of the game's floors, warmed as the game warms it (the rebuild's code compiled while the
    /// player signs in), then measured one rebuild per iteration, collections met as they come.
    /// </summary>
    [GlobalSetup(Target = nameof(RebuildRaft))]
    public void WarmRebuild()
    {
        Setup();
        _json = BenchMaster.FloorRecord(Blocks, 32);
        RebuildWarmUp.Run();
    }

    /// <summary>The game scene already standing with a raft of no blocks: the rebuild alone is timed.</summary>
    [IterationSetup(Target = nameof(RebuildRaft))]
    public void GameSceneWithEmptyRaft()
    {
        MasterInRoom(EmptyRecord);
        _runtime.Scenes.LoadNow(GameScene.Name);
        Run(() => _runtime.Objects.FindComponent<GameManager>() is { WorldReady: true });
        _world = _runtime.Objects.FindComponent<GameManager>()!;
    }

    [IterationCleanup(Targets = [nameof(RebuildWorld), nameof(RebuildWorldWithoutCombine), nameof(LoadGameSceneWithoutBlocks), nameof(RebuildRaft)])]
    public void Cleanup()
    {
        _runtime.Dispose();
        _key.Dispose();
    }

    /// <summary>The same rebuild with a raft holder that has no combiner: the blocks alone.</summary>
    [Benchmark]
    public int RebuildWorldWithoutCombine()
    {
        _runtime.Scenes.LoadNow(UncombinedScene);
        _runtime.RunFrame(1.0 / 60.0);
        return _runtime.Objects.Count;
    }

    /// <summary>Loading the game scene on the master rebuilds the raft; one frame runs the world manager's start.</summary>
    [Benchmark]
    public int RebuildWorld()
    {
        _runtime.Scenes.LoadNow(GameScene.Name);
        _runtime.RunFrame(1.0 / 60.0);
        return _runtime.Objects.Count;
    }

    /// <summary>
    /// What the world manager does with a stored raft, in a game scene already loaded: the record read from its JSON,
    /// the 1,000 blocks networked-created from their templates, the static ones combined.
    /// </summary>
    [Benchmark]
    public int RebuildRaft()
    {
        using (_runtime.Enter())
        {
            _world.RebuildRaft(_json, _store);
        }
        return _runtime.Objects.Count;
    }

    /// <summary>The same scene load with a stored raft of no blocks: the scene's own cost (sea, island, HUD, the character).</summary>
    [Benchmark]
    public int LoadGameSceneWithoutBlocks()
    {
        _runtime.Scenes.LoadNow(GameScene.Name);
        _runtime.RunFrame(1.0 / 60.0);
        return _runtime.Objects.Count;
    }

    /// <summary>The live values of the 1,000 blocks into their entries, and the record to JSON for the store.</summary>
    [Benchmark]
    public int SaveWorld()
    {
        using (_runtime.Enter())
        {
            _world.SaveData();
        }
        return _store.Saved;
    }

    private static void BuildUncombined(GameRuntime runtime)
    {
        var raft = runtime.CreateObject("Raft");
        raft.Tag = "Raft";
        runtime.CreateObject("Blocks", raft.Transform);
        runtime.CreateObject("CombinedMeshes", raft.Transform);
        var controller = runtime.CreateObject("GameController");
        controller.Tag = "GameController";
        controller.Add(new NetworkIdentity { sceneId = GameScene.GameControllerId });
        controller.Add(new GameManager());
    }

    private void Run(Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            _transport.Poll();
            _runtime.RunFrame(1.0 / 60.0);
        }
        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    /// <summary>The spread of single rebuilds, not only their mean.</summary>
    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }

    private sealed class Tickets(TicketSigner signer) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(signer.Issue("bench"));
    }

    private sealed class NullStore(string json) : IWorldStore
    {
        public int Saved { get; set; }

        public WorldSnapshot? Load(string ownerId) => new(json);

        public WorldSnapshot? Peek(string ownerId) => new(json);

        public void Save(string ownerId, string text) => Saved += text.Length > 0 ? 1 : 0;

        public Task KeepUnreadable(string ownerId, string json) => Task.CompletedTask;

        public void SaveRoomName(string ownerId, string name)
        {
        }

        public void SaveLastDate(string ownerId)
        {
        }
    }
}
