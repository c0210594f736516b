using System.Numerics;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Inventory;

/// <summary>
/// A new player's first hour at sea, through the HUD's own buttons: the hook thrown and reeled, what it brings booked
/// as the pickup books it, a better hook, an axe and a spear crafted, a meal, a drink, a bottle filled at the sea and a
/// night in a hammock; after quitting, the next game finds all of it.
/// </summary>
public sealed class ItemActionScenarioTests : IAsyncLifetime
{
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    private static PlayerUI? Hud(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>() is { IsDestroyed: false } hud ? hud : null;

    private async Task<(Player Player, PlayerUI Hud)> IntoOwnRoomAsync(bool register)
    {
        var player = await _scenario.SignedInAsync("Ines", "Ines's phone", register);
        await _scenario.InLobbyAsync(player);
        player.Act(() =>
        {
            player.Lobby!.SetRoomName("Ines's raft");
            player.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && Hud(player)?.inventory?.IsRestored == true), "the game did not start");
        return (player, Hud(player)!);
    }

    private static Item Stack(global::Tidewrack.Game.Inventory.Inventory inventory, string name) => inventory.items.Single(i => i.ItemName == name);

    /// <summary>Taps an entry of the crafting panel and its craft button, and waits for the item.</summary>
    private async Task CraftAsync(Player player, PlayerUI hud, string name)
    {
        var inventory = hud.inventory!;
        var crafting = hud.crafting!;
        var record = inventory.catalogue.Find(name)!;
        player.Act(() =>
        {
            crafting.CraftClicked(record.itemId);
            crafting.tooltip!.craftButton!.Click();
        });
        Assert.True(crafting.imWaiting, $"{name} was not crafted");
        Assert.True(await _scenario.RunUntilAsync(() => !crafting.imWaiting, record.craftingTime + 5), $"{name} did not come");
        Assert.Contains(inventory.items, i => i.ItemName == name);
    }

    [Fact]
    public async Task A_new_player_hooks_crafts_eats_drinks_fills_a_bottle_and_sleeps_and_finds_it_all_after_quitting()
    {
        var (player, hud) = await IntoOwnRoomAsync(register: true);
        var inventory = hud.inventory!;
        var stats = hud.playerStats!;
        var me = stats.Object.Get<PlayerController>()!;
        var hook = stats.Object.Get<Hook>()!;

        // The starter hook in hand, held to charge, let go to throw, held again to reel it home.
        player.Act(() => inventory.Select(Stack(inventory, "Hook1")));
        Assert.True(await _scenario.RunUntilAsync(() => hook.Current?.Transform.Parent == hook.Holder), "the hook did not come into the hand");
        player.Act(() => inventory.hookHandler!.Press());
        await _scenario.RunForAsync(1);
        player.Act(() =>
        {
            inventory.hookHandler!.Release();
            inventory.defaultBtn!.Click();
        });
        Assert.True(await _scenario.RunUntilAsync(() => hook.Current!.Float!.isHooked, 5), "the hook did not land");
        player.Act(() => inventory.hookHandler!.Press());
        Assert.True(await _scenario.RunUntilAsync(() => !hook.cantHook, 20), "the hook did not come back");
        player.Act(() => inventory.hookHandler!.Release());
        Assert.Equal(99.8f, Stack(inventory, "Hook1").ItemDeterioration, 3);

        // What the hook brings is booked as the pickup books it (the pickup itself is not in the game yet).
        player.Act(() =>
        {
            foreach (var (name, count) in new[] { ("Leaves", 14), ("Rope", 8), ("Scrap", 7), ("Wood", 3), ("FishCooked", 2), ("BobNormal", 1), ("Bob", 1) })
            {
                inventory.TakeItem(name, count);
                inventory.Exp += 2.5f * count;
            }
        });

        // Crafted on the crafting panel: a better hook, an axe and a spear.
        player.Act(hud.ShowCrafting);
        await CraftAsync(player, hud, "Hook2");
        await CraftAsync(player, hud, "Axe1");
        await CraftAsync(player, hud, "Spear1");
        player.Act(hud.ShowCrafting);
        await _scenario.RunForAsync(1);
        Assert.False(hud.IsCraftingOpen);

        // A meal and a drink through the action button; the drink's bottle comes back.
        player.Act(() =>
        {
            stats.Hungry = 0.4f;
            stats.Thirst = 0.3f;
            inventory.Select(Stack(inventory, "FishCooked"));
            inventory.defaultBtn!.Click();
            inventory.Select(Stack(inventory, "BobNormal"));
            inventory.defaultBtn.Click();
        });
        Assert.Equal(2, inventory.Bob);

        // A bottle filled at the sea: the player at the raft's edge, the camera looking down at the water.
        player.Act(() =>
        {
            me.ResetPosition(new Vector3(1f, 0.5f, 3.4f));
            me.Transform.Rotation = Quaternion.Identity;
        });
        await _scenario.RunForAsync(1);
        var camera = inventory.playerCamera ?? Game.Scene.MainCamera.Find(player.Runtime)!;
        player.Act(() =>
        {
            inventory.playerCamera = camera;
            camera.Transform.LookAt(new Vector3(1f, -1f, 10f));
            inventory.Select(Stack(inventory, "Bob"));
            inventory.defaultBtn!.Click();
        });
        var ray = player.Runtime.Physics.RayCast(camera.Transform.Position, camera.Transform.Forward, 30f, inventory.hitMask, out Tidewrack.Engine.Physics.RayHit hit) ? $"{hit.Object.Name} at {hit.Point}" : "nothing";
        Assert.True(inventory.BobSea == 1, $"no sea water from {camera.Transform.Position}: the ray met {ray}");
        Assert.Equal(1, inventory.Bob);

        // A night in a hammock laid on the deck; the player stands in it (what the pickup volume would say).
        player.Act(() => player.World!.CallRpcInstantiate("Hammock", new Vector3(0f, 0f, 2f), Vector3.Zero));
        Assert.True(await _scenario.RunUntilAsync(() => player.Blocks("Hammock").Count == 1), "the hammock was not laid");
        var bed = player.Blocks("Hammock")[0].Object;
        var volume = bed.Transform.Children.Single(c => c.Object.CompareTag("Hammock") && c.Object.Layer == Game.Scene.GameLayers.Interaction);
        player.Act(() =>
        {
            stats.Sleep = 0.5f;
            inventory.ActivateButton("Hammock", volume, true, null);
            inventory.defaultBtn!.Click();
        });
        Assert.True(inventory.imSleep);
        Assert.True(await _scenario.RunUntilAsync(() => me.inBed, 2), "the player did not lie down");
        Assert.True(await _scenario.RunUntilAsync(() => !inventory.imSleep, 10), "the player did not wake");
        Assert.Equal(1f, stats.sleepValue);

        var held = Holdings(inventory, stats);
        Assert.Contains("Hook2×1", held, StringComparison.Ordinal);
        Assert.Contains("Axe1×1", held, StringComparison.Ordinal);
        Assert.Contains("Spear1×1", held, StringComparison.Ordinal);
        Assert.Contains("FishCooked×1", held, StringComparison.Ordinal);
        Assert.Contains("BobSea×1", held, StringComparison.Ordinal);
        Assert.DoesNotContain("BobNormal", held, StringComparison.Ordinal);
        await _scenario.QuitAsync(player);

        var (again, hudAgain) = await IntoOwnRoomAsync(register: false);
        Assert.Equal(held, Holdings(hudAgain.inventory!, hudAgain.playerStats!));
        Assert.False(hudAgain.inventory!.imSleep);
        await _scenario.QuitAsync(again);
    }

    /// <summary>What a player has: every stack (name, count, slot, wear), the level, experience and the survival values but health.</summary>
    private static string Holdings(global::Tidewrack.Game.Inventory.Inventory inventory, PlayerStats stats) =>
        string.Join("; ", inventory.items.Select(i => $"{i.ItemName}×{i.ItemCount}@{i.ItemSlot}/{i.ItemDeterioration:0.##}"))
        + $" | level {inventory.Level}, {inventory.Exp:0.##} exp"
        + $" | sleep {stats.sleepValue:0.##}, thirst {stats.thirstValue:0.##}, hunger {stats.hungryValue:0.##}";
}
