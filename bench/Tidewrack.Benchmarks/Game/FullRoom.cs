using System.Numerics;
using System.Security.Cryptography;
using Tidewrack.Benchmarks.Rooms;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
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
/// A full room: the master's game with five players in the room (four others, each a game of its own on the same
/// in-memory room server), a raft of 300 blocks (280 floors and 20 work stations and other blocks with behaviour), 60
/// pieces of debris drifting and the shark. The master's frames go through the given frame (headless, or the window's).
/// </summary>
internal sealed class FullRoom : IDisposable
{
    public const int Floors = 280;
    public const int Debris = 60;
    public const int Guests = 4;
    public const double Frame = 1.0 / 60.0;
    private const string RoomName = "Full raft";

    /// <summary>The work stations and the other blocks with behaviour, 20 in all, on the raft's middle rows.</summary>
    public static readonly string[] Stations =
    [
        "Grill", "Grill", "Filter", "Filter", "Stove", "Mill", "Sawmill", "FishTrap", "PotatoTree", "PotatoTree",
        "PalmTree", "Torch", "Torch", "WaterWheel", "Chest", "Chest", "Hammock", "Hammock", "Catapult", "Trap",
    ];

    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly List<GameRuntime> _guests = [];
    private readonly MemoryServerTransport _transport;
    private Action<double> _masterFrame;

    public FullRoom(bool masterHasWindow = false)
    {
        var time = TimeProvider.System;
        var server = new RoomServer(GameNetworkManifest.Load(), new RoomTicketVerifier(_key, time), new RoomServerOptions(), time);
        var network = new MemoryNetwork(time);
        _transport = network.Listen(server);
        server.Attach(_transport);
        Signer = new TicketSigner(_key);
        Network = network;
        Master = Peer("master", Record(), masterHasWindow);
        _masterFrame = dt => Master.RunFrame(dt);
    }

    public GameRuntime Master { get; }

    private TicketSigner Signer { get; }

    private MemoryNetwork Network { get; }

    /// <summary>Everyone in the room, the debris out and every peer settled; the master's frames through the given frame.</summary>
    public void Fill(Action<double>? masterFrame = null)
    {
        _masterFrame = masterFrame ?? _masterFrame;
        Connect(Master);
        Enter(Master, s => s.CreateRoom(new RoomOptions(RoomName, 5, new Dictionary<string, NetValue> { ["name"] = NetValue.From(RoomName) }, ["name"])));
        Master.Scenes.LoadNow(GameScene.Name);
        RunAll(() => Master.Objects.FindComponent<GameManager>() is { WorldReady: true });
        for (var i = 0; i < Guests; i++)
        {
            var guest = Peer("guest" + i, "{\"name\":\"\",\"builds\":[]}", hasWindow: false);
            _guests.Add(guest);
            Connect(guest);
            Enter(guest, s => s.JoinRoom(RoomName));
            guest.Scenes.LoadNow(GameScene.Name);
        }

        RunAll(() => Characters(Master) == 1 + Guests && Master.Objects.FindComponent<Shark>() is not null);

        // Sixty pieces of the debris kinds that drift in, made as the master's spawner makes them, kept from drifting out of the game.
        var world = Master.Objects.FindComponent<GameManager>()!;
        var kinds = DebrisCatalogue.Shipped.Records.Where(r => r.Weight > 0).ToList();
        using (Master.Enter())
        {
            world.StopRoutine("SpawnItems");
            for (var i = 0; i < Debris; i++)
            {
                var angle = i * MathF.Tau / Debris;
                var at = new Vector3(MathF.Sin(angle) * (22f + (i % 5)), -0.5f, MathF.Cos(angle) * (22f + (i % 5)));
                NetworkSession.Of(Master).Instantiate(GameManager.DebrisTemplatePrefix + kinds[i % kinds.Count].Name, at, Quaternion.Identity)?.Get<Float>()?.endlesslive = true;
            }
        }

        // A few seconds for everything to settle, stream and be mirrored on every peer.
        for (var i = 0; i < 300; i++)
        {
            Step();
        }
    }

    /// <summary>What the master's game holds: players, blocks, debris, the shark.</summary>
    public string Describe()
    {
        var views = NetworkSession.Of(Master).Views.Values.Where(v => !v.Object.IsDestroyed).ToList();
        var debris = views.Count(v => v.TemplateName?.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) == true);
        var blocks = views.Count(v => v.TemplateName?.StartsWith(GameManager.BlockTemplatePrefix, StringComparison.Ordinal) == true) - debris;
        return $"{Characters(Master)} players, {blocks} blocks, {debris} debris, shark {Master.Objects.FindComponent<Shark>() is not null}, {Master.Objects.Count} objects";
    }

    /// <summary>The other players' frames, as their games run them between the master's.</summary>
    public void OthersFrame()
    {
        _transport.Poll();
        foreach (var guest in _guests)
        {
            guest.RunFrame(Frame);
        }

        _transport.Poll();
    }

    public void Step()
    {
        OthersFrame();
        _masterFrame(Frame);
    }

    public void Dispose()
    {
        foreach (var guest in _guests)
        {
            guest.Dispose();
        }

        Master.Dispose();
        _key.Dispose();
    }

    /// <summary>280 floors in rows of 17 about the middle, and the 20 stations on the floors of the middle rows.</summary>
    public static string Record()
    {
        var record = new Data { name = RoomName };
        const int width = 17;
        for (var i = 0; i < Floors; i++)
        {
            record.builds.Add(new Info { name = "Floor", position = [2f * ((i % width) - (width / 2)), 0f, 2f * ((i / width) - 8)] });
        }

        for (var i = 0; i < Stations.Length; i++)
        {
            record.builds.Add(new Info { name = Stations[i], position = [2f * ((i % 10) - 5), 0f, (2f * ((i / 10) * 3)) - 2f] });
        }

        return WorldRecordJson.Write(record);
    }

    private static int Characters(GameRuntime runtime) =>
        NetworkSession.Of(runtime).Views.Values.Count(v => v.TemplateName == "Player" && !v.Object.IsDestroyed);

    private GameRuntime Peer(string name, string record, bool hasWindow)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Name = name, LogToStandardError = false, HasWindow = hasWindow, MaxFrameTime = hasWindow ? 0.25 : double.PositiveInfinity });
        runtime.Statics.Set<IWorldStore>(new BenchWorldStore(record));
        runtime.Statics.Set(new NetworkPlatform(Network.CreateClient, new NamedTickets(Signer, name)));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);
        return runtime;
    }

    private void Connect(GameRuntime runtime)
    {
        var session = NetworkSession.Of(runtime);
        using (runtime.Enter())
        {
            _ = Localization.GetText("BACKBTN");
            session.ConnectUsingSettings("39.0");
        }

        RunUntil(runtime, () => session.IsConnected);
    }

    private void Enter(GameRuntime runtime, Action<NetworkSession> ask)
    {
        var session = NetworkSession.Of(runtime);
        using (runtime.Enter())
        {
            ask(session);
        }

        RunUntil(runtime, () => session.InRoom);
    }

    private void RunUntil(GameRuntime runtime, Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            _transport.Poll();
            if (runtime == Master)
            {
                _masterFrame(Frame);
            }
            else
            {
                runtime.RunFrame(Frame);
            }
        }

        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    private void RunAll(Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            Step();
        }

        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    private sealed class NamedTickets(TicketSigner signer, string name) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(signer.Issue(name));
    }
}
