using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Hud;

/// <summary>
/// Three players signed in for real on one raft: they chat from their keyboards, the host takes one player's right to
/// build from the rights panel, and that player's blocks are refused until the host gives it back.
/// </summary>
public sealed class HudScenarioTests : IAsyncLifetime
{
    private const string Room = "Chatty Raft";
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    [Fact]
    public async Task They_chat_the_host_withdraws_one_players_right_to_build_and_that_players_placement_is_refused_until_it_is_given_back()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        var ines = await _scenario.SignedInAsync("Ines");
        foreach (var player in new[] { mira, olek, ines })
        {
            await _scenario.InLobbyAsync(player);
        }

        mira.Act(() =>
        {
            mira.Lobby!.SetRoomName(Room);
            mira.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => mira.Scene == GameScene.Name && mira.World?.WorldReady == true), "the room did not open");
        await JoinAsync(olek);
        await JoinAsync(ines);
        var everyone = new[] { mira, olek, ines };

        // Olek types on his keyboard; Ines answers; each line reaches all three, and each counts it until the chat is opened.
        await TypeAsync(olek, "Who has a spare hook?");
        await TypeAsync(ines, "<b>Me</b>, on the chest");
        foreach (var player in everyone)
        {
            Assert.True(await _scenario.RunUntilAsync(() => Lines(player).Count == 2), $"{player.Runtime.Name} has {Lines(player).Count} lines");
            Assert.Matches(@"^\[\d\d:\d\d:\d\d\] Olek:  Who has a spare hook\?$", Lines(player)[0]);
            Assert.Matches(@"^\[\d\d:\d\d:\d\d\] Ines:  <b>Me</b>, on the chest$", Lines(player)[1]);
        }

        // Mira has read neither, Olek not Ines's answer; Ines read everything while she wrote.
        Assert.Equal([2, 1, 0], everyone.Select(p => HudOf(p).chatView!.msgNotReaded));

        // The host opens the rights panel with P and takes Olek's right to build; every peer sees it go.
        Tap(mira, Key.P);
        await _scenario.RunForAsync(0.1);
        var hud = HudOf(mira);
        Assert.True(hud.IsOpen(HudPanel.Admin));
        Assert.Equal(["Olek", "Ines"], hud.playersList.Select(r => r.Transform.Children[1].Object.Get<UiText>()!.Text));
        var olekBuild = hud.playersList[0].Transform.Children[2].Object.Get<UiImage>()!;
        Assert.Equal(PlayerUI.Granted, olekBuild.Colour);
        mira.Act(() => olekBuild.Object.Get<UiButton>()!.Click());
        Assert.Equal(PlayerUI.Withdrawn, olekBuild.Colour);
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => CanBuild(p, olek) == false)), "not every peer saw the right withdrawn");
        Assert.True(CanBuild(mira, ines));

        // Olek tries through his building controller and around it: nothing is built, and his floor stays his.
        Assert.True(await _scenario.RunUntilAsync(() => InventoryOf(olek).IsRestored));
        olek.Act(() => InventoryOf(olek).TakeItem("Floor", 1));
        var before = Floors(mira);
        await PlaceAsync(olek, new Vector3(4, 0, 2));
        olek.Act(() => olek.World!.CallRpcInstantiate("Floor", new Vector3(-2, 0, 2), Vector3.Zero));
        await _scenario.RunForAsync(0.5);
        Assert.Equal(before, Floors(mira));
        Assert.Equal(1, InventoryOf(olek).GetItemCount("Floor"));
        Assert.Contains(mira.Runtime.Log.History, l => l.Text.Contains("may not build", StringComparison.Ordinal));

        // Given back from the panel (its rows are made again as the rights change), the same floor goes down.
        olekBuild = hud.playersList[0].Transform.Children[2].Object.Get<UiImage>()!;
        Assert.Equal(PlayerUI.Withdrawn, olekBuild.Colour);
        mira.Act(() => olekBuild.Object.Get<UiButton>()!.Click());
        Assert.True(await _scenario.RunUntilAsync(() => CanBuild(olek, olek) == true));
        await PlaceAsync(olek, new Vector3(4, 0, 2));
        Assert.True(await _scenario.RunUntilAsync(() => Floors(mira) == before + 1), "the floor was not placed once the right came back");
        Assert.Equal(0, InventoryOf(olek).GetItemCount("Floor"));
    }

    private async Task JoinAsync(Player player)
    {
        Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(Room) == true), $"{Room} is not listed");
        player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[Room], ""));
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{player.Runtime.Name} did not join");
        await _scenario.RunForAsync(0.3);
    }

    /// <summary>Enter opens the chat, the text is typed, Enter sends it, and Enter on the empty input closes the chat.</summary>
    private async Task TypeAsync(Player player, string text)
    {
        Tap(player, Key.Enter);
        await _scenario.RunForAsync(0.1);
        Assert.True(HudOf(player).IsOpen(HudPanel.Chat));
        player.Runtime.Input.TypeText(text);
        await _scenario.RunForAsync(0.1);
        Tap(player, Key.Enter);
        await _scenario.RunForAsync(0.1);
        Tap(player, Key.Enter);
        await _scenario.RunForAsync(0.1);
        Assert.False(HudOf(player).IsOpen(HudPanel.Chat));
    }

    /// <summary>Picks the floor, aims at the place from above and presses to place, as a player does.</summary>
    private async Task PlaceAsync(Player builder, Vector3 at)
    {
        var building = builder.Runtime.Objects.FindComponent<Game.Building.Building>()!;
        builder.Act(() =>
        {
            building.SelectBuild("Floor");
            var eye = building.cam?.Object is { Name: "TestEye" } own ? own : builder.Runtime.CreateObject("TestEye");
            eye.Transform.Position = at + new Vector3(0.05f, 5f, -1.5f);
            eye.Transform.LookAt(at);
            building.cam = eye.Transform;
        });
        await _scenario.RunUntilAsync(() => building.GhostIsBuildable, 3);
        builder.Act(building.BuildingClick);
        await _scenario.RunForAsync(0.3);
    }

    private static void Tap(Player player, Key key) => player.Runtime.Input.TapKey(key);

    private static PlayerUI HudOf(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>()!;

    private static Game.Inventory.Inventory InventoryOf(Player player) => player.Runtime.Objects.FindComponent<Game.Inventory.Inventory>()!;

    private static List<string> Lines(Player player) => [.. HudOf(player).chatView!.chatMessages.Select(m => UiRichText.StripTags(m.textObject!.Text))];

    private static bool? CanBuild(Player seenBy, Player player) =>
        seenBy.Session.Player(player.Session.LocalActor) is { } p && p.TryGet("CanBuild", out var v) && v.Type == NetValueType.Bool ? v.AsBool() : null;

    /// <summary>The master's floors on this peer (a guest's stand-in copy while the master decides is not one).</summary>
    private static int Floors(Player player) => player.Blocks("Floor").Count(b => b.Object.Layer != Game.Scene.GameLayers.TemporaryCopy);
}
