/*
 * Exercises the life of a room: creating, joining, passwords, refusals, leaving, player
 * properties, actor numbers and scene changes. Tests drive clients through a shared bed that also
 * controls time, so waits and silences of seconds are played rather than slept through. Requests
 * take effect only when the bed is pumped, stepped or advanced, after which the peers' logs, their
 * view of the room and the server's counters are compared. The first peer in a room is its master,
 * actor 1, and the room lives only as long as that peer stays.
 */
using System.Net;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

public sealed class RoomTests : IDisposable
{
    private readonly RoomBed _rig = new(TestManifest.Load());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_creator_is_the_master_and_later_players_join_with_their_own_actor_numbers()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");

        // The whole log is compared, so order counts too, and the master gets no "player+" line
        // for itself.
        Assert.Equal(["connected", "created", "joined raft as 1", "player+ Olek"], master.Events.Lines);
        Assert.Equal(2, guest.Client.LocalActor);
        Assert.Equal(1, guest.Client.Room!.MasterActor);
        Assert.False(guest.Client.IsMaster);
        Assert.Equal(["Mira", "Olek"], guest.Client.Room.Players.Values.Select(p => p.Nickname).Order());
    }

    [Fact]
    public void A_wrong_password_is_refused_by_the_server_and_the_right_one_joins()
    {
        _rig.Master("Mira", "raft", password: "hunter22");
        var guest = _rig.Connect("Olek");
        // One character short of the right password, so a comparison that accepted a prefix would
        // be caught.
        guest.Client.JoinRoom("raft", "hunter2");
        _rig.Pump();
        Assert.Contains("refused Join WrongPassword", guest.Events.Lines);
        Assert.Null(guest.Client.Room);

        // The same connection tries again: a refused join leaves the peer connected and free to
        // retry.
        guest.Client.JoinRoom("raft", "hunter22");
        _rig.Pump();
        Assert.Equal("raft", guest.Client.Room?.Name);
    }

    [Fact]
    public void A_few_wrong_passwords_are_checked_then_guesses_wait_and_the_right_one_joins_after_the_wait()
    {
        _rig.Master("Mira", "raft", password: "hunter22");
        var guesser = _rig.Connect("Olek");
        // All five guesses are queued before the pump, so no waiting time is earned between them.
        // Three are checked and the other two are turned away without a check.
        for (var i = 0; i < 5; i++)
        {
            guesser.Client.JoinRoom("raft", "guess" + i);
        }
        _rig.Pump();
        Assert.Equal(3, guesser.Events.Matching("refused Join WrongPassword").Count());
        Assert.Equal(2, guesser.Events.Matching("refused Join TooManyAttempts").Count());

        // the right password too has to wait
        _rig.Step(0.5);
        guesser.Client.JoinRoom("raft", "hunter22");
        _rig.Pump();
        Assert.Null(guesser.Client.Room);
        // With the earlier half second this makes 1.5 seconds of waiting, enough to earn one more
        // check.
        _rig.Step(1);
        guesser.Client.JoinRoom("raft", "hunter22");
        _rig.Pump();
        Assert.Equal("raft", guesser.Client.Room?.Name);
    }

    /// <summary>
    /// The bounds grow only from 8 to 15 as the accounts and addresses multiply, whereas two
    /// hundred connections guessing once a second send 200 x 60 = 12,000 guesses.
    /// </summary>
    public static TheoryData<string, int, int, int> Guessers => new()
    {
        // what guesses, how many connections of how many accounts on how many addresses, and the most checked in a minute
        { "one account on as many connections as it may hold", 1, 1, 8 },
        { "two hundred accounts behind one address", 200, 1, 11 },
        { "two hundred accounts on two hundred addresses", 200, 200, 15 },
    };

    [Theory]
    [MemberData(nameof(Guessers))]
    public void Guessing_a_room_password_for_a_minute_gets_few_guesses_checked_however_many_connections_accounts_and_addresses_it_uses(
        string who, int accounts, int addresses, int mostChecked)
    {
        // The label only tells the rows apart in the test results; nothing below depends on it.
        Assert.NotEmpty(who);
        var master = _rig.Master("Mira", "raft", password: "hunter22");
        var member = _rig.Joined("Ines", "raft", password: "hunter22");
        // Taken after Ines has joined, so that her own password check isn't counted among the
        // guesses.
        var checkedBefore = _rig.Server.Stats.PasswordChecks;
        var guessers = new List<ClientPeer>();
        for (var i = 0; i < 200; i++)
        {
            // The last part runs from 1 to 250 before the third part steps up. With one address
            // every peer gets the same; with 200 the last part goes from 1 to 200 and the third
            // stays 0.
            var peer = _rig.AddClient("guesser" + i, IPAddress.Parse($"10.0.{i % addresses / 250}.{(i % addresses % 250) + 1}"));
            // The remainder picks the account: with one account all 200 connections carry the same
            // user id, with 200 each has its own.
            peer.Client.Connect(TestManifest.Version, _rig.Tickets.Issue("uid-guesser" + (i % accounts), "guesser"));
            guessers.Add(peer);
        }
        _rig.Pump();
        var connected = guessers.Where(g => g.Client.State == ClientState.Connected).ToList();
        // A single account is held to its connection cap, so the remaining peers never connect and
        // are left out of the guessing.
        Assert.Equal(accounts == 1 ? _rig.Server.Options.MaxConnectionsPerAccount : 200, connected.Count);

        // Each connection guesses once a second, within its own allowance, for a minute.
        for (var second = 0; second < 60; second++)
        {
            foreach (var guesser in connected)
            {
                guesser.Client.JoinRoom("raft", $"guess{second}");
            }
            // The master talks once a second while the guessing goes on. The 60 lines counted at
            // the end show that the flood doesn't crowd out the room's own traffic.
            master.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Mira"), NetValue.From("still here")]);
            _rig.Step(1);
        }

        // The lower bound of 1 matters as well: if no guess were ever checked, the upper bound
        // would hold without proving anything.
        Assert.InRange(_rig.Server.Stats.PasswordChecks - checkedBefore, 1, mostChecked);
        Assert.All(connected, g => Assert.Equal(ClientState.Connected, g.Client.State));
        Assert.Equal(60, member.Events.Matching("call Chat").Count());
    }

    [Theory]
    [InlineData(RoomRefusal.NotFound)]
    [InlineData(RoomRefusal.Full)]
    [InlineData(RoomRefusal.NameTaken)]
    public void Creates_and_joins_the_server_cannot_honour_are_refused_with_their_reason(RoomRefusal reason)
    {
        // With room for one player the master alone fills it, so the same room serves for both
        // Full and NameTaken.
        _rig.Master("Mira", "raft", maxPlayers: 1);
        var other = _rig.Connect("Olek");
        switch (reason)
        {
            case RoomRefusal.NotFound:
                other.Client.JoinRoom("no such raft");
                break;
            case RoomRefusal.Full:
                other.Client.JoinRoom("raft");
                break;
            default:
                other.Client.CreateRoom(new RoomOptions("raft", 5, new Dictionary<string, NetValue>(), []));
                break;
        }
        _rig.Pump();
        // Only the start and end of the line are matched, because the operation named between them
        // differs for a create and a join.
        Assert.Contains(other.Events.Lines, l => l.StartsWith("refused", StringComparison.Ordinal) && l.EndsWith(reason.ToString(), StringComparison.Ordinal));
        Assert.Null(other.Client.Room);
    }

    [Fact]
    public void When_the_master_leaves_the_room_closes_and_every_peer_is_told()
    {
        var master = _rig.Master("Mira", "raft");
        var a = _rig.Joined("Olek", "raft");
        var b = _rig.Joined("Ines", "raft");
        master.Client.LeaveRoom();
        _rig.Pump();

        Assert.Contains("left Requested", master.Events.Lines);
        Assert.Contains("left MasterLeft", a.Events.Lines);
        Assert.Contains("left MasterLeft", b.Events.Lines);
        // Losing the room isn't losing the connection: all three are back at Connected.
        Assert.All(new[] { master, a, b }, p => Assert.Equal(ClientState.Connected, p.Client.State));
        Assert.Equal(0, _rig.Server.Stats.Rooms);
    }

    [Fact]
    public void A_peer_that_falls_silent_is_out_of_its_room_within_five_seconds()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        // The guest sends no leave request, so only the server's own limit on silence can remove
        // it.
        guest.Silent = true;
        _rig.Advance(TimeSpan.FromSeconds(5));
        Assert.Contains("player- Olek", master.Events.Lines);
    }

    [Fact]
    public void A_master_that_falls_silent_closes_its_room_within_five_seconds()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        // A silent master counts as one that left, so the guest gets the same reason as after a
        // requested departure.
        master.Silent = true;
        _rig.Advance(TimeSpan.FromSeconds(5));
        Assert.Contains("left MasterLeft", guest.Events.Lines);
        Assert.Null(guest.Client.Room);
    }

    [Fact]
    public void A_player_may_change_its_own_properties_but_in_a_room_only_the_master_changes_build_rights()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Connect("Olek");
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(0), ["CanBuild"] = NetValue.From(true), ["CanDestroy"] = NetValue.From(false) });
        _rig.Pump();
        guest.Client.JoinRoom("raft");
        _rig.Pump();
        // This reference is read again after later pumps, so the test also relies on the client
        // updating the player in place rather than replacing it.
        var seenByMaster = master.Client.Room!.Players[2];
        Assert.Equal(NetValue.From(true), seenByMaster.Properties["CanBuild"]);

        // Sent as two requests, so that refusing the build right can't take the permitted Skin
        // change with it.
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["CanDestroy"] = NetValue.From(true) });
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(1) });
        _rig.Pump();
        Assert.Equal(NetValue.From(false), seenByMaster.Properties["CanDestroy"]);
        Assert.Equal(NetValue.From(1), seenByMaster.Properties["Skin"]);

        master.Client.SetPlayerProperties(2, new Dictionary<string, NetValue> { ["CanBuild"] = NetValue.From(false) });
        guest.Client.SetPlayerProperties(1, new Dictionary<string, NetValue> { ["CanBuild"] = NetValue.From(false) });
        _rig.Pump();
        Assert.Equal(NetValue.From(false), seenByMaster.Properties["CanBuild"]);
        Assert.Equal(NetValue.From(false), guest.Client.LocalPlayer!.Properties["CanBuild"]);
        Assert.Equal(NetValue.From(true), master.Client.LocalPlayer!.Properties["CanBuild"]);
        // The two refusals are the guest's change to its own CanDestroy and its attempt on the
        // master's CanBuild. What it set in the lobby isn't counted.
        Assert.Equal(2, _rig.Server.Stats.Refused);
    }

    [Fact]
    public void Rights_a_player_gave_itself_in_the_lobby_never_come_into_the_room_it_starts_from_the_defaults()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Connect("Olek");
        // Both rights are set to the opposite of what the room is expected to give, so a value
        // carried over from the lobby would show. Skin is an ordinary property and does carry
        // over.
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(1), ["CanBuild"] = NetValue.From(false), ["CanDestroy"] = NetValue.From(true) });
        _rig.Pump();
        guest.Client.JoinRoom("raft");
        _rig.Pump();
        var late = _rig.Joined("Ines", "raft");

        // The three views cover a peer present at the join, the joiner itself, and one that learns
        // of the player only later.
        foreach (var view in new[] { master, guest, late })
        {
            var olek = view.Client.Room!.Players[2];
            Assert.Equal((NetValue.From(true), NetValue.From(false), NetValue.From(1)), (olek.Properties["CanBuild"], olek.Properties["CanDestroy"], olek.Properties["Skin"]));
        }
        // The room's value has replaced the one the guest set for itself in its own local copy
        // too.
        Assert.Equal(NetValue.From(false), guest.Client.LocalProperties["CanDestroy"]);

        // The master's grant is what counts from then on.
        master.Client.SetPlayerProperties(2, new Dictionary<string, NetValue> { ["CanDestroy"] = NetValue.From(true) });
        _rig.Pump();
        Assert.Equal(NetValue.From(true), late.Client.Room!.Players[2].Properties["CanDestroy"]);
    }

    [Fact]
    public void A_room_that_saw_more_players_come_and_go_than_there_are_actor_numbers_still_takes_newcomers_on_numbers_nothing_holds()
    {
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { RoomAttempts = new RateLimit(100_000, 100_000), Control = new RateLimit(100_000, 100_000) });
        var master = rig.Master("Mira", "raft");
        var olek = rig.Joined("Olek", "raft");
        var crate = olek.Client.Create("Crate", default, System.Numerics.Quaternion.Identity)!;
        // Given to the master so that it outlives Olek's departure. Its id still comes from the
        // range of actor 2, which keeps that number taken.
        olek.Client.TransferOwnership(crate.Id, master.Client.LocalActor);
        rig.Pump();
        olek.Client.LeaveRoom();
        var comer = rig.Connect("Ines");
        for (var visit = 0; visit < NetworkIds.MaxActor; visit++)
        {
            comer.Client.JoinRoom("raft");
            rig.Pump(2);
            Assert.NotNull(comer.Client.Room);
            // Giving out 2 again could let a newcomer create an object under the crate's id.
            Assert.NotEqual(2, comer.Client.LocalActor);
            comer.Client.LeaveRoom();
            rig.Pump(2);
        }

        var late = rig.Joined("Ana", "raft");
        // Number 1 is the master's and 2 is held by the crate, so 3, free again since Ines left,
        // is the lowest that can be given out.
        Assert.Equal(3, late.Client.LocalActor);
        Assert.NotNull(master.Client.Find(crate.Id));
    }

    [Fact]
    public void A_late_joiner_is_told_to_follow_the_masters_scene_and_room_messages_wait_until_it_is_loaded()
    {
        var master = _rig.Master("Mira", "raft");
        master.Client.LoadScene("game");
        master.Client.Create("Crate", default, System.Numerics.Quaternion.Identity);
        _rig.Pump();

        var guest = _rig.Joined("Olek", "raft");
        Assert.True(guest.Client.HoldRoomMessages);
        Assert.DoesNotContain(guest.Events.Lines, l => l.StartsWith("create", StringComparison.Ordinal));
        // The scene line is the last in the log, so nothing from the room slipped through behind
        // it.
        Assert.Equal("scene game", guest.Events.Lines[^1]);

        guest.Client.HoldRoomMessages = false;
        // A poll without a pump is enough, as the held messages have already reached the client.
        guest.Client.Poll();
        Assert.Contains(guest.Events.Lines, l => l.StartsWith("create", StringComparison.Ordinal));
    }
}
