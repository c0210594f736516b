using System.Numerics;
using System.Text.Json;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Sea;

/// <summary>
/// Three players signed in for real against the shark: it bites a block off their raft, two of them drive it off with
/// spears, the third shoots it dead, and its meat is fished out of the water and grilled. Every step through the
/// players' own action buttons; the shark's raft attacks are allowed at once instead of every 250 seconds.
/// </summary>
public sealed class SharkScenarioTests : IAsyncLifetime
{
    private const string Room = "Reef Rest";
    private RoomScenario _scenario = null!;

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(udp: false);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    [Fact]
    public async Task The_shark_bites_a_block_off_two_spears_drive_it_off_a_gun_kills_it_and_its_meat_is_picked_up_and_grilled()
    {
        var mira = await InRoomAsync("Mira", opens: true);
        var olek = await InRoomAsync("Olek", opens: false);
        var ines = await InRoomAsync("Ines", opens: false);
        Player[] everyone = [mira, olek, ines];

        // Nothing drifts by meanwhile. On the side the shark comes from the raft gets a foundation block (250 health)
        // and a floor (100) beyond it.
        mira.Act(() =>
        {
            mira.World!.StopRoutine("SpawnItems");
            foreach (var debris in mira.Session.Views.Values.Where(v => v.TemplateName?.StartsWith(DebrisRecord.TemplatePrefix, StringComparison.Ordinal) == true).ToList())
            {
                mira.Session.Destroy(debris.Object);
            }
            mira.World.CallRpcInstantiate("Foundation", new Vector3(4f, 0f, 2f), Vector3.Zero);
            mira.World.CallRpcInstantiate("Floor", new Vector3(6f, 0f, 2f), Vector3.Zero);
        });
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => p.Blocks("Floor").Count == 3 && p.Blocks("Foundation").Count == 1)), "the blocks were not laid");

        // Everyone on the deck, out of the water where they would be the shark's target (a target that swims off also
        // calls off a raft attack). The shark comes for the raft and bites the outer floor until it breaks, on every
        // peer and in the stored world.
        Stand(mira, new Vector3(0f, 0.3f, 2f));
        Stand(olek, new Vector3(0f, 0.3f, 1.4f));
        Stand(ines, new Vector3(0f, 0.3f, 2.6f));
        Assert.True(await _scenario.RunUntilAsync(() => SharkOf(mira).Target is null, 3), "someone is still in the water");
        Provoke(mira);
        await BitesAsync(mira, "the shark never bit");
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => SharkOf(p).WoodShown)), "the bite's chips are not seen everywhere");
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => p.Blocks("Floor").Count == 2), 40), "the bitten floor did not break");
        Assert.DoesNotContain(mira.Blocks("Floor"), b => b.Transform.LocalPosition.X > 5f);
        var stored = await StoredWorldWithAsync(mira, w => w.builds.Count(b => b.name == "Floor") == 2);
        Assert.DoesNotContain(stored.builds, b => b.position[0] > 5f);
        Assert.False(Values(mira).isBuildAttack);

        // Back for the foundation; Olek and Ines stand on it with spears and thrust at the shark until it retreats.
        Give(olek, "Spear1");
        Give(ines, "Spear1");
        Stand(olek, new Vector3(4.6f, 0.4f, 1.4f));
        Stand(ines, new Vector3(4.6f, 0.4f, 2.6f));
        Provoke(mira);
        await BitesAsync(mira, "the shark did not come back");
        await _scenario.RunForAsync(0.5);
        var shark = SharkOf(mira);
        for (var thrust = 0; thrust < 8 && Values(mira).isBuildAttack; thrust++)
        {
            var spear = thrust % 2 == 0 ? olek : ines;
            Aim(spear, SharkOf(spear));
            spear.Act(() => InventoryOf(spear).defaultBtn!.Click());
            await _scenario.RunForAsync(1.1);
        }
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => !Values(p).isBuildAttack && !SharkOf(p).WoodShown), 2), "the spears did not drive the shark off");
        Assert.InRange(Values(mira).health, 125f, 145f);
        Assert.Single(mira.Blocks("Foundation"));

        // Mira shoots it dead with the gun as it comes again. The others step back first, and every peer's word of the
        // retreat has come in (each peer whose own count passed four said it too).
        Stand(olek, new Vector3(0f, 0.3f, 1.4f));
        Stand(ines, new Vector3(0f, 0.3f, 2.6f));
        Give(mira, "Gun");
        mira.Act(() => InventoryOf(mira).TakeItem("Bullets", 10));
        Stand(mira, new Vector3(4.6f, 0.4f, 2f));
        await _scenario.RunForAsync(2);
        Assert.True(await _scenario.RunUntilAsync(() => SharkOf(mira).Target is null, 3), "someone is still in the water");
        Provoke(mira);
        await BitesAsync(mira, "the shark did not come for the third time");
        var shots = 0;
        while (!Values(mira).sharkDie && shots < 10)
        {
            Aim(mira, shark);
            mira.Act(() => InventoryOf(mira).defaultBtn!.Click());
            shots++;
            await _scenario.RunForAsync(1);
        }

        // Six shots of 25 take 125 below 0 (the fifth leaves exactly 0 on the master); a peer whose copy took a shot
        // on top of the master's value dies a shot sooner, and says so to everyone.
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => Values(p).sharkDie), 2), "the shark did not die");
        Assert.InRange(shots, 5, 6);
        Assert.Equal(10 - shots, InventoryOf(mira).Bullets);

        // Each peer whose own copy died said so, and each such word dropped a piece of meat and runs a dying routine everywhere.
        Assert.True(await _scenario.RunUntilAsync(() => Meat(mira).Count >= 1 && everyone.All(p => Meat(p).Count == Meat(mira).Count), 2), "no meat");
        var pieces = Meat(mira).Count;
        Assert.InRange(pieces, 1, 3);
        Assert.All(everyone, p => Assert.Equal(pieces, SharkOf(p).DyingRoutines));

        // Olek swims to a piece and takes it; it is gone for everyone.
        var piece = Meat(olek)[0];
        var pieceId = piece.ViewId;
        Stand(olek, piece.Transform.Position + new Vector3(0f, 0.4f, 0f));
        Assert.True(await _scenario.RunUntilAsync(() => InventoryOf(olek).SharkMeat == 1, 5), "the meat was not picked up");
        Assert.True(await _scenario.RunUntilAsync(() => everyone.All(p => p.Session.Find(pieceId) is null), 2), "the meat is still there");

        // Mira lays a grill on the raft; Olek puts the meat on and takes it off cooked 70 seconds later.
        mira.Act(() => mira.World!.CallRpcInstantiate("Grill", new Vector3(0f, 0.2f, 2f), Vector3.Zero));
        Assert.True(await _scenario.RunUntilAsync(() => olek.Blocks("Grill").Count == 1), "the grill was not laid");
        Stand(olek, new Vector3(0.2f, 0.4f, 1.2f));
        var olekInventory = InventoryOf(olek);
        Assert.True(await _scenario.RunUntilAsync(() => olekInventory.putCookBtn!.Object.ActiveSelf, 3), "the grill offers nothing");
        olek.Act(() => olekInventory.putCookBtn!.GetChild(3).Object.Get<UiButton>()!.Click());
        Assert.Equal(0, olekInventory.SharkMeat);
        Assert.True(await _scenario.RunUntilAsync(() => olekInventory.defaultBtn!.Object.ActiveSelf, 75), "the cooked meat was never offered");
        olek.Act(() => olekInventory.defaultBtn!.Click());
        Assert.Equal(1, olekInventory.GetItemCount("SharkCooked"));
    }

    /// <summary>Runs until the shark bites the raft, noting where it goes and what it has in mind for a failure's message.</summary>
    private async Task BitesAsync(Player master, string failure)
    {
        var frames = 0;
        var path = new List<string>();
        var bit = await _scenario.RunUntilAsync(
            () =>
            {
                if (frames++ % 30 == 0)
                {
                    var s = SharkOf(master);
                    path.Add($"{s.Transform.Position} to {s.newWaypointlocation} allowed {Values(master).canAttack} target {s.target?.Parent?.Object.Name} charging {s.isPlayerAttack} diving {s.isObstacle}");
                }
                return Values(master).isBuildAttack;
            },
            20);
        Assert.True(bit, $"{failure}:\n{string.Join("\n", path)}\n{string.Join("\n", master.Runtime.Log.History.Select(l => l.Text).Where(l => l.Contains("shark", StringComparison.OrdinalIgnoreCase)).TakeLast(8))}");
    }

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

        Assert.True(await _scenario.RunUntilAsync(() => Local(player) is not null && InventoryOf(player).IsRestored && SharkOrNull(player) is not null), $"{name} has no character");
        return player;
    }

    private static SceneObject? Local(Player player)
    {
        SceneObject? local = null;
        player.Act(() => local = PlayerController.localPlayerIntance);
        return local;
    }

    private static PlayerController Own(Player player) => Local(player)!.Get<PlayerController>()!;

    private static global::Tidewrack.Game.Inventory.Inventory InventoryOf(Player player) => player.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!;

    private static Shark? SharkOrNull(Player player) => player.Runtime.Objects.FindComponent<Shark>();

    private static Shark SharkOf(Player player) => SharkOrNull(player)!;

    private static SharkStatics Values(Player player) => SharkStatics.Of(player.Runtime);

    private static List<Tidewrack.Game.Platform.Network.NetworkIdentity> Meat(Player player) =>
        [.. player.Session.Views.Values.Where(v => v.TemplateName == Shark.MeatTemplate && !v.Object.IsDestroyed)];

    /// <summary>The master's debug key: the shark heads for the raft's outermost floor, a raft attack allowed now.</summary>
    private static void Provoke(Player master) => master.Act(() => SharkOf(master).Object.Get<SharkDebugKeys>()!.Provoke());

    /// <summary>A new tool into the player's inventory and into the hand, its action on the button.</summary>
    private static void Give(Player player, string tool) => player.Act(() =>
    {
        var inventory = InventoryOf(player);
        inventory.TakeItem(tool, 1, 100f);
        inventory.Select(inventory.items.Last(i => i.ItemName == tool));
    });

    private static void Stand(Player player, Vector3 at) => player.Act(() =>
    {
        Own(player).ResetPosition(at);
        Own(player).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    });

    /// <summary>The player looks at the shark over its shoulder, from a little behind and above (the camera held there).</summary>
    private static void Aim(Player player, Shark shark) => player.Act(() =>
    {
        var me = Own(player);
        me.cameraHandler!.Enabled = false;
        var camera = me.Object.Get<Tools>()!.cam!;
        camera.Position = me.Transform.Position + new Vector3(-1.1f, 1.5f, 0f);
        camera.LookAt(shark.Transform.Position);
    });

    private async Task<Data> StoredWorldWithAsync(Player owner, Func<Data, bool> condition)
    {
        for (var i = 0; i < 200; i++)
        {
            var stored = await _scenario.Backend.StoredRecordAsync(owner.Uid);
            if (stored is not null)
            {
                using var document = JsonDocument.Parse(stored);
                if (document.RootElement.TryGetProperty("map", out var map) && WorldRecordJson.Read(map.GetRawText()) is { } world && condition(world))
                {
                    return world;
                }
            }
            await _scenario.RunForAsync(0.05);
        }
        throw new Xunit.Sdk.XunitException("the stored world never showed the change");
    }
}
