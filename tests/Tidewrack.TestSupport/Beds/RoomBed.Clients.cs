using System.Net;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.TestSupport.Rooms;

namespace Tidewrack.TestSupport.Beds;

/// <summary>Bare room clients on the bed: connected, as a room's master, or joined.</summary>
public sealed partial class RoomBed
{
    /// <param name="address">Where the server sees it come from; 127.0.0.1 by default.</param>
    public ClientPeer AddClient(string name, IPAddress? address = null)
    {
        var transport = address is null ? Network.CreateClient() : Network.CreateClient(address);
        var recording = new RecordingTransport(transport);
        var peer = new ClientPeer(name, transport, recording, new RoomClient(recording));
        Peers.Add(peer);
        return peer;
    }

    /// <summary>A client that has connected and received its welcome.</summary>
    public ClientPeer Connect(string name, string? uid = null, IPAddress? address = null)
    {
        var peer = AddClient(name, address);
        peer.Client.Connect(Server.Manifest.GameVersion, Tickets.Issue(uid ?? "uid-" + name, name));
        Pump();
        Assert.Equal(ClientState.Connected, peer.Client.State);
        return peer;
    }

    /// <summary>A client that has created a room and is its master.</summary>
    public ClientPeer Master(string name, string room, string password = "", byte maxPlayers = 5)
    {
        var peer = Connect(name);
        peer.Client.CreateRoom(new RoomOptions(room, maxPlayers, new Dictionary<string, NetValue> { ["map"] = NetValue.From("uid-" + name) }, ["map"], password));
        Pump();
        Assert.True(peer.Client.IsMaster);
        return peer;
    }

    public ClientPeer Joined(string name, string room, string password = "")
    {
        var peer = Connect(name);
        peer.Client.JoinRoom(room, password);
        Pump();
        Assert.Equal(room, peer.Client.Room?.Name);
        return peer;
    }
}
