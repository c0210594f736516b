/*
 * Drives axe, spear and gun blows through the peers of a room and checks what they take from the
 * shark, another player or a palm. A test first brings a tool to hand through Holding, then puts a
 * target on the line the camera looks along, strikes with UseSpear or UseAxe, and steps the bed
 * past the blow's delay before reading the result. That order matters, because the target is
 * placed from the camera's pose at that moment. Changes to a peer's world go through its Act, and
 * time moves only when the shared bed is stepped.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Sharks;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Sharks.SharkBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sea;

/// <summary>Axes, spears and the gun as every peer applies them from the player's view: to palms, the shark and players.</summary>
public sealed class ToolsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with its own
    /// room, and Dispose ends it.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    private static Tools ToolsOf(PlayerController c) => c.Object.Get<Tools>()!;

    /// <summary>The player on the deck with <paramref name="tool"/> in hand, every peer seeing it there.</summary>
    private PlayerController Holding(BedPeer peer, string tool)
    {
        var me = Own(peer);
        StandOnDeck(_bed, peer, me);
        peer.Act(() => me.ChangeTool(tool, true));
        // The tool is waited for up to a second instead of read at once, since a blow that does
        // not fit the hand is ignored and would make a later assertion misleading.
        Assert.True(_bed.StepUntil(() => me.HeldTool == tool, 1), "the tool never came to hand");
        _bed.Step(0.3);
        return me;
    }

    /// <summary>The shark held still where the player's camera looks, <paramref name="distance"/> from the camera to its near side.</summary>
    private Shark SharkAhead(BedPeer master, PlayerController player, float distance)
    {
        var shark = SharkOf(master);
        var cam = ToolsOf(player).cam!;
        master.Act(() =>
        {
            // With its component disabled the shark does not swim away from the spot set below
            // before the blow lands.
            shark.Enabled = false;
            var along = cam.Forward;
            // BodyRadius is added so that distance is measured to the shark's skin and not its
            // middle. The extra quarter turn puts it side-on: for a camera looking along +Z,
            // Atan2(0, 1) is 0, so the shark faces +X and shows its flank.
            shark.Transform.SetPositionAndRotation(cam.Position + (along * (distance + Tidewrack.Game.Content.Models.SharkModel.BodyRadius)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z) + (MathF.PI / 2f)));
        });
        _bed.Step(0.1);
        return shark;
    }

    /// <summary>
    /// Half of 10 is 5 (145 left), half of 25 is 12 after rounding down (138), and half of 50 is 25
    /// (125). The Spear3 and second Gun rows stand 0.4 and 0.5 beyond their radius, so health stays
    /// at 150.
    /// </summary>
    [Theory]
    [InlineData("Spear1", 10, 5f, 4.5f, 145f)]
    [InlineData("Spear4", 25, 5f, 4.5f, 138f)]
    [InlineData("Spear3", 20, 5f, 5.4f, 150f)]
    [InlineData("Gun", 50, 25f, 20f, 125f)]
    [InlineData("Gun", 50, 25f, 25.5f, 150f)]
    public void A_thrust_or_shot_costs_the_shark_half_its_blow_rounded_down_within_its_reach_and_nothing_beyond(string tool, int dmg, float radius, float distance, float health)
    {
        var master = Master(_bed, storedWorld: null);
        var me = Holding(master, tool);
        var shark = SharkAhead(master, me, distance);
        master.Act(() => ToolsOf(me).UseSpear(dmg, radius));
        _bed.Step(0.5);
        // Half a second in, the blow is still on its way, so even the rows that hit must show full
        // health here.
        Assert.Equal(150f, Values(master).health);

        // The blow lands 0.65 s after the thrust, with the blood.
        _bed.Step(0.3);
        Assert.Equal(health, Values(master).health);
        Assert.Equal(health < 150f ? 1 : 0, Values(master).dmgCount);
        Assert.Equal(health < 150f, ToolsOf(me).bloodHit!.ActiveSelf);
        Assert.True(shark.Transform.Position != Vector3.Zero);
    }

    [Fact]
    public void A_guests_spear_hurts_the_masters_shark_from_where_the_guests_camera_looks_and_a_blow_that_does_not_fit_the_hand_hurts_nothing()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var ola = Holding(guest, "Spear2");
        _bed.Step(0.5);
        // The shark is placed by the guest's copy on the master, because the shark that takes the
        // damage lives in the master's world and the copy's camera is the one that casts there.
        SharkAhead(master, CopyOf(master, guest), 3f);

        // The copy on the master casts from the camera the guest streams.
        var copyCam = ToolsOf(CopyOf(master, guest)).cam!;
        var ownCam = ToolsOf(ola).cam!;
        Assert.True(Vector3.Distance(copyCam.Position, ownCam.Position) < 0.2f, $"{copyCam.Position} against {ownCam.Position}");
        Assert.True(Vector3.Dot(copyCam.Forward, ownCam.Forward) > 0.99f);

        // The guest turns: the copy's body glides round after it, but its camera stays where the guest's is.
        guest.Act(() => ola.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * ola.Transform.Rotation);
        _bed.Step(0.15);
        // A dot product under 0.99 means the copy is still more than about 8 degrees short of the
        // guest's facing, which shows that the camera does not simply ride on the body.
        Assert.True(Vector3.Dot(CopyOf(master, guest).Transform.Forward, ola.Transform.Forward) < 0.99f, "the copy's body turned at once");
        Assert.True(Vector3.Distance(copyCam.Position, ownCam.Position) < 0.2f, $"{copyCam.Position} against {ownCam.Position} after the turn");
        // Turning back points the guest's camera at the shark again, so that the misses below come
        // from the blows being refused and not from the aim.
        guest.Act(() => ola.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) * ola.Transform.Rotation);
        _bed.Step(1);

        // A gun's blow with a spear in hand, and a blow sent for someone else's character, are both ignored everywhere.
        guest.Act(() => ToolsOf(ola).UseSpear(50, 25f));
        _bed.Step(1);
        var mine = Own(master);
        guest.Act(() => CopyOf(guest, master).Identity!.Call(Tools.AttackCall, RpcTarget.All, 10, 5f));
        _bed.Step(1);
        // One check covers both refusals: had the gun's blow counted, 25 would be gone, and had
        // the one sent through the master's character counted, 5.
        Assert.Equal(150f, Values(master).health);

        // The same hand with fitting numbers does hit: half of 15 is 7 after rounding down, so 150
        // becomes 143 on the master and on the guest alike.
        guest.Act(() => ToolsOf(ola).UseSpear(15, 5f));
        _bed.Step(1);
        Assert.Equal(143f, Values(master).health);
        Assert.Equal(143f, Values(guest).health);
        Assert.NotNull(mine);
    }

    [Fact]
    public void A_camera_a_peer_says_hangs_far_from_its_character_is_taken_as_the_farthest_a_camera_goes_in_that_direction()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        Holding(guest, "Gun");
        _bed.Step(0.5);
        var copy = CopyOf(master, guest);
        var copyCam = ToolsOf(copy).cam!;

        // The guest's stream says its camera hangs 40 m out, looking at a shark there.
        master.Act(() =>
        {
            var reader = new Tidewrack.Game.Platform.Network.StateReader();
            // ReadState takes the values in this order, the camera's offset first and its rotation
            // second.
            reader.Reset([NetValue.From(new Vector3(0f, 0f, 40f)), NetValue.From(Quaternion.Identity)]);
            ToolsOf(copy).ReadState(reader);
        });
        // The 40 m offset is shortened to CameraReach, not refused. The check on Z below shows
        // that its direction is kept.
        Assert.InRange(Vector3.Distance(copyCam.Position, copy.Transform.Position), Tools.CameraReach - 0.01f, Tools.CameraReach + 0.01f);
        Assert.Equal(copy.Transform.Position.Z + Tools.CameraReach, copyCam.Position.Z, 2);
    }

    [Fact]
    public void Blows_closer_together_than_a_swing_are_ignored_after_the_first()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Holding(master, "Spear4");
        SharkAhead(master, me, 3f);
        master.Act(() =>
        {
            // The six thrusts share one moment of the clock. One counted blow takes 12 and leaves
            // 138, while six would leave 78.
            for (var i = 0; i < 6; i++)
            {
                ToolsOf(me).UseSpear(25, 5f);
            }
        });
        _bed.Step(1.2);
        Assert.Equal(138f, Values(master).health);
    }

    [Fact]
    public void A_thrust_at_another_player_costs_them_0_1_health_on_their_own_peer()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var me = Holding(master, "Spear1");
        var ola = Own(guest);
        var cam = ToolsOf(me).cam!;
        var at = cam.Position + (cam.Forward * 3f);
        Place(guest, ola, new Vector3(at.X, 0.25f, at.Z));
        _bed.Step(1);
        // The character's origin goes 0.9 below the point the camera looks at, and its body is
        // made kinematic so that forces do not carry it off that line before the blow.
        Place(guest, ola, new Vector3(at.X, at.Y - 0.9f, at.Z));
        guest.Act(() => ola.Object.Get<Body>()!.IsKinematic = true);
        _bed.Step(0.5);

        master.Act(() => ToolsOf(me).UseSpear(10, 5f));
        _bed.Step(1.2);
        // Health is read from the guest's own character, not the master's copy of it, and the
        // thruster must lose nothing.
        Assert.Equal(0.9f, ola.Health, 3);
        Assert.Equal(1f, me.Health, 3);
    }

    /// <summary>
    /// Both rows build the same tree with the same hit points and differ only in the model's tag,
    /// so the tag alone decides whether the blow of 15 takes 100 down to 85.
    /// </summary>
    [Theory]
    [InlineData("Untagged", 100)]
    [InlineData("Palm", 85)]
    public void An_axe_fells_only_a_grown_palm_and_its_chips_fly_0_4_seconds_after_the_blow(string tag, int left)
    {
        var master = Master(_bed, storedWorld: null);
        var me = Holding(master, "Axe2");
        _bed.Step(2);
        var cam = ToolsOf(me).cam!;
        Palm palm = null!;
        master.Act(() =>
        {
            // The tag and the collider sit on the child while the hit points sit on the parent, so
            // the axe has to go from the model it strikes up to the IFellable above.
            var tree = master.Runtime.CreateObject("Palm tree");
            var model = master.Runtime.CreateObject("PalmModel", tree.Transform);
            model.Tag = tag;
            // Ahead of the player, within the axe's reach of the camera behind.
            model.Transform.Position = cam.Position + (cam.Forward * 4.5f);
            model.Add(new ColliderBox { Size = new Vector3(0.8f, 6f, 0.8f) });
            palm = tree.Add(new Palm());
        });
        _bed.Step(0.1);

        master.Act(() => ToolsOf(me).UseAxe(15));
        // At 0.3 s the hit points have already gone but the chips have not appeared. They show at
        // 0.5 s and are hidden again by 1.7 s.
        _bed.Step(0.3);

        Assert.Equal(left, palm.TreeHp);
        Assert.False(ToolsOf(me).woodHit!.ActiveSelf);
        _bed.Step(0.2);
        Assert.Equal(tag == "Palm", ToolsOf(me).woodHit!.ActiveSelf && ToolsOf(me).woodSparks!.ActiveSelf);
        _bed.Step(1.2);
        Assert.False(ToolsOf(me).woodHit!.ActiveSelf);
    }

    /// <summary>A palm as the axe finds it: the object above its model, with its hit points.</summary>
    private sealed class Palm : Component, IFellable
    {
        public int TreeHp { get; set; } = 100;
    }
}
