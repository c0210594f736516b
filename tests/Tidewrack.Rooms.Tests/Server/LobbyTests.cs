/*
 * Follows the room list that clients in the lobby receive as rooms are created, joined and closed,
 * and checks what that list may reveal. A watcher normally enters the lobby first, other clients
 * then act on rooms, and the bed is pumped before the watcher's list is read. Password tests also
 * search the bytes recorded for each client, because a value hidden from the client's objects
 * could still have been sent.
 */
using System.Text;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

public sealed class LobbyTests : IDisposable
{
    private readonly RoomBed _rig = new(TestManifest.Load());

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns only after the pump, so the client is in the lobby and already holds the rooms that
    /// existed when it joined.
    /// </summary>
    private ClientPeer Watcher()
    {
        var watcher = _rig.Connect("watcher");
        watcher.Client.JoinLobby();
        _rig.Pump();
        Assert.True(watcher.Client.InLobby);
        return watcher;
    }

    [Fact]
    public void The_lobby_lists_rooms_as_they_are_added_change_and_go()
    {
        var watcher = Watcher();
        var updates = new List<IReadOnlyList<RoomListing>>();
        // A removed room disappears from RoomList, so its removal notice can be seen only in the
        // updates themselves. They are collected for the last assertion.
        watcher.Client.RoomListUpdated += updates.Add;

        var master = _rig.Master("Mira", "raft");
        _rig.Pump();
        var added = Assert.Single(watcher.Client.RoomList.Values);
        Assert.Equal(("raft", 1, 5), (added.Name, (int)added.PlayerCount, (int)added.MaxPlayers));
        Assert.Equal(NetValue.From("uid-Mira"), added.Properties["map"]);

        _rig.Joined("Olek", "raft");
        _rig.Pump();
        Assert.Equal(2, watcher.Client.RoomList["raft"].PlayerCount);

        // Olek is still in the room when its master leaves, yet the listing must go: the master's
        // departure ends the room.
        master.Client.LeaveRoom();
        _rig.Pump();
        Assert.Empty(watcher.Client.RoomList);
        Assert.True(updates[^1].Single().Removed);
    }

    [Fact]
    public void A_client_joining_the_lobby_receives_the_rooms_that_exist()
    {
        _rig.Master("Mira", "raft one");
        _rig.Master("Olek", "raft two");
        var late = Watcher();
        // The keys are sorted because the test makes no claim about the order in which rooms are
        // listed.
        Assert.Equal(["raft one", "raft two"], late.Client.RoomList.Keys.Order());
    }

    [Fact]
    public void The_lobby_says_a_room_has_a_password_but_the_password_reaches_no_other_client()
    {
        var watcher = Watcher();
        var master = _rig.Connect("Mira");
        // The password is given both as the room's password and as a property that is marked for
        // listing. The server has to strip that property even though the creator asked for it to
        // be shown.
        master.Client.CreateRoom(new RoomOptions(
            "private raft",
            5,
            new Dictionary<string, NetValue> { ["password"] = NetValue.From("hunter22"), ["map"] = NetValue.From("uid-Mira") },
            ["map", "password"],
            "hunter22"));
        _rig.Pump();
        // This join uses the password, so the guest's recorded bytes cover the case of a client
        // that was admitted with it.
        var guest = _rig.Joined("Olek", "private raft", "hunter22");

        var listed = watcher.Client.RoomList["private raft"];
        Assert.True(listed.HasPassword);
        Assert.False(listed.Properties.ContainsKey("password"));
        Assert.False(master.Client.Room!.Properties.ContainsKey("password"));
        var secret = Encoding.UTF8.GetBytes("hunter22");
        Assert.False(watcher.Wire.Contains(secret));
        Assert.False(guest.Wire.Contains(secret));
        // The master supplied the password itself, and even so the server must not send it back.
        Assert.False(master.Wire.Contains(secret));
    }

    [Fact]
    public void Only_the_listed_properties_are_shown_in_the_lobby()
    {
        var watcher = Watcher();
        var master = _rig.Connect("Mira");
        // Only map is named for listing. The seed stays out of the lobby but must still reach the
        // players inside the room.
        master.Client.CreateRoom(new RoomOptions(
            "raft",
            5,
            new Dictionary<string, NetValue> { ["map"] = NetValue.From("u"), ["seed"] = NetValue.From(4) },
            ["map"]));
        _rig.Pump();
        Assert.Equal(["map"], watcher.Client.RoomList["raft"].Properties.Keys);
        Assert.Equal(NetValue.From(4), master.Client.Room!.Properties["seed"]);
    }

    [Fact]
    public void Joining_a_room_leaves_the_lobby()
    {
        _rig.Master("Mira", "raft");
        var guest = Watcher();
        guest.Client.JoinRoom("raft");
        _rig.Pump();
        Assert.False(guest.Client.InLobby);
        // The room still exists, so an empty list shows that leaving the lobby clears what the
        // client had stored.
        Assert.Empty(guest.Client.RoomList);
    }
}
