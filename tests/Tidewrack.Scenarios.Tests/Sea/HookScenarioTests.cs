/*
 * Follows two hooks and two barrels through one full round on both clients: throw, landing, catch,
 * reeling in and pickup. Mira opens the room and so creates the barrels as its master, while Olek
 * joins as a guest. Barrels are tracked by view id, which is the same on both clients, whereas
 * hook heads are separate objects on each and have to be looked up per viewer. The steps depend on
 * one another, so each is awaited before the next input. The two sealed subclasses run the test
 * with OverUdp false and true.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Sea;

/// <summary>Two players signed in for real, side by side on the raft, each throwing a hook at a barrel of their own at the same time.</summary>
public abstract class HookScenarioTests : IAsyncLifetime
{
    private const string Room = "Flotsam";
    private RoomScenario _scenario = null!;

    protected abstract bool OverUdp { get; }

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(OverUdp);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    [Fact]
    public async Task Each_player_hooks_their_own_barrel_at_once_both_ride_in_on_the_hooks_and_each_is_taken_once_by_its_hooks_player()
    {
        var mira = await InRoomAsync("Mira", opens: true);
        var olek = await InRoomAsync("Olek", opens: false);

        // Nothing else drifts by while they fish; they stand at the raft's far edge, looking out to sea.
        mira.Act(() =>
        {
            // Spawning is stopped before the debris is cleared, or new pieces could appear behind
            // the clean-up and end up in the counts.
            mira.World!.StopRoutine("SpawnItems");
            foreach (var debris in Debris(mira))
            {
                mira.Session.Destroy(debris.Object);
            }
        });
        Stand(mira, new Vector3(-0.5f, 0.3f, 2.4f));
        Stand(olek, new Vector3(2.5f, 0.3f, 2.4f));
        await _scenario.RunForAsync(1);
        TakeHook(mira);
        TakeHook(olek);
        var miraHook = Own(mira).Object.Get<Hook>()!;
        var olekHook = Own(olek).Object.Get<Hook>()!;
        Assert.True(await _scenario.RunUntilAsync(() => InHand(miraHook) && InHand(olekHook)), "the hooks never came into the hands");

        // Both throw at once and both hooks land on the water.
        Press(mira, true);
        // No time is run between the two presses, so both buttons are held for the same second and
        // let go together.
        Press(olek, true);
        await _scenario.RunForAsync(1);
        Press(mira, false);
        Press(olek, false);
        Assert.True(await _scenario.RunUntilAsync(() => Landed(miraHook) && Landed(olekHook)), "the hooks did not land");

        // A barrel drifts into each landed hook.
        var miraBarrel = BarrelUpstreamOf(mira, miraHook.Current!.Transform.Position);
        var olekBarrel = BarrelUpstreamOf(mira, olekHook.Current!.Transform.Position);
        // First each owner's client must show the catch, with a longer limit of 20. Only then is
        // the same barrel checked on the other client, against that client's copy of the hook.
        Assert.True(await _scenario.RunUntilAsync(() => RidesOn(mira, miraBarrel, miraHook) && RidesOn(olek, olekBarrel, olekHook), 20), "the barrels never caught on the hooks");
        var miraHookOnOlek = CopyOf(olek, miraHook);
        var olekHookOnMira = CopyOf(mira, olekHook);
        Assert.True(await _scenario.RunUntilAsync(() => RidesOn(olek, miraBarrel, miraHookOnOlek) && RidesOn(mira, olekBarrel, olekHookOnMira)), "a barrel does not ride on the other player's hook");

        // Both reel in at once; each barrel goes to the player whose hook brought it, once.
        Press(mira, true);
        Press(olek, true);
        Assert.True(await _scenario.RunUntilAsync(() => !miraHook.cantHook && !olekHook.cantHook, 20), "the hooks did not come back");
        Press(mira, false);
        Press(olek, false);
        // Checks each barrel on each client. The message is built even when the wait succeeds, so
        // Where has to cope with barrels that are already gone.
        Assert.True(await _scenario.RunUntilAsync(() => Gone(mira, miraBarrel) && Gone(mira, olekBarrel) && Gone(olek, miraBarrel) && Gone(olek, olekBarrel)), "a barrel is still there\n" + Where(mira, miraBarrel) + Where(olek, olekBarrel) + string.Join("\n", mira.Runtime.Log.History.Select(l => l.Text).TakeLast(15)));
        // Two more seconds before counting, so that a second pickup of the same barrel would show
        // in the totals.
        await _scenario.RunForAsync(2);
        foreach (var player in new[] { mira, olek })
        {
            var inventory = InventoryOf(player);
            // Both players must end with the same scraps, logs and experience. Woods is held only
            // to a range of 1 to 3.
            Assert.Equal((1, 2, 4f), (inventory.Scraps, inventory.Logs, inventory.Exp));
            Assert.InRange(inventory.Woods, 1, 3);
        }
    }

    /// <summary>
    /// The player who opens must come first, since the other waits for the room to be listed.
    /// </summary>
    private async Task<Player> InRoomAsync(string name, bool opens)
    {
        var player = await _scenario.SignedInAsync(name);
        await _scenario.InLobbyAsync(player);
        if (opens)
        {
            player.Act(() =>
            {
                player.Lobby!.SetRoomName(Room);
                player.Lobby.CreateRoom();
            });
            Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World?.WorldReady == true), "the room did not open");
        }
        else
        {
            Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(Room) == true), "the room is not listed");
            player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[Room], ""));
            Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{name} did not join");
        }

        // The inventory is asked only once the character exists, and must be restored before a
        // test picks a hook from it.
        Assert.True(await _scenario.RunUntilAsync(() => Local(player) is not null && InventoryOf(player).IsRestored), $"{name} has no character");
        return player;
    }

    /// <summary>
    /// The static field is read inside Act so that the answer belongs to this player, although both
    /// clients live in one process. Null means that the character has not appeared yet.
    /// </summary>
    private static SceneObject? Local(Player player)
    {
        SceneObject? local = null;
        player.Act(() => local = PlayerController.localPlayerIntance);
        return local;
    }

    private static PlayerController Own(Player player) => Local(player)!.Get<PlayerController>()!;

    private static global::Tidewrack.Game.Inventory.Inventory InventoryOf(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!;

    /// <summary>
    /// Copied into a list, because the caller destroys views while going through the result.
    /// </summary>
    private static IEnumerable<NetworkIdentity> Debris(Player player) =>
        [.. player.Session.Views.Values.Where(v => v.TemplateName?.StartsWith(DebrisRecord.TemplatePrefix, StringComparison.Ordinal) == true)];

    private static void Stand(Player player, Vector3 at) => player.Act(() =>
    {
        Own(player).ResetPosition(at);
        Own(player).Transform.Rotation = Quaternion.Identity;
    });

    private static void TakeHook(Player player) => player.Act(() =>
    {
        var inventory = InventoryOf(player);
        // Single demands exactly one Hook1 among the items and throws otherwise.
        inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1"));

        // They reel by hand: a new player's HUD starts with automatic reeling on.
        FloatShared.Of(player.Runtime).autoHook = false;
    });

    /// <summary>Holds or lets go of the action button, as a finger or E would.</summary>
    private static void Press(Player player, bool down) => player.Act(() =>
    {
        var inventory = InventoryOf(player);
        if (down)
        {
            inventory.hookHandler!.Press();
        }
        else
        {
            // Letting go takes two calls, the handler's release and then the default button's
            // click.
            inventory.hookHandler!.Release();
            inventory.defaultBtn!.Click();
        }
    });

    /// <summary>
    /// The head is in the hand when it hangs from the hook's holder. Without a current head the
    /// answer is false.
    /// </summary>
    private static bool InHand(Hook hook) => hook.Current is { } head && head.Transform.Parent == hook.Holder;

    private static bool Landed(Hook hook) => hook.cantHook && hook.Current?.Float?.isHooked == true;

    /// <summary>The master lets a barrel drift in from upstream of a place, so that the drift carries it there.</summary>
    private static int BarrelUpstreamOf(Player master, Vector3 at)
    {
        var id = 0;
        // Offset by 1.2 on X and Z and put at a fixed height: a hook at X 1, Z 6 gets its barrel
        // at (2.2, -0.3, 7.2), whatever the hook's own Y.
        master.Act(() => id = master.Session.Instantiate(DebrisRecord.TemplatePrefix + "Barrel", new Vector3(at.X + 1.2f, -0.3f, at.Z + 1.2f), Quaternion.Identity)!.Get<NetworkIdentity>()!.ViewId);
        return id;
    }

    /// <summary>
    /// Finds the viewer's object for the same view id. The owner's hook must have a current head
    /// when this is called.
    /// </summary>
    private static HookModel CopyOf(Player viewer, Hook owners) => viewer.Session.Find(owners.Current!.Identity!.ViewId)!.Object.Get<HookModel>()!;

    private static bool RidesOn(Player viewer, int barrel, Hook hook) => RidesOn(viewer, barrel, hook.Current!);

    /// <summary>
    /// Compares transforms by identity, so the head must be the viewer's own object; the one from
    /// the other client would not match.
    /// </summary>
    private static bool RidesOn(Player viewer, int barrel, HookModel head) =>
        viewer.Session.Find(barrel) is { } found && found.Transform.Parent == head.Transform;

    private static bool Gone(Player viewer, int id) => viewer.Session.Find(id) is null;

    /// <summary>
    /// Text for a failure message. A missing barrel leaves its fields blank, but the viewer's
    /// character must still exist.
    /// </summary>
    private static string Where(Player viewer, int id)
    {
        var b = viewer.Session.Find(id);
        var own = Own(viewer);
        var pickup = own.Object.Get<Game.Inventory.Abserb>()!;
        return $"barrel {b?.Transform.Position} parent {b?.Transform.Parent?.Object.Name} trig {b?.Object.Get<Tidewrack.Engine.Physics.ColliderShape>()?.IsTrigger} enabled {b?.Object.Get<Tidewrack.Engine.Physics.ColliderShape>()?.Enabled}; player {own.Transform.Position}; collide {pickup.collideGO.Count}\n";
    }
}

public sealed class InMemoryHookScenarioTests : HookScenarioTests
{
    protected override bool OverUdp => false;
}

public sealed class UdpHookScenarioTests : HookScenarioTests
{
    protected override bool OverUdp => true;
}
