using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Stations;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Stations;

/// <summary>
/// A grill on the raft of three players signed in for real, worked through their own action buttons while they stand
/// at it: every peer runs its copy of the grill's routine and the owner's stream overwrites the others', and every
/// player is offered the cooked fish at the moment the owner is, a player who came in while it cooked included, and
/// again after the owner left with the grill halfway and opened a new room.
/// </summary>
public sealed class StationScenarioTests : IAsyncLifetime
{
    /// <summary>Where a player stands at the grill: in its volume, clear of its stones.</summary>
    private static readonly Vector3 AtTheGrill = new(2f, 0.65f, 2.75f);

    private static readonly Vector3 GrillPlace = new(2f, 0.2f, 2f);

    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    private static PlayerUI? Hud(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>() is { IsDestroyed: false } hud ? hud : null;

    private static Game.Inventory.Inventory Bag(Player player) => Hud(player)!.inventory!;

    private static Cooking? Grill(Player player) => player.Blocks("Grill").FirstOrDefault()?.Object.Get<Cooking>();

    /// <summary>The take is what the player's action button offers: the button up, with the grill ready under it.</summary>
    private static bool OffersTake(Player player) =>
        Bag(player) is { } bag && bag.OfferedButton is { } offered && offered == bag.defaultBtn?.Object && Grill(player) is { IsReady: true };

    private static bool OffersPutMenu(Player player) => Bag(player) is { putCookBtn: { } menu } bag && bag.OfferedButton == menu.Object;

    private async Task OpenAsync(Player owner, string room)
    {
        await _scenario.InLobbyAsync(owner);
        owner.Act(() =>
        {
            owner.Lobby!.SetRoomName(room);
            owner.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => owner.Scene == GameScene.Name && owner.World?.WorldReady == true && Hud(owner)?.inventory?.IsRestored == true), $"{room} did not open");
    }

    private async Task JoinAsync(Player player, string room)
    {
        if (!player.Session.InLobby)
        {
            await _scenario.InLobbyAsync(player);
        }

        Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(room) == true), $"{room} is not listed");
        player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[room], ""));
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && Hud(player)?.inventory?.IsRestored == true && !player.Runtime.Scenes.IsLoading), $"{player.Runtime.Name} did not join {room}");
    }

    /// <summary>The player walks to the grill; its pickup volume meets the grill's and the action button offers what fits.</summary>
    private async Task StandAtGrillAsync(Player player)
    {
        Assert.True(
            await _scenario.RunUntilAsync(() => Grill(player) is not null && Hud(player)?.playerStats?.Object.Get<PlayerController>() is not null),
            "no grill or no character: " + string.Join(" | ", _scenario.Players.SelectMany(p => p.Runtime.Log.History).Where(l => l.Level >= Engine.Logging.LogLevel.Warning).Select(l => l.Text).TakeLast(8)));
        var me = Hud(player)!.playerStats!.Object.Get<PlayerController>()!;
        player.Act(() => me.ResetPosition(AtTheGrill));
        await _scenario.RunForAsync(0.5);
    }

    /// <summary>Runs frames and notes, for each player, the first moment the take is offered.</summary>
    private async Task<Dictionary<Player, double>> WatchTakeAsync(IReadOnlyList<Player> players, double seconds)
    {
        var first = new Dictionary<Player, double>();
        var clock = _scenario.Backend.Clock;
        await _scenario.RunUntilAsync(() =>
        {
            foreach (var p in players)
            {
                if (!first.ContainsKey(p) && OffersTake(p))
                {
                    first[p] = clock.Seconds;
                }
            }

            return first.Count == players.Count;
        }, seconds);
        return first;
    }

    [Fact]
    public async Task A_grill_started_by_one_of_three_players_offers_its_fish_to_each_at_the_owners_moment_a_late_joiner_included()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        var ines = await _scenario.SignedInAsync("Ines");
        await OpenAsync(mira, "Grill Night");
        await JoinAsync(olek, "Grill Night");
        mira.Act(() => mira.World!.CallRpcInstantiate("Grill", GrillPlace, Vector3.Zero));
        await StandAtGrillAsync(mira);
        await StandAtGrillAsync(olek);
        Assert.True(OffersPutMenu(mira) && OffersPutMenu(olek), "the empty grill's put menu is not offered");

        // A put of a fish the player does not hold spends nothing and starts nothing.
        var olekBag = Bag(olek);
        olek.Act(() => olekBag.putCookBtn!.GetChild(0).Object.Get<Engine.UI.UiButton>()!.Click());
        await _scenario.RunForAsync(0.3);
        Assert.True(Grill(mira)!.IsIdle);

        olek.Act(() =>
        {
            olekBag.TakeItem("Fish", 1);
            olekBag.putCookBtn!.GetChild(0).Object.Get<Engine.UI.UiButton>()!.Click();
        });
        var start = _scenario.Backend.Clock.Seconds;
        Assert.Equal(0, olekBag.Fish);
        await _scenario.RunForAsync(0.5);
        Assert.All(new[] { mira, olek }, p => Assert.Null(Bag(p).OfferedButton));

        // Ines comes in while it cooks and walks over.
        await _scenario.RunForAsync(25);
        await JoinAsync(ines, "Grill Night");
        await StandAtGrillAsync(ines);
        Assert.True(Grill(ines)!.fishObject!.ActiveSelf, "the joiner does not see the fish on the grill");

        var offered = await WatchTakeAsync([mira, olek, ines], 60);
        Assert.Equal(3, offered.Count);
        var owner = offered[mira];
        Assert.InRange(owner - start, 30, 70.2);
        Assert.All(offered.Values, at => Assert.InRange(at, owner - 0.15, owner + 0.15));

        // Ines takes it; the others are offered the empty grill's put menu again without walking away.
        var inesBag = Bag(ines);
        ines.Act(() => inesBag.defaultBtn!.Click());
        Assert.Equal(1, inesBag.GetItemCount("FishCooked"));
        Assert.True(await _scenario.RunUntilAsync(() => OffersPutMenu(mira) && OffersPutMenu(olek), 2), "the put menu did not come back");
        // A stream the owner sent before the take may still arrive; the next one says what the owner has.
        Assert.True(await _scenario.RunUntilAsync(() => new[] { mira, olek, ines }.All(p => Grill(p)!.IsIdle), 1), "a grill was not emptied");
        Assert.Equal(0, Bag(mira).GetItemCount("FishCooked") + Bag(olek).GetItemCount("FishCooked"));
    }

    [Fact]
    public async Task A_grill_left_halfway_by_its_owner_finishes_at_the_same_moment_for_all_in_the_owners_next_room()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        var ines = await _scenario.SignedInAsync("Ines");
        await OpenAsync(mira, "First Night");
        await JoinAsync(olek, "First Night");
        mira.Act(() => mira.World!.CallRpcInstantiate("Grill", GrillPlace, Vector3.Zero));
        await StandAtGrillAsync(mira);
        var bag = Bag(mira);
        mira.Act(() =>
        {
            bag.TakeItem("Meat", 1);
            bag.putCookBtn!.GetChild(1).Object.Get<Engine.UI.UiButton>()!.Click();
        });
        Assert.True(await _scenario.RunUntilAsync(() => Grill(mira)!.WorkProgress >= 0.5f, 40), "the grill did not get halfway");
        var halfway = Grill(mira)!.WorkProgress;

        // The owner leaves (saving first): the room closes and everybody is back in the lobby.
        var building = mira.Runtime.Objects.FindComponent<Game.Building.Building>()!;
        mira.Act(building.LeaveGame);
        Assert.True(await _scenario.RunUntilAsync(() => mira.Scene == LobbyScene.Name && olek.Scene == LobbyScene.Name && !olek.Runtime.Scenes.IsLoading), "the room did not close");

        await OpenAsync(mira, "Second Night");
        var restored = Grill(mira)!;
        Assert.True(restored.ImWorking);
        Assert.Equal(Cooking.Meat, restored.CookType);
        Assert.InRange(restored.WorkProgress, halfway, halfway + 0.11f);
        var reopened = _scenario.Backend.Clock.Seconds;
        await JoinAsync(olek, "Second Night");
        await _scenario.RunForAsync(3);
        await JoinAsync(ines, "Second Night");
        foreach (var p in new[] { mira, olek, ines })
        {
            await StandAtGrillAsync(p);
        }

        var offered = await WatchTakeAsync([mira, olek, ines], 60);
        Assert.Equal(3, offered.Count);
        var owner = offered[mira];
        Assert.InRange(owner - reopened, 5, 36);
        Assert.All(offered.Values, at => Assert.InRange(at, owner - 0.15, owner + 0.15));
        Assert.All(new[] { mira, olek, ines }, p => Assert.True(Grill(p)!.meatObject!.ActiveSelf));
    }
}

/// <summary>A chest on a real raft: a guest fills it through its panel, and the owner's next room finds exactly that in it.</summary>
public sealed class ChestScenarioTests : IAsyncLifetime
{
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    private static PlayerUI? Hud(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>() is { IsDestroyed: false } hud ? hud : null;

    private async Task OpenAsync(Player owner, string room)
    {
        await _scenario.InLobbyAsync(owner);
        owner.Act(() =>
        {
            owner.Lobby!.SetRoomName(room);
            owner.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => owner.Scene == GameScene.Name && owner.World?.WorldReady == true && Hud(owner)?.inventory?.IsRestored == true), $"{room} did not open");
    }

    [Fact]
    public async Task A_chest_filled_by_a_guest_through_its_panel_which_hides_the_controls_and_gives_way_to_the_inventory_holds_exactly_that_in_the_owners_next_room()
    {
        var mira = await _scenario.SignedInAsync("Mira");
        var olek = await _scenario.SignedInAsync("Olek");
        await OpenAsync(mira, "Storage");
        await _scenario.InLobbyAsync(olek);
        Assert.True(await _scenario.RunUntilAsync(() => olek.Lobby?.cachedRoomList.ContainsKey("Storage") == true));
        olek.Act(() => olek.Lobby!.JoinRoom(olek.Lobby.cachedRoomList["Storage"], ""));
        Assert.True(await _scenario.RunUntilAsync(() => olek.Scene == GameScene.Name && Hud(olek)?.inventory?.IsRestored == true && !olek.Runtime.Scenes.IsLoading));
        mira.Act(() => mira.World!.CallRpcInstantiate("Chest", new Vector3(2f, 0.2f, 2f), Vector3.Zero));
        Assert.True(await _scenario.RunUntilAsync(() => olek.Blocks("Chest").Count == 1), "the chest was not placed");

        // Olek walks to the chest and opens it with his action button; its panel comes up beside his backpack.
        var bag = Hud(olek)!.inventory!;
        var me = Hud(olek)!.playerStats!.Object.Get<PlayerController>()!;
        olek.Act(() =>
        {
            me.ResetPosition(new Vector3(2f, 0.65f, 2.8f));
            bag.TakeItem("Log", 5);
            bag.TakeItem("Axe2", 1, 62.5f);
        });
        Assert.True(await _scenario.RunUntilAsync(() => bag.OfferedButton == bag.defaultBtn?.Object, 2), "the chest's button is not offered");
        olek.Act(() => bag.defaultBtn!.Click());
        var panel = olek.Runtime.Objects.FindComponent<ChestPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.False(Hud(olek)!.controllerView!.ActiveSelf, "the touch controls show through the chest's panel");
        var logs = bag.items.Single(i => i.ItemName == "Log");
        olek.Act(() =>
        {
            panel.Put(logs);
            panel.Put(bag.items.Single(i => i.ItemName == "Axe2"));
        });
        var chest = mira.Blocks("Chest")[0].Object.Get<Chest>()!;
        Assert.True(await _scenario.RunUntilAsync(() => chest.Contents?.Slots.Count == 2, 2), "the chest did not take the stacks");
        Assert.Equal(0, bag.Logs);
        Assert.DoesNotContain(bag.items, i => i.ItemName == "Axe2");
        var held = chest.craftedItem!.SomeStringValue;

        // A second put of the stack already put in is a stack the player no longer holds: nothing more goes in.
        olek.Act(() => panel.Put(logs));
        await _scenario.RunForAsync(3);
        Assert.Equal(held, chest.craftedItem!.SomeStringValue);

        // The backpack's key opens the inventory, which takes the chest's panel's place; the controls come back with it shut.
        olek.Act(() => Hud(olek)!.ShowInventory());
        Assert.True(await _scenario.RunUntilAsync(() => !panel.IsOpen, 1), "the chest's panel stayed open under the inventory");
        olek.Act(() => Hud(olek)!.ShowInventory());
        Assert.True(await _scenario.RunUntilAsync(() => Hud(olek)!.controllerView!.ActiveSelf, 2), "the controls did not come back");
        mira.Act(mira.Runtime.Objects.FindComponent<Game.Building.Building>()!.LeaveGame);
        Assert.True(await _scenario.RunUntilAsync(() => mira.Scene == LobbyScene.Name && olek.Scene == LobbyScene.Name && !olek.Runtime.Scenes.IsLoading), "the room did not close");
        await OpenAsync(mira, "Storage Again");
        var again = mira.Blocks("Chest").Single().Object.Get<Chest>()!;
        Assert.Equal(held, again.craftedItem!.SomeStringValue);
        Assert.Equal([new ChestSlot("Log", 5, 0f), new ChestSlot("Axe2", 1, 62.5f)], again.Contents!.Slots);
    }
}
