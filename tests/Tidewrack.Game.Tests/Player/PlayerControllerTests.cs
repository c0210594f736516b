/*
 * Checks the player's character in a running room: moving, jumping, swimming, climbing, sleeping,
 * actions, tools and damage. Each test makes the master peer, takes its character with Own and,
 * where the place matters, first settles it on the deck or in the sea. It then works the touch
 * controls or calls the controller inside Act. Animator parameters can be read right after such a
 * call, but movement, timed endings and the copies on other peers need the bed to be stepped
 * first.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_world_spawns_the_local_character_which_a_new_player_finds_on_the_deck_and_which_swims_off_it()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        Assert.True(me.IsMine);
        // Id 0 is the woman, so her object is active and the man's is not. The camera handler and
        // the animator synch must hold the same animator as the controller, or they would work on
        // the hidden body.
        Assert.Equal(0, me.currentID);
        Assert.False(me.manObject!.ActiveSelf);
        Assert.True(me.womanObject!.ActiveSelf);
        Assert.Same(me.womanObject.Get<Engine.Animation.ModelAnimator>(), me.animator);
        Assert.Same(me.animator, me.cameraHandler!.CurrentAnimator);
        Assert.Same(me.animator, me.animatorSynch!.CurrentAnimator);

        Assert.True(_bed.StepUntil(() => me.Ground, 3), $"not on the deck at {me.Transform.Position}");
        Assert.False(me.Swimm);
        Assert.InRange(me.Transform.Position.Z, 1f, 3f);

        SwimOffTheRaft(_bed, master, me);
        Assert.True(Animator(me).GetBool("water"));
        // A swimmer counts as grounded too, so Ground alone does not tell the deck from the sea;
        // StandOnDeck also asks that Swimm is false.
        Assert.True(me.Ground);
        // Gives the body a second to settle at its floating height.
        _bed.Step(1);
        Assert.InRange(me.Transform.Position.Y, SeaScenery.SwimDepth - 0.1f, SeaScenery.SwimDepth + 0.1f);
    }

    /// <summary>
    /// The last value is the factor on moveSpeed. A tilt up to and including 0.5 gives 1 and 0.51
    /// already gives 2, while in the water even full tilt gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f)]
    [InlineData(0.51f, false, 2f)]
    [InlineData(1f, false, 2f)]
    [InlineData(0.2f, false, 1f)]
    [InlineData(1f, true, 0.7f)]
    public void The_stick_walks_at_half_way_runs_beyond_it_and_never_runs_in_the_water(float forward, bool inWater, float times)
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        if (inWater)
        {
            SwimOffTheRaft(_bed, master, me);
        }
        else
        {
            StandOnDeck(_bed, master, me);
        }

        Stick(master, 0f, forward);
        _bed.Step(0.1);
        var expected = me.characterProperties.moveSpeed * times;
        Assert.Equal(expected, me.speed, 4);
        // The tilt picks the speed but does not scale it: at 0.2 the motor still moves at the full
        // walking speed, while the animator receives the raw 0.2.
        Assert.Equal(expected, me.motor!.velocity.Length(), 3);
        Assert.Equal(forward, Animator(me).GetFloat("vertical"), 4);
    }

    [Fact]
    public void Any_tilt_of_the_stick_is_full_speed_along_the_body_and_diagonals_are_no_faster()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        Stick(master, 0.3f, 0.3f);
        _bed.Step(0.1);
        // The direction is normalised: without that, equal tilt on both axes would come out about
        // 1.41 times as fast as one axis alone.
        Assert.Equal(me.characterProperties.moveSpeed, me.motor!.velocity.Length(), 3);
        var along = Vector3.Normalize(me.Transform.Forward + me.Transform.Right);
        Assert.True(Vector3.Dot(Vector3.Normalize(me.motor.velocity), along) > 0.999f);

        var before = me.Transform.Position;
        _bed.Step(1);
        var moved = me.Transform.Position - before;
        // Measures the ground really covered in one second, leaving height out, with a tenth
        // either way.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), me.characterProperties.moveSpeed * 0.9f, me.characterProperties.moveSpeed * 1.1f);
    }

    [Fact]
    public void A_jump_needs_ground_and_waits_out_its_cooldown_of_1_8_seconds()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);

        Jump(master);
        // Two frames are enough for a click to lift the character off the deck.
        _bed.Step(2 * ManualClock.Frame);
        Assert.True(me.characterProperties.isJumping);
        Assert.False(me.Ground);
        Assert.True(Animator(me).GetBool("jump"));
        Assert.True(BodyOf(me).LinearVelocity.Y > 3f);

        // Landed again after about a second: still cooling down.
        Assert.True(_bed.StepUntil(() => me.Ground, 1.5));
        Assert.False(Animator(me).GetBool("jump"));
        Jump(master);
        _bed.Step(2 * ManualClock.Frame);
        Assert.False(me.characterProperties.isJumping);
        Assert.True(BodyOf(me).LinearVelocity.Y < 1f);

        // About a second in the air plus this one passes the 1.8 seconds, so the next click must
        // work.
        _bed.Step(1);
        Jump(master);
        _bed.Step(2 * ManualClock.Frame);
        Assert.True(me.characterProperties.isJumping);
    }

    [Fact]
    public void A_dance_button_plays_13_14_15_13_and_advances_even_while_an_action_refuses_it()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        var played = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // The argument is the last dance of this button's range, so after 15 the count starts
            // again at 13.
            master.Act(() => me.DancePlay(15));
            played.Add(Animator(me).GetFloat("work"));
        }

        Assert.Equal([13f, 14f, 15f, 13f], played);

        // Ends the running dance, so that action 4 is not refused on its account.
        master.Act(() => me.AnimatorPlay(0f, false));
        master.Act(() => me.AnimatorPlay(4f));
        master.Act(() => me.DancePlay(15));
        Assert.Equal(4f, Animator(me).GetFloat("work"));
        // currentDanceStyle holds the next dance to play. After the fourth call it was 14, the
        // refused call moved it to 15, and so the call at the end plays 15.
        Assert.Equal(15, me.currentDanceStyle);
        // Action 4 ends by itself within 1.1 seconds, which frees the character for the next
        // dance.
        _bed.Step(1.1);
        Assert.Equal(0f, Animator(me).GetFloat("work"));
        master.Act(() => me.DancePlay(15));
        Assert.Equal(15f, Animator(me).GetFloat("work"));
    }

    [Fact]
    public void Actions_wait_for_each_other_except_reeling_and_throwing_and_moving_ends_only_a_dance()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        var a = Animator(me);

        // With action 5 under way, 3 is refused, but 7 and 11 each replace what is running at
        // once.
        master.Act(() => me.AnimatorPlay(5f, true));
        master.Act(() => me.AnimatorPlay(3f));
        Assert.Equal(5f, a.GetFloat("work"));
        master.Act(() => me.AnimatorPlay(7f));
        Assert.Equal(7f, a.GetFloat("work"));
        master.Act(() => me.AnimatorPlay(11f));
        Assert.Equal(11f, a.GetFloat("work"));
        // Action 11 runs out by itself, and the 5 it replaced does not come back.
        _bed.Step(1.1);
        Assert.Equal(0f, a.GetFloat("work"));

        master.Act(() => me.AnimatorPlay(2f, true));
        Stick(master, 0f, 1f);
        _bed.Step(0.1);
        Assert.Equal(2f, a.GetFloat("work"));
        Stick(master, 0f, 0f);
        // Ends action 2 by hand, because moving did not, and it would otherwise refuse the dance.
        master.Act(() => me.AnimatorPlay(2f, false));
        master.Act(() => me.DancePlay(20));
        _bed.Step(0.1);
        Assert.Equal(13f, a.GetFloat("work"));
        // Sideways tilt counts as moving too, and ends the dance.
        Stick(master, 0.5f, 0f);
        _bed.Step(0.1);
        Assert.Equal(0f, a.GetFloat("work"));
    }

    [Fact]
    public void Casting_the_rod_shows_the_float_a_second_later_on_every_peer_and_putting_it_away_hides_it()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var me = Own(master);
        master.Act(() => me.AnimatorPlay(6f, true));
        // Still hidden at 0.9 seconds and shown at 1.2, which places the delay between the two;
        // the later check also leaves time for the guest's copy to follow.
        _bed.Step(0.9);
        Assert.False(me.float_W!.ActiveSelf);
        _bed.Step(0.3);
        Assert.True(me.float_W.ActiveSelf);
        Assert.True(me.floatChild_W!.ActiveSelf);
        Assert.True(CopyOf(guest, master).float_W!.ActiveSelf);

        master.Act(me.DectiveFloat);
        _bed.Step(0.2);
        Assert.False(me.float_W.ActiveSelf);
        Assert.False(CopyOf(guest, master).float_W!.ActiveSelf);
    }

    /// <summary>
    /// The limit itself does not climb: 0.2 keeps swimming against the raft, and 0.25 climbs.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.25f, true)]
    public void A_swimmer_climbs_onto_the_raft_only_pushing_the_stick_beyond_a_fifth(float forward, bool climbs)
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        SwimOffTheRaft(_bed, master, me);

        // A metre off the raft's near edge; face it and swim at it.
        master.Act(() => me.Transform.Rotation = Quaternion.Identity);
        Stick(master, 0f, forward);
        // For 0.2 this wait is expected to run out after its three seconds.
        var started = _bed.StepUntil(() => Animator(me).GetBool("climb"), 3);
        Assert.Equal(climbs, started);
        if (!climbs)
        {
            Assert.True(me.Swimm);
            return;
        }

        Assert.False(me.Swimm);
        // During the climb the body is kinematic and the motor has a climb vector; both must be
        // undone at the end, or the character could not walk again.
        Assert.True(BodyOf(me).IsKinematic);
        Assert.NotEqual(Vector3.Zero, me.motor!.climb);

        // The climb animation's end hands control back, standing on the deck.
        Stick(master, 0f, 0f);
        Assert.True(_bed.StepUntil(() => !Animator(me).GetBool("climb"), 3));
        Assert.False(BodyOf(me).IsKinematic);
        Assert.Equal(Vector3.Zero, me.motor.climb);
        _bed.Step(1);
        Assert.True(me.Transform.Position.Y > 0.1f, $"on the deck, not at {me.Transform.Position}");
        Assert.False(me.Swimm);
    }

    [Fact]
    public void Sleeping_without_a_hammock_lies_down_in_place_and_the_body_stops_a_second_later()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        var at = me.Transform.Position;
        master.Act(() => me.InBed = true);
        // At half a second the character already lies down but its body is still dynamic; only the
        // check at 1.2 seconds finds it kinematic.
        _bed.Step(0.5);
        Assert.True(me.InBed);
        Assert.True(Animator(me).GetBool("sleep"));
        Assert.False(BodyOf(me).IsKinematic);
        _bed.Step(0.7);
        Assert.True(BodyOf(me).IsKinematic);
        Assert.True(Vector3.Distance(at, me.Transform.Position) < 0.05f);

        master.Act(() => me.InBed = false);
        // Getting up is given the same 1.2 seconds before the body must be dynamic again.
        _bed.Step(1.2);
        Assert.False(Animator(me).GetBool("sleep"));
        Assert.False(BodyOf(me).IsKinematic);
    }

    [Fact]
    public void Touching_a_hammock_makes_it_the_bed_and_sleeping_puts_the_character_on_it_unturned()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Hammock", new Vector3(2f, 0f, 2f), Vector3.Zero));
        _bed.Step(0.2);
        var hammock = Blocks(master, "Hammock").Single();

        StandOnDeck(_bed, master, me);
        // Walk into the near frame, a metre and a quarter from the middle.
        Place(master, me, new Vector3(2f, 0.25f, 1.5f));
        _bed.Step(0.3);
        // Half a turn of yaw faces the character towards negative Z, from 1.5 to the frame at
        // about 2 - 1.25 = 0.75.
        master.Act(() => me.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));
        Stick(master, 0f, 0.4f);
        Assert.True(_bed.StepUntil(() => me.tBed is not null, 3), "the hammock was never touched");
        Stick(master, 0f, 0f);
        Assert.Same(hammock.Object, me.tBed);

        master.Act(() => me.InBed = true);
        _bed.Step(1.5);
        var off = me.Transform.Position - hammock.Transform.Position;
        // Lying on the hammock means within 0.1 of its middle across the deck and SleeperHeight
        // above its origin, give or take 0.05.
        Assert.True(new Vector2(off.X, off.Z).Length() < 0.1f && MathF.Abs(off.Y - HammockModel.SleeperHeight) < 0.05f, $"lying at {me.Transform.Position}");
        // The character went to bed turned half round, so this shows that sleeping resets its
        // rotation. The absolute value is needed because a quaternion and its negative are the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, me.Transform.Rotation)) > 0.9999f);
        Assert.True(BodyOf(me).IsKinematic);
    }

    [Fact]
    public void Changing_tools_shows_one_model_at_a_time_and_an_unknown_name_only_hides_the_current_one()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        master.Act(() => me.ChangeTool("Axe2", true));
        _bed.Step(0.1);
        Assert.True(me.axe2_W!.ActiveSelf);
        Assert.Same(me.axe2_W, me.previewTool);

        master.Act(() => me.ChangeTool("Hook3", true));
        _bed.Step(0.1);
        Assert.False(me.axe2_W.ActiveSelf);
        Assert.True(me.hook3_W!.ActiveSelf);

        // No model goes by this name, so the call only puts Hook3 away.
        master.Act(() => me.ChangeTool("Pickaxe", true));
        _bed.Step(0.1);
        Assert.False(me.hook3_W.ActiveSelf);
        Assert.DoesNotContain(AllTools(me), t => t.ActiveSelf);

        master.Act(() => me.ChangeTool("Gun", true));
        master.Act(() => me.ChangeTool("", false));
        _bed.Step(0.1);
        Assert.DoesNotContain(AllTools(me), t => t.ActiveSelf);
    }

    [Fact]
    public void A_bed_id_that_no_longer_resolves_is_no_bed()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        var at = me.Transform.Position;
        // Sends the call directly with an id that nothing here carries: the character counts as in
        // bed but stays where it stood.
        master.Act(() => me.Identity!.Call("RpcGoBed", Rooms.Protocol.RpcTarget.All, true, 424242));
        _bed.Step(0.2);
        Assert.True(me.inBed);
        Assert.True(Vector3.Distance(at, me.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Touching_something_that_hurts_costs_health_only_while_there_is_some()
    {
        var master = Master(_bed, storedWorld: null);
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        SceneObject? spikes = null;
        master.Act(() =>
        {
            spikes = master.Runtime.CreateObject("Spikes");
            spikes.Tag = "Defence";
            // The box is 0.3 deep, so its near face is 0.7 - 0.15 = 0.55 ahead, and the character
            // has to walk into it.
            spikes.Transform.Position = me.Transform.Position + new Vector3(0f, 0.9f, 0.7f);
            spikes.Add(new Engine.Physics.ColliderBox { Size = new Vector3(1f, 1f, 0.3f) });
        });
        Stick(master, 0f, 0.4f);
        Assert.True(_bed.StepUntil(() => me.Health < 1f, 2));
        // One touch costs 0.02, from 1 down to 0.98.
        Assert.Equal(0.98f, me.Health, 4);

        // Backs away so that the next push forward is a new touch, this time with no health left
        // to lose.
        Stick(master, 0f, -0.4f);
        _bed.Step(0.5);
        master.Act(() => me.Health = 0f);
        Stick(master, 0f, 0.4f);
        _bed.Step(1);
        Assert.Equal(0f, me.Health);
    }

    /// <summary>
    /// Both models of each tool name, one for each value of ToolModel's flag. A name without both
    /// would put a null in the sequence and fail the tests that read ActiveSelf, so only names with
    /// two models belong here.
    /// </summary>
    private static IEnumerable<SceneObject> AllTools(PlayerController c) =>
        new[] { "Hammer1", "Hammer2", "Hammer3", "Axe1", "Axe2", "Axe3", "Torch1", "Torch2", "Torch3", "Spear1", "Spear2", "Spear3", "Spear4", "Rog", "Crowbar", "Gun", "Hook1", "Hook2", "Hook3", "Hook4", "Hook5", "Hook6" }
            .SelectMany(n => new[] { c.ToolModel(n, true)!, c.ToolModel(n, false)! });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_keys_work_only_with_the_debug_switch_and_V_changes_the_camera_either_way(bool debug)
    {
        var master = Master(_bed, storedWorld: null);
        master.Runtime.Statics.Set(new PlayerDebugKeys.Switch { On = debug });
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        // Holds the key for a single frame, so that it counts as one press, then leaves 0.2
        // seconds for the effect to arrive, such as the hammock's spawning.
        void Press(Engine.Input.Key key)
        {
            master.Runtime.Input.SetKey(key, true);
            _bed.Step();
            master.Runtime.Input.SetKey(key, false);
            _bed.Step(0.2);
        }

        Press(Engine.Input.Key.V);
        Assert.Equal(1, CameraMode.Of(me.characterProperties));
        Press(Engine.Input.Key.T);
        // The pattern also covers a null previewTool, which counts as no tool shown.
        Assert.Equal(debug, me.previewTool is { ActiveSelf: true });
        Press(Engine.Input.Key.H);
        Assert.Equal(debug ? 1 : 0, Blocks(master, "Hammock").Count);
        Press(Engine.Input.Key.G);
        // Dances start at code 13, so a lower value means that G did nothing.
        Assert.Equal(debug, Animator(me).GetFloat("work") >= 13f);
    }
}
