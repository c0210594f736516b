using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Server;
using Tidewrack.TestSupport.Game;
using Tidewrack.TestSupport.Rooms;

namespace Tidewrack.TestSupport.Beds;

/// <summary>Game runtimes on the bed: each with the in-memory network as its platform and tickets of its own.</summary>
public sealed partial class RoomBed
{
    /// <summary>A bed whose server checks the game's own network manifest.</summary>
    public static RoomBed ForGame(RoomServerOptions? options = null) => new(GameNetworkManifest.Load(), options);

    /// <summary>A game with its world records in memory; <paramref name="register"/> adds its scenes and templates.</summary>
    public BedPeer AddPeer(string name, Action<GameRuntime>? register = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Name = name, LogToStandardError = false, Seed = 7, WallClock = Clock });
        var uid = "uid-" + name;
        runtime.Statics.Set(new NetworkPlatform(Network.CreateClient, new IssuedTickets(Tickets, uid, name)));
        var store = new FakeWorldStore();
        runtime.Statics.Set<IWorldStore>(store);
        register?.Invoke(runtime);
        var peer = new BedPeer(runtime, uid, store);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>Connects a game straight through its session (no lobby screen) and waits for the welcome.</summary>
    public void Connect(BedPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        peer.Act(() => peer.Session.ConnectUsingSettings(Server.Manifest.GameVersion));
        Assert.True(StepUntil(() => peer.Session.IsConnected), $"{peer.Runtime.Name} did not connect");
    }

    private sealed class IssuedTickets(TestTickets tickets, string uid, string name) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(tickets.Issue(uid, name));
    }
}
