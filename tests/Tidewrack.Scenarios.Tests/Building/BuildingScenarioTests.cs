using System.Numerics;
using Tidewrack.Engine.Maths;
using Tidewrack.Game.Building;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Building;

/// <summary>
/// Players signed in for real building one raft: two build it together with their own blocks through the building
/// controller, a late joiner without the right to build sees it and is refused, and the owner's next room brings it back.
/// </summary>
public sealed class BuildingScenarioTests : IAsyncLifetime
{
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    /// <summary>What each of the two builders places, in turn: 28 blocks of ten sorts, added to the new raft's two floors.</summary>
    private static readonly (string Block, Vector3 At, float Turn)[] Plan =
    [
        ("Floor", new(4, 0, 2), 0), ("Floor", new(0, 0, 4), 0), ("Foundation", new(2, 0, 4), 0), ("Floor", new(4, 0, 4), 0),
        ("Floor", new(-2, 0, 2), 0), ("Foundation", new(-2, 0, 4), 0), ("Floor", new(0, 0, 0), 0), ("Floor", new(2, 0, 0), 0),
        ("Wall", new(0, 0.2f, 5.1f), 0), ("Wall", new(-2, 0.2f, 5.1f), 0), ("WallWindow", new(2, 0.2f, 5.1f), 0),
        ("Wall", new(5.1f, 0.2f, 4), 90), ("WallDoor", new(5.1f, 0.2f, 2), 90), ("Column", new(4.9f, 0.2f, 4.9f), 0),
        ("Column", new(3.1f, 0.2f, 4.9f), 0), ("Roof", new(4, 0.2f, 4), 0), ("Fence", new(-0.2f, 0.2f, -0.9f), 180),
        ("Fence", new(1.8f, 0.2f, -0.9f), 180), ("Chest", new(4.3f, 0.2f, 2.3f), 0), ("Table", new(0.2f, 0.2f, 2.2f), 0),
        ("Chair", new(0.6f, 0.2f, 3.4f), 0), ("Hammock", new(-2, 0.2f, 2), 90), ("Torch", new(2.5f, 0.2f, 4.2f), 0),
        ("Spikes", new(4, 0, 0), 180), ("Spikes", new(-4, 0, 4), 270), ("Grill", new(2.3f, 0.2f, 0.3f), 0),
        ("UpperFloor", new(0, 0.2f, 0), 0), ("FlowerPot", new(4.5f, 0.2f, 3.5f), 0),
    ];

    [Fact]
    public async Task Two_build_a_raft_together_a_late_joiner_without_the_right_sees_it_and_is_refused_and_the_owners_next_room_brings_it_back()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        var ines = await _scenario.SignedInAsync("Ines");
        foreach (var player in new[] { mira, olek, ines })
        {
            await _scenario.InLobbyAsync(player);
        }
        await OpenRoomAsync(mira, "Raft Together");
        await JoinAsync(olek, "Raft Together");
        foreach (var builder in new[] { mira, olek })
        {
            Assert.True(await _scenario.RunUntilAsync(() => InventoryOf(builder).IsRestored), $"{builder.Runtime.Name}'s inventory did not restore");
            builder.Act(() =>
            {
                foreach (var name in Plan.Select(p => p.Block).Distinct())
                {
                    InventoryOf(builder).TakeItem(name, 20);
                }
            });
        }

        // Turn about: each places with the ghost where they aim, at the cost of one item.
        for (var i = 0; i < Plan.Length; i++)
        {
            var (block, at, turn) = Plan[i];
            var builder = i % 2 == 0 ? mira : olek;
            var before = InventoryOf(builder).GetItemCount(block);
            await PlaceAsync(builder, block, at, turn);
            Assert.True(await _scenario.RunUntilAsync(() => RaftOf(mira).Count == 3 + i), $"{block} at {at} was not placed ({RaftOf(mira).Count} blocks)");
            Assert.Equal(before - 1, InventoryOf(builder).GetItemCount(block));
        }
        var raft = RaftOf(mira);
        Assert.Equal(30, raft.Count);
        Assert.True(raft.Select(b => b.Split(' ')[0]).Distinct().Select(n => BlockCatalogue.Shipped[n["Prefabs/".Length..]].Sort).Distinct().Count() >= 6);
        Assert.True(await _scenario.RunUntilAsync(() => RaftOf(olek).SequenceEqual(raft)), "Olek's raft differs");

        // A late joiner sees the same raft, merged on their own peer.
        await JoinAsync(ines, "Raft Together");
        Assert.True(await _scenario.RunUntilAsync(() => RaftOf(ines).SequenceEqual(raft)), "Ines's raft differs");
        var statics = raft.Count(b => BlockCatalogue.Shipped[b.Split(' ')[0]["Prefabs/".Length..]].IsStatic);
        Assert.Equal(statics, ines.Runtime.Objects.FindWithTag("Raft")!.Get<MeshCombine>()!.BlockCount);

        // The owner takes her right to build; her ghost may be green, yet nothing is asked and nothing is built.
        mira.Act(() => mira.Session.SetPlayerProperties(ines.Session.LocalActor, new Dictionary<string, NetValue> { ["CanBuild"] = NetValue.From(false) }));
        Assert.True(await _scenario.RunUntilAsync(() => ines.Session.LocalPlayer?.Properties["CanBuild"] == NetValue.From(false)));
        Assert.True(await _scenario.RunUntilAsync(() => InventoryOf(ines).IsRestored));
        ines.Act(() => InventoryOf(ines).TakeItem("Floor", 2));
        await PlaceAsync(ines, "Floor", new Vector3(6, 0, 4), 0);
        // A request sent around the building controller is refused by the master too.
        ines.Act(() => ines.World!.CallRpcInstantiate("Floor", new Vector3(0, 0, 6), Vector3.Zero));
        await _scenario.RunForAsync(0.5);
        Assert.Equal(2, InventoryOf(ines).GetItemCount("Floor"));
        Assert.Equal(raft, RaftOf(mira));
        Assert.Contains(mira.Runtime.Log.History, l => l.Text.Contains("may not build", StringComparison.Ordinal));

        // The owner leaves (everyone with her) and opens a new room: the same raft, block for block.
        mira.Act(BuilderOf(mira).LeaveGame);
        Assert.True(await _scenario.RunUntilAsync(() => new[] { mira, olek, ines }.All(p => p.Scene == LobbyScene.Name && p.Lobby is not null)), "not everyone went back to the lobby");
        await _scenario.InLobbyAsync(mira);
        await _scenario.RunForAsync(0.5);
        await OpenRoomAsync(mira, "Raft Again");
        Assert.Equal(raft, RaftOf(mira));
    }

    /// <summary>Chooses the block, turns it, aims from above at the place and clicks the place button once the ghost is green.</summary>
    private async Task PlaceAsync(Player builder, string block, Vector3 at, float turn)
    {
        var building = BuilderOf(builder);
        builder.Act(() =>
        {
            while (building.currentRotation.Y != turn)
            {
                building.RotateClick();
            }
            building.SelectBuild(block);
            var eye = building.cam?.Object is { Name: "TestEye" } own ? own : builder.Runtime.CreateObject("TestEye");
            eye.Transform.Position = at + new Vector3(0.05f, 5f, -1.5f);
            eye.Transform.LookAt(at);
            building.cam = eye.Transform;
        });
        var green = await _scenario.RunUntilAsync(() => building.GhostIsBuildable, 3);
        Assert.True(green || !building.CanBuild, $"{block} at {at} stays red for {builder.Runtime.Name} at {building.currentPosition}");
        builder.Act(building.BuildingClick);
        await _scenario.RunForAsync(0.1);
    }

    private static Game.Building.Building BuilderOf(Player player) => player.Runtime.Objects.FindComponent<Game.Building.Building>()!;

    private static Game.Inventory.Inventory InventoryOf(Player player) => player.Runtime.Objects.FindComponent<Game.Inventory.Inventory>()!;

    /// <summary>The master's blocks on this peer, each as its template, place and turn, in order.</summary>
    private static List<string> RaftOf(Player player) =>
    [
        .. player.Session.Views.Values
            .Where(v => v.TemplateName is { } t && t.StartsWith(GameManager.BlockTemplatePrefix, StringComparison.Ordinal)
                && !t.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) && !v.Object.IsDestroyed
                && v.Object.Layer != Game.Scene.GameLayers.TemporaryCopy)
            .Select(Describe).Order(StringComparer.Ordinal),
    ];

    private static string Describe(NetworkIdentity block)
    {
        var p = block.Transform.LocalPosition;
        var turn = ((int)MathF.Round(EulerAngles.FromQuaternion(block.Transform.Rotation).Y) % 360 + 360) % 360;
        return FormattableString.Invariant($"{block.TemplateName} {p.X:0.0} {p.Y:0.0} {p.Z:0.0} {turn}");
    }

    private async Task OpenRoomAsync(Player owner, string room)
    {
        owner.Act(() =>
        {
            owner.Lobby!.SetRoomName(room);
            owner.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => owner.Scene == GameScene.Name && owner.World?.WorldReady == true), $"{room} did not open");
    }

    private async Task JoinAsync(Player player, string room)
    {
        Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(room) == true), $"{room} is not listed");
        player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[room], ""));
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{player.Runtime.Name} did not join {room}");
        await _scenario.RunForAsync(0.3);
    }
}
