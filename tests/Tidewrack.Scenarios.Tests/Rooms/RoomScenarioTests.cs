/*
 * Plays whole sessions with two or three signed-in clients, or one alone, against a RoomScenario
 * and checks what the clients show and what the stored world record holds. The tests sit in the
 * abstract class, and the two sealed subclasses at the end run the same set once with OverUdp
 * false and once with it true. A test signs players in, brings them into the lobby, opens a room
 * and lets others join, then acts through Player.Act. Results that need time are awaited with
 * RunUntilAsync or by polling the stored record, so the order of waits matters as much as the
 * assertions.
 */
using System.Numerics;
using System.Text.Json;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Rooms;

/// <summary>Three players through the lobby into a room and its raft, every one signed in for real.</summary>
public abstract class RoomScenarioTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body. xUnit makes a new
    /// instance of the class for each test, so no scenario is carried from one test to the next.
    /// </summary>
    private RoomScenario _scenario = null!;

    protected abstract bool OverUdp { get; }

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(OverUdp);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    /// <summary>
    /// Signs all three in before the first of them enters the lobby. Tests that open a room with
    /// Mira and join with Olek can leave Ines behind in the lobby as an onlooker.
    /// </summary>
    private async Task<(Player Mira, Player Olek, Player Ines)> ThreeInLobbyAsync()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        var ines = await _scenario.SignedInAsync("Ines");
        foreach (var player in new[] { mira, olek, ines })
        {
            await _scenario.InLobbyAsync(player);
        }
        return (mira, olek, ines);
    }

    /// <summary>
    /// Goes through the lobby screen's own methods and then waits for WorldReady as well as the
    /// scene, so the caller can place blocks as soon as this returns. With the default empty
    /// password the private settings are left untouched.
    /// </summary>
    private async Task OpenRoomAsync(Player owner, string room, string password = "")
    {
        owner.Act(() =>
        {
            var lobby = owner.Lobby!;
            lobby.SetRoomName(room);
            if (password.Length > 0)
            {
                // The toggle is set without notifying anyone, so SetPrivateRoom has to be called
                // explicitly after it.
                lobby.privateToggle!.SetIsOnWithoutNotify(true);
                lobby.SetPrivateRoom();
                lobby.SetRoomPassword(password);
            }
            lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => owner.Scene == GameScene.Name && owner.World?.WorldReady == true), $"{room} did not open");
    }

    /// <summary>
    /// Only for joins that should succeed, since it asserts arrival. It waits for the listing first
    /// because indexing cachedRoomList with a room that has not been announced yet would throw.
    /// </summary>
    private async Task JoinAsync(Player player, string room, string password = "")
    {
        Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(room) == true), $"{room} is not listed");
        player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[room], password));
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{player.Runtime.Name} did not join {room}");
        // A fixed 0.3 seconds with no condition behind it. A test that relies on a particular
        // block or call having arrived must still wait for that itself.
        await _scenario.RunForAsync(0.3);
    }

    /// <summary>
    /// Asks the backend and not the client, so it shows only what has really been saved. Null means
    /// either that the owner has no record or that the record has no "map" property.
    /// </summary>
    private async Task<Data?> StoredWorldAsync(Player owner)
    {
        var stored = await _scenario.Backend.StoredRecordAsync(owner.Uid);
        if (stored is null)
        {
            return null;
        }
        using var document = JsonDocument.Parse(stored);
        // GetRawText returns a string of its own, so the result does not depend on the
        // JsonDocument that is disposed on return.
        return document.RootElement.TryGetProperty("map", out var map) ? WorldRecordJson.Read(map.GetRawText()) : null;
    }

    /// <summary>
    /// Reads up to 200 times with 0.05 seconds of scenario time between reads, about ten seconds in
    /// total, then fails the test. The world that met the condition is returned, so the caller
    /// asserts on that same snapshot and not on a later one.
    /// </summary>
    private async Task<Data> StoredWorldWithAsync(Player owner, Func<Data, bool> condition)
    {
        for (var i = 0; i < 200; i++)
        {
            if (await StoredWorldAsync(owner) is { } world && condition(world))
            {
                return world;
            }
            await _scenario.RunForAsync(0.05);
        }
        Assert.Fail("the stored world never matched");
        return null!;
    }

    [Fact]
    public async Task A_private_room_refuses_a_wrong_password_at_the_server_and_its_password_never_reaches_another_client()
    {
        var (mira, olek, ines) = await ThreeInLobbyAsync();
        await OpenRoomAsync(mira, "Hidden Cove", "hunter22");
        // Waits for HasPassword along with the name, so the entry Olek joins from is already known
        // to be a private one.
        Assert.True(await _scenario.RunUntilAsync(() => olek.Lobby!.cachedRoomList.TryGetValue("Hidden Cove", out var r) && r.HasPassword));

        // One character short of the real password. JoinRoom is called directly because JoinAsync
        // would fail the test when the join is refused.
        olek.Act(() => olek.Lobby!.JoinRoom(olek.Lobby.cachedRoomList["Hidden Cove"], "hunter2"));
        Assert.True(await _scenario.RunUntilAsync(() => olek.Runtime.Log.Contains("Bad room password!")));
        Assert.False(olek.Session.InRoom);

        await JoinAsync(olek, "Hidden Cove", "hunter22");
        Assert.Equal(2, mira.Session.CurrentRoom!.PlayerCount);
        // Olek typed the password himself and is now a member, yet it must not appear in what his
        // client received. Ines only watched the lobby and is held to the same rule.
        Assert.False(olek.Received("hunter22"));
        Assert.False(ines.Received("hunter22"));
    }

    [Fact]
    public async Task The_room_list_adds_changes_and_removes_rooms_and_when_the_master_leaves_every_peer_lands_in_the_lobby()
    {
        var (mira, olek, ines) = await ThreeInLobbyAsync();
        await OpenRoomAsync(mira, "Blue Lagoon");
        // The count includes the owner: 1 once the room is open, 2 after Olek joins.
        Assert.True(await _scenario.RunUntilAsync(() => ines.Lobby!.cachedRoomList.TryGetValue("Blue Lagoon", out var r) && r.PlayerCount == 1));
        await JoinAsync(olek, "Blue Lagoon");
        Assert.True(await _scenario.RunUntilAsync(() => ines.Lobby!.cachedRoomList["Blue Lagoon"].PlayerCount == 2));
        // Checks the text on the screen as well as the cached data, including the space before the
        // closing bracket.
        Assert.Equal("Blue Lagoon (2/5 )", ines.Lobby!.roomListEntries["Blue Lagoon"].Get<RoomListItem>()!.roomName!.Text);

        // Only Mira leaves. Olek makes no call of his own, so his return to the lobby scene must
        // come from the room closing under him.
        mira.Act(() => mira.Session.LeaveRoom());
        Assert.True(await _scenario.RunUntilAsync(() => mira.Scene == LobbyScene.Name && olek.Scene == LobbyScene.Name && !olek.Runtime.Scenes.IsLoading));
        Assert.True(await _scenario.RunUntilAsync(() => !ines.Lobby!.cachedRoomList.ContainsKey("Blue Lagoon")));
        Assert.False(olek.Session.InRoom);
    }

    [Fact]
    public async Task When_the_host_leaves_a_guest_is_told_why_and_finds_rooms_again()
    {
        var (mira, olek, _) = await ThreeInLobbyAsync();
        await OpenRoomAsync(mira, "Short Trip");
        await JoinAsync(olek, "Short Trip");

        // Ends Mira's whole session, where the room list test only leaves the room.
        mira.Act(() => mira.Session.Disconnect());
        Assert.True(await _scenario.RunUntilAsync(() => olek.Scene == LobbyScene.Name && olek.Lobby is not null && !olek.Runtime.Scenes.IsLoading));
        await _scenario.RunForAsync(0.1);
        Assert.True(olek.Lobby!.messagePanel!.ActiveSelf);
        // The expected text is looked up with Olek's runtime entered, so it is resolved for the
        // client whose message is being compared.
        using (olek.Runtime.Enter())
        {
            Assert.Equal(Tidewrack.Game.Text.Localization.GetText(GameManager.HostLeftKey), olek.Lobby.messageText!.Text);
        }
        olek.Act(() => olek.Lobby!.JoinMasterServer(true));
        Assert.True(await _scenario.RunUntilAsync(() => olek.Session.InLobby), "not back in the lobby");
    }

    [Fact]
    public async Task The_master_places_a_block_a_peer_places_one_whose_temporary_copy_is_replaced_and_the_record_grows_by_each()
    {
        var (mira, olek, ines) = await ThreeInLobbyAsync();
        await OpenRoomAsync(mira, "Raft Works");
        await JoinAsync(olek, "Raft Works");
        await JoinAsync(ines, "Raft Works");
        // A new world starts with two builds, both floors. Waiting for them first makes the later
        // counts of 3 and 4 stand for exactly one placement each.
        await StoredWorldWithAsync(mira, w => w.builds.Count == 2);

        mira.Act(() => mira.World!.CallRpcInstantiate("Wall", new Vector3(0, 0, 2), Vector3.Zero));
        await StoredWorldWithAsync(mira, w => w.builds.Count == 3);

        olek.Act(() => olek.World!.CallRpcInstantiate("Chest", new Vector3(2, 0, 4), Vector3.Zero));
        // No time is run between the call and this check, so the copy has to exist on Olek's
        // client at once, before the master has answered.
        var copy = Assert.Single(olek.Blocks("Chest"));
        Assert.Equal(GameManager.TemporaryCopyLayer, copy.Object.Layer);
        var world = await StoredWorldWithAsync(mira, w => w.builds.Count == 4);
        Assert.Equal(["Floor", "Floor", "Wall", "Chest"], world.builds.Select(b => b.name));

        // The copy must be destroyed while the count is still one, which proves that the remaining
        // chest is a different object.
        Assert.True(await _scenario.RunUntilAsync(() => copy.Object.IsDestroyed && olek.Blocks("Chest").Count == 1 && ines.Blocks("Chest").Count == 1));
        var masterActor = mira.Session.LocalActor;
        // Olek asked for the chest, but the master placed it: both the owner and the actor number
        // contained in the view id must be Mira's.
        Assert.All(new[] { olek, ines }, p =>
        {
            var chest = p.Blocks("Chest").Single();
            Assert.Equal(masterActor, chest.Owner);
            Assert.Equal(masterActor, NetworkIds.ActorOf(chest.ViewId));
            Assert.Single(p.Blocks("Wall"));
        });
    }

    [Fact]
    public async Task A_late_joiner_sees_every_block_and_every_buffered_call_in_order()
    {
        var (mira, olek, ines) = await ThreeInLobbyAsync();
        // The probes attach when the game scene loads, so they have to be set up before anyone
        // opens or joins a room.
        foreach (var player in new[] { mira, olek, ines })
        {
            LightProbe.AddOnGameScene(player);
        }
        await OpenRoomAsync(mira, "Late Tide");
        await JoinAsync(olek, "Late Tide");
        mira.Act(() => mira.World!.CallRpcInstantiate("Wall", new Vector3(0, 0, 2), Vector3.Zero));
        olek.Act(() => olek.World!.CallRpcInstantiate("Chest", new Vector3(2, 0, 4), Vector3.Zero));
        var controller = mira.Session.Find(GameScene.GameControllerId)!;
        mira.Act(() =>
        {
            controller.Call("SwitchLight", RpcTarget.AllBuffered, true);
            controller.Call("SwitchLight", RpcTarget.AllBuffered, false);
        });
        // Two senders: the order the server keeps is the order it received them in.
        Assert.True(await _scenario.RunUntilAsync(() => LightProbe.Of(olek).Switches.Count == 2));
        olek.Act(() => olek.Session.Find(GameScene.GameControllerId)!.Call("SwitchLight", RpcTarget.AllBuffered, true));
        // Two floors, the wall and the chest. The world is complete before Ines joins, so what she
        // sees comes from the late join alone.
        await StoredWorldWithAsync(mira, w => w.builds.Count == 4);

        await JoinAsync(ines, "Late Tide");
        Assert.True(await _scenario.RunUntilAsync(() => LightProbe.Of(ines).Switches.Count == 3));
        Assert.Equal([true, false, true], LightProbe.Of(ines).Switches);
        Assert.Equal(2, ines.Blocks("Floor").Count);
        Assert.Single(ines.Blocks("Wall"));
        Assert.Single(ines.Blocks("Chest"));
    }

    [Fact]
    public async Task A_peer_without_build_rights_cannot_build()
    {
        var (mira, olek, ines) = await ThreeInLobbyAsync();
        await OpenRoomAsync(mira, "No Builders");
        await JoinAsync(olek, "No Builders");
        await JoinAsync(ines, "No Builders");
        mira.Act(() => mira.Session.SetPlayerProperties(olek.Session.LocalActor, new Dictionary<string, NetValue> { ["CanBuild"] = NetValue.From(false) }));
        // Mira's own view of the property is awaited because the refusal is later looked for in
        // her log.
        Assert.True(await _scenario.RunUntilAsync(() => mira.Session.Player(olek.Session.LocalActor)!.Properties["CanBuild"] == NetValue.From(false)));

        olek.Act(() => olek.World!.CallRpcInstantiate("Chest", new Vector3(2, 0, 4), Vector3.Zero));
        Assert.True(await _scenario.RunUntilAsync(() => mira.Runtime.Log.Contains("may not build")));
        // Half a second more after the refusal, so that a chest placed in spite of it would have
        // time to appear. Olek's own temporary copy must be gone by then too.
        await _scenario.RunForAsync(0.5);
        Assert.Empty(ines.Blocks("Chest"));
        Assert.Empty(olek.Blocks("Chest"));
        Assert.Equal(2, (await StoredWorldAsync(mira))!.builds.Count);
    }

    [Fact]
    public async Task The_owners_next_room_rebuilds_the_world_exactly()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        await _scenario.InLobbyAsync(mira);
        await OpenRoomAsync(mira, "First Raft");
        mira.Act(() =>
        {
            mira.World!.CallRpcInstantiate("Wall", new Vector3(0, 0, 2), new Vector3(0, 90, 0));
            mira.World.CallRpcInstantiate("Chest", new Vector3(2, 0, 4), Vector3.Zero);
        });
        await _scenario.RunForAsync(0.2);
        mira.Act(() => mira.Blocks("Chest").Single().Object.Get<CraftedItem>()!.SomeIntValue = 16);
        // Sorted descriptions compare the two rooms without regard to the order in which views are
        // held, while a lost or doubled block still shows.
        var before = mira.Session.Views.Values
            .Where(IsPlacedBlock)
            .Select(Describe).Order().ToList();

        mira.Act(() =>
        {
            // Saved before leaving in the same Act, so the value 16 set directly on the chest is
            // in the record when the next room reads it.
            mira.World!.SaveData();
            mira.Session.LeaveRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => mira.Scene == LobbyScene.Name && mira.Lobby is not null));
        await _scenario.InLobbyAsync(mira);
        // Joining the lobby started a fresh read of the world; the game scene rebuilds from it.
        await _scenario.RunForAsync(0.5);
        await OpenRoomAsync(mira, "Second Raft");

        var after = mira.Session.Views.Values
            .Where(IsPlacedBlock)
            .Select(Describe).Order().ToList();
        Assert.Equal(before, after);
        // The new name marks a record written after the second room opened, so the 16 has survived
        // a full load and save.
        var stored = await StoredWorldWithAsync(mira, w => w.name == "Second Raft");
        Assert.Equal(16, stored.builds.Single(b => b.name == "Chest").someInt);
    }

    /// <summary>
    /// A view without a template name does not count, and a name that fits both prefixes is treated
    /// as debris.
    /// </summary>
    private static bool IsPlacedBlock(NetworkIdentity v) =>
        v.TemplateName is { } t && t.StartsWith(GameManager.BlockTemplatePrefix, StringComparison.Ordinal)
        && !t.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) && !v.Object.IsDestroyed;

    /// <summary>
    /// Leaves out the view id and owner, so blocks are compared by template, place, rotation and
    /// value. Without a CraftedItem the last part is empty.
    /// </summary>
    private static string Describe(NetworkIdentity block) =>
        $"{block.TemplateName} {block.Transform.LocalPosition} {block.Transform.EulerAngles} {block.Object.Get<CraftedItem>()?.SomeIntValue}";

    /// <summary>Takes the buffered "SwitchLight" calls the room sends to the world manager's object, in order.</summary>
    private sealed class LightProbe : NetworkBehaviour
    {
        public List<bool> Switches { get; } = [];

        /// <summary>
        /// Adds a new probe whenever this client loads the game scene. It goes on the tagged
        /// controller object so that calls sent to that object's view reach it.
        /// </summary>
        public static void AddOnGameScene(Player player) =>
            player.Runtime.Scenes.Loaded += scene =>
            {
                if (scene == GameScene.Name)
                {
                    player.Runtime.Objects.FindWithTag("GameController")!.Add(new LightProbe());
                }
            };

        /// <summary>
        /// Null until the game scene has loaded, so call it only after the player has opened or
        /// joined a room.
        /// </summary>
        public static LightProbe Of(Player player) => player.Runtime.Objects.FindComponent<LightProbe>()!;

        protected override void RegisterRemoteCalls(RemoteCallTable calls) =>
            calls.Add<bool>("SwitchLight", (on, _) => Switches.Add(on));
    }
}

public sealed class InMemoryRoomScenarioTests : RoomScenarioTests
{
    protected override bool OverUdp => false;
}

public sealed class UdpRoomScenarioTests : RoomScenarioTests
{
    protected override bool OverUdp => true;
}
