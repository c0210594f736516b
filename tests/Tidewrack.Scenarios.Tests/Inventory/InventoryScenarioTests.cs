using System.Numerics;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Inventory;

/// <summary>
/// A new player's things over three games: the first on a new account, the second on the same device after quitting,
/// the third on another device. Each signs in for real, opens a room of its own, plays and quits.
/// </summary>
public sealed class InventoryScenarioTests : IAsyncLifetime
{
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    private async Task<(Player Player, global::Tidewrack.Game.Inventory.Inventory Inventory, PlayerStats Stats)> IntoOwnRoomAsync(string device, bool register)
    {
        var player = await _scenario.SignedInAsync("Noa", device, register);
        await _scenario.InLobbyAsync(player);
        player.Act(() =>
        {
            player.Lobby!.SetRoomName("Noa's raft");
            player.Lobby.CreateRoom();
        });
        Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && Hud(player)?.inventory?.IsRestored == true), $"{device} did not get into the game");
        var hud = Hud(player)!;
        return (player, hud.inventory!, hud.playerStats!);
    }

    private static PlayerUI? Hud(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>() is { IsDestroyed: false } hud ? hud : null;

    /// <summary>What a player has: every stack (name, count, slot, wear, worn), the level, experience and values.</summary>
    private static string Holdings(global::Tidewrack.Game.Inventory.Inventory inventory, PlayerStats stats, bool withHealth = true) =>
        string.Join("; ", inventory.items.Select(i => $"{i.ItemName}×{i.ItemCount}@{i.ItemSlot}/{i.ItemDeterioration:0.##}{(i.IsEquiped ? " worn" : "")}"))
        + $" | level {inventory.Level}, {inventory.Exp:0.##} exp, defence {inventory.DefenceValue:0.#}"
        + $" | sleep {stats.sleepValue:0.###}, thirst {stats.thirstValue:0.###}, hunger {stats.hungryValue:0.###}"
        + (withHealth ? $", health {stats.healthValue:0.###}" : "");

    [Fact]
    public async Task A_new_player_finds_the_same_things_values_level_and_place_after_quitting_and_on_another_device()
    {
        var (first, inventory, stats) = await IntoOwnRoomAsync("Noa's phone", register: true);
        var starter = Assert.Single(inventory.items);
        Assert.Equal((ItemCatalogue.StarterIndex, "Hook1", 1), (starter.ItemID, starter.ItemName, inventory.Level));

        // A while at sea: things gathered, a hat worn, a level earned, thirsty and hurt, a few steps along the deck.
        first.Act(() =>
        {
            inventory.TakeItem("Log", 7);
            inventory.TakeItem("Potato", 3);
            inventory.TakeItem("Hat", 1, 64f);
            inventory.Equip(inventory.items.Single(i => i.ItemName == "Hat"));
            inventory.Exp = 99f;
            inventory.Exp += 5f;
            inventory.Exp += 30f;
            stats.Thirst = 0.42f;
            stats.Health = 0.66f;
            stats.Object.Get<PlayerController>()!.ResetPosition(new Vector3(2.2f, 0.5f, 2.3f));
        });
        await _scenario.RunForAsync(2);
        var held = Holdings(inventory, stats);
        var place = stats.Transform.Position;
        Assert.Contains("Hat×1@", held, StringComparison.Ordinal);
        Assert.Contains("level 2, 30 exp", held, StringComparison.Ordinal);
        await _scenario.QuitAsync(first);

        var (second, again, againStats) = await IntoOwnRoomAsync("Noa's phone", register: false);
        Assert.Equal(held, Holdings(again, againStats));
        AssertPlace(place, againStats.Transform.Position);
        Assert.True(again.items.Single(i => i.ItemName == "Hat").IsEquiped);
        await _scenario.RunForAsync(1);
        place = againStats.Transform.Position;
        var heldAgain = Holdings(again, againStats, withHealth: false);
        await _scenario.QuitAsync(second);

        // The first game on another device starts with full health; everything else is the account's.
        var (third, elsewhere, elsewhereStats) = await IntoOwnRoomAsync("Noa's tablet", register: false);
        Assert.Equal(heldAgain, Holdings(elsewhere, elsewhereStats, withHealth: false));
        Assert.Equal(1f, elsewhereStats.healthValue);
        AssertPlace(place, elsewhereStats.Transform.Position);
        await _scenario.QuitAsync(third);
    }

    private static void AssertPlace(Vector3 saved, Vector3 now)
    {
        // Put back 0.3 above where it stood, so it may have dropped a little since.
        Assert.InRange(now.X, saved.X - 0.05f, saved.X + 0.05f);
        Assert.InRange(now.Z, saved.Z - 0.05f, saved.Z + 0.05f);
        Assert.InRange(now.Y, saved.Y - 0.05f, saved.Y + 0.35f);
    }
}
