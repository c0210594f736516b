using System.Security.Cryptography;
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
/// A game runtime signed in as the master of a room of its own on an in-memory room server, the game's scenes and
/// templates registered and its world store holding <see cref="Record"/>: what the game has when the master's game
/// scene starts. The server keeps the game's own limits unless told otherwise.
/// </summary>
internal sealed class BenchMaster : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly MemoryServerTransport _transport;

    public BenchMaster(string record, bool hasWindow = false, RoomServerOptions? limits = null)
    {
        var time = TimeProvider.System;
        var server = new RoomServer(GameNetworkManifest.Load(), new RoomTicketVerifier(_key, time), limits ?? new RoomServerOptions(), time);
        var network = new MemoryNetwork(time);
        _transport = network.Listen(server);
        server.Attach(_transport);

        Runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, HasWindow = hasWindow, MaxFrameTime = hasWindow ? 0.25 : double.PositiveInfinity });
        Store = new BenchWorldStore(record);
        Runtime.Statics.Set<IWorldStore>(Store);
        Runtime.Statics.Set(new NetworkPlatform(network.CreateClient, new Tickets(new TicketSigner(_key))));
        Runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(Runtime);
    }

    public GameRuntime Runtime { get; }

    public BenchWorldStore Store { get; }

    /// <summary>The stored raft the next game scene rebuilds.</summary>
    public string Record
    {
        get => Store.Json;
        set => Store.Json = value;
    }

    /// <summary>Connects (once) and creates a room, as the lobby does (which has read the text table by then).</summary>
    public void EnterRoom(Action<double>? frame = null)
    {
        var session = NetworkSession.Of(Runtime);
        if (!session.IsConnected)
        {
            using (Runtime.Enter())
            {
                _ = Localization.GetText("BACKBTN");
                session.ConnectUsingSettings("39.0");
            }

            RunUntil(() => session.IsConnected, frame);
        }

        var properties = new Dictionary<string, NetValue> { ["name"] = NetValue.From("Bench raft"), ["map"] = NetValue.From("bench"), ["id"] = NetValue.From("bench") };
        using (Runtime.Enter())
        {
            session.CreateRoom(new RoomOptions("Bench raft", 5, properties, ["name", "map", "id"]));
        }

        RunUntil(() => session.InRoom, frame);
    }

    /// <summary>Leaves the room (the server forgets its objects) and waits until it is left.</summary>
    public void LeaveRoom(Action<double>? frame = null)
    {
        var session = NetworkSession.Of(Runtime);
        using (Runtime.Enter())
        {
            session.LeaveRoom();
        }

        RunUntil(() => !session.InRoom, frame);
    }

    /// <summary>Loads the game scene and runs frames until the world manager has rebuilt the raft.</summary>
    public GameManager LoadGameScene(Action<double>? frame = null)
    {
        Runtime.Scenes.LoadNow(GameScene.Name);
        RunUntil(() => Runtime.Objects.FindComponent<GameManager>() is { WorldReady: true }, frame);
        return Runtime.Objects.FindComponent<GameManager>()!;
    }

    /// <summary>Runs frames of 1/60 s (through <paramref name="frame"/> when given: the window's) until done.</summary>
    public void RunUntil(Func<bool> done, Action<double>? frame = null)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            _transport.Poll();
            if (frame is null)
            {
                Runtime.RunFrame(1.0 / 60.0);
            }
            else
            {
                frame(1.0 / 60.0);
            }
        }

        if (!done())
        {
            throw new InvalidOperationException("set-up stuck");
        }
    }

    /// <summary>Lets the room server read what the master sent.</summary>
    public void Poll() => _transport.Poll();

    public void Dispose()
    {
        Runtime.Dispose();
        _key.Dispose();
    }

    /// <summary>A raft of <paramref name="blocks"/> floors in rows of <paramref name="width"/>, centred on the origin, in the game's stored form.</summary>
    public static string FloorRecord(int blocks, int width, bool turned = false)
    {
        var record = new Data { name = "Bench raft" };
        var rows = (blocks + width - 1) / width;
        for (var i = 0; i < blocks; i++)
        {
            record.builds.Add(new Info
            {
                name = "Floor",
                position = [2f * ((i % width) - (width / 2)), 0f, 2f * ((i / width) - (rows / 2))],
                rotation = [0f, turned ? 90f * (i % 4) : 0f, 0f],
            });
        }

        return WorldRecordJson.Write(record);
    }

    private sealed class Tickets(TicketSigner signer) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(signer.Issue("bench"));
    }
}

/// <summary>A world store that holds one record and counts the saves, for the benchmarks.</summary>
internal sealed class BenchWorldStore(string json) : IWorldStore
{
    public string Json { get; set; } = json;

    public int Saved { get; private set; }

    public WorldSnapshot? Load(string ownerId) => new(Json);

    public WorldSnapshot? Peek(string ownerId) => new(Json);

    public void Save(string ownerId, string text) => Saved += text.Length > 0 ? 1 : 0;

    public Task KeepUnreadable(string ownerId, string json) => Task.CompletedTask;

    public void SaveRoomName(string ownerId, string name)
    {
    }

    public void SaveLastDate(string ownerId)
    {
    }
}
