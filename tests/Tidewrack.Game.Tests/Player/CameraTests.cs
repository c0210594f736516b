/*
 * Checks how the camera rig, the underwater look and a few views tied to the camera follow the
 * player's state. The constructor builds a room, makes its master peer and stands that peer's
 * character on the deck, so each test starts from a settled character. A test then changes
 * properties, a position or the touchpad axes, steps the bed, and reads the pivot, camera and
 * angles. The steps matter because the rig eases towards its goals over several frames.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Player;

public sealed class CameraTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();
    private readonly BedPeer _master;
    private readonly PlayerController _me;
    private readonly CameraHandler _rig;

    public CameraTests()
    {
        _master = Master(_bed, storedWorld: null);
        _me = Own(_master);
        StandOnDeck(_bed, _master, _me);
        _rig = _me.cameraHandler!;
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Expected pivot X and Y, camera Z and view lock for each mode number, read from a fresh
    /// CameraProperties so the rows follow its defaults. Mode 1 changes only X and Z, mode 2
    /// centres the pivot, and mode 3 keeps the offsets of mode 0 but leaves the view unlocked.
    /// </summary>
    public static TheoryData<int, float, float, float, bool> Modes()
    {
        var c = new CameraProperties();
        return new()
        {
            { 0, c.normalX, c.normalY, c.normalZ, true },
            { 1, c.aimX, c.normalY, c.aimZ, true },
            { 2, 0f, c.firstY, c.firstZ, true },
            { 3, c.normalX, c.normalY, c.normalZ, false },
        };
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_camera_mode_eases_the_pivot_and_camera_to_its_offsets(int mode, float x, float y, float z, bool locked)
    {
        _master.Act(() => CameraMode.Apply(_me.characterProperties, mode));
        // Three seconds let the easing run out; what remains must be under 0.01 at the pivot.
        _bed.Step(3);
        Assert.Equal(mode, CameraMode.Of(_me.characterProperties));
        Assert.Equal(locked, _me.characterProperties.freezView);
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(_rig.tPivot!.LocalPosition.X, _rig.tPivot.LocalPosition.Y)) < 0.01f, $"pivot at {_rig.tPivot.LocalPosition}");
        Assert.Equal(z, _rig.tCamera!.LocalPosition.Z, 2);
        Assert.Equal(_me.Transform.Position, _rig.tCameraHolder!.Position);
    }

    /// <summary>
    /// Whether the camera stands clear of the raft: not in it, not under it, and nothing of it between the camera and
    /// the character's head, where the camera's line starts.
    /// </summary>
    private bool CameraClear()
    {
        var camera = _rig.tCamera!.Position;
        // Takes only the pivot's height, so the line starts on the character's own axis and not at
        // the pivot's sideways offset.
        var head = _me.Transform.Position + new Vector3(0f, _rig.tPivot!.LocalPosition.Y, 0f);
        var raft = Engine.Objects.LayerMask.Of(Scene.GameLayers.Default);
        var found = new List<Engine.Physics.ColliderShape>();
        var inside = _master.Runtime.Physics.OverlapSphere(camera, 0.1f, raft, found) > 0;
        var under = _master.Runtime.Physics.RayCast(camera, Vector3.UnitY, 5f, raft, out _);
        // Cast from both ends, so that an obstacle is found whichever side the ray meets first.
        var blocked = _master.Runtime.Physics.RayCast(head, camera - head, Vector3.Distance(camera, head), raft, out _)
            || _master.Runtime.Physics.RayCast(camera, head - camera, Vector3.Distance(camera, head), raft, out _);
        return !inside && !under && !blocked;
    }

    [Fact]
    public void A_swimmer_beside_the_raft_looking_up_keeps_the_camera_out_of_and_from_under_the_raft_and_it_goes_back_out_once_clear()
    {
        // Beyond the raft's far edge, looking away from it: the camera's place behind lies over the deck.
        Place(_master, _me, new Vector3(1f, -1.25f, 3.8f));
        Assert.True(_bed.StepUntil(() => _me.Swimm, 3));
        _bed.Step(1);
        Assert.True(CameraClear(), $"the camera at {_rig.tCamera!.Position} is in the raft or behind it");

        // Looking up from the water, the camera would swing down through the deck to under it: it stays clear all the way.
        Pad(_master, 0f, 1f);
        // Checked frame by frame, because the camera could pass through the deck for a moment and
        // be clear again by the end.
        for (var i = 0; i < 90; i++)
        {
            _bed.Step();
            Assert.True(CameraClear(), $"frame {i}: the camera at {_rig.tCamera!.Position} is in the raft, under it or behind it");
        }
        Pad(_master, 0f, 0f);
        // Reach drops below 0.5 while the raft holds the camera in, and must be exactly 1 again
        // once the way is free.
        Assert.True(_rig.Reach < 0.5f, $"reach {_rig.Reach}");
        var pulled = Vector3.Distance(_rig.tCamera!.Position, _me.Transform.Position);

        // Away from the raft the way is free again: the camera eases back out to its mode's distance.
        Place(_master, _me, new Vector3(1f, -1.25f, 12f));
        _bed.Step(0.1);
        // A tenth of a second after the way opens, the camera may have gained less than 1.5 units,
        // which tells easing from a jump.
        Assert.True(Vector3.Distance(_rig.tCamera!.Position, _me.Transform.Position) < pulled + 1.5f, "the camera jumped back out");
        _bed.Step(2);
        Assert.Equal(1f, _rig.Reach);
        Assert.Equal(CameraProperties.Of(_master.Runtime).normalZ, _rig.tCamera!.LocalPosition.Z, 2);
    }

    [Fact]
    public void The_mirrored_view_puts_the_pivot_on_the_other_side()
    {
        _me.characterProperties.inverseView = true;
        _bed.Step(3);
        // Cleared without a further step, so the pivot read below is still the mirrored one.
        _me.characterProperties.inverseView = false;
        Assert.Equal(-new CameraProperties().normalX, _rig.tPivot!.LocalPosition.X, 2);
    }

    [Fact]
    public void First_person_locks_the_view_even_when_the_lock_was_off_and_drives_the_head_look()
    {
        var c = _me.characterProperties;
        // The lock is switched off and first person is set directly, not through CameraMode.Apply,
        // so only the stepping can turn the lock back on.
        c.freezView = false;
        c.firstPersonView = true;
        Pad(_master, 0f, -0.5f);
        _bed.Step(0.5);
        Assert.True(c.freezView);
        Assert.True(Animator(_me).GetFloat("look") > 0.05f);
    }

    [Fact]
    public void In_the_free_mode_the_touchpad_orbits_without_limit_and_a_locked_mode_eases_the_yaw_back()
    {
        _master.Act(() => CameraMode.Apply(_me.characterProperties, 3));
        Pad(_master, 1f, 0f);
        _bed.Step(3);
        Pad(_master, 0f, 0f);
        // Half a second after the release lets the yaw settle, so that the value read next is the
        // one the easing starts from.
        _bed.Step(0.5);
        var orbit = _rig.lookAngle;
        // The yaw is kept unwrapped: an angle folded into one turn could not exceed 360.
        Assert.True(orbit > 360f, $"the holder turned {orbit} degrees");

        var rate = new CameraProperties().rotationSpeedY;
        _master.Act(() => CameraMode.Apply(_me.characterProperties, 0));
        _bed.Step(ManualClock.Frame);
        // One frame of easing takes away the share Frame * rate of the yaw, and the exponent 1
        // stands for that one frame. If the share were 0.1, an orbit of 400 degrees would be left
        // at 360.
        var eased = orbit * MathF.Pow(1f - ((float)ManualClock.Frame * rate), 1);
        Assert.Equal(eased, _rig.lookAngle, 0);
        _bed.Step(3);
        Assert.True(MathF.Abs(_rig.lookAngle) < orbit * 0.001f);
    }

    [Fact]
    public void In_a_locked_mode_the_touchpad_turns_the_body_not_the_camera()
    {
        var yaw = _me.Transform.EulerAngles.Y;
        Pad(_master, 0.5f, 0f);
        _bed.Step(1);
        Pad(_master, 0f, 0f);
        var turned = EulerAngles.Signed(_me.Transform.EulerAngles.Y - yaw);
        // Half a touch for one second turns the body by half of turnSpeed about fifty times; 48 to
        // 51 allows for a few steps more or less.
        Assert.InRange(turned, 0.5f * _me.characterProperties.turnSpeed * 48f, 0.5f * _me.characterProperties.turnSpeed * 51f);
        Assert.True(MathF.Abs(_rig.lookAngle) < 0.5f);
    }

    [Fact]
    public void The_tilt_stops_at_its_limits_and_without_smoothing_follows_the_touchpad_at_once()
    {
        // The runtime's own properties, not a fresh instance as in the other tests, so that the
        // smoothing changed here reaches the rig.
        var c = CameraProperties.Of(_master.Runtime);
        c.turnSmooth = 0f;
        Pad(_master, 0f, -1f);
        _bed.Step(ManualClock.Frame);
        // Without smoothing, one frame at full touch moves the tilt by exactly rotationSpeedY.
        Assert.Equal(c.rotationSpeedY, _rig.titlAngle, 3);
        _bed.Step(3);
        // A touch of -1 raises the tilt to maxAngle and +1 lowers it to minAngle. Equality is
        // exact because the tilt stops on the limit itself.
        Assert.Equal(c.maxAngle, _rig.titlAngle);
        Pad(_master, 0f, 1f);
        _bed.Step(3);
        Assert.Equal(c.minAngle, _rig.titlAngle);
        c.turnSmooth = new CameraProperties().turnSmooth;
    }

    [Fact]
    public void Going_under_water_switches_the_look_once_and_coming_up_puts_it_back()
    {
        var camera = MainCamera.Find(_master.Runtime)!;
        var under = camera.Get<Underwater>()!;
        var fog = _master.Runtime.Drawing.Settings.Fog;
        // Remembers the look from before the dive; the end of the test compares against it with
        // only the colour replaced.
        var sky = (fog.Density, fog.Colour, camera.CullingMask);

        // Look up from a swimmer's height: the camera swings below the surface.
        Place(_master, _me, new Vector3(0f, -1.25f, -4f));
        Assert.True(_bed.StepUntil(() => _me.Swimm, 3));
        Pad(_master, 0f, 1f);
        Assert.True(_bed.StepUntil(() => camera.Transform.Position.Y < 0f, 3), $"the camera stayed at {camera.Transform.Position}");
        Pad(_master, 0f, 0f);
        // One more frame after the camera drops below height 0, so that the switch has run.
        _bed.Step(ManualClock.Frame);
        Assert.True(under.IsUnderwater);
        Assert.Equal((under.fogDensity, under.underwaterColor, under.underwaterMask), (fog.Density, fog.Colour, camera.CullingMask));
        Assert.Equal((ClearMode.Colour, under.underwaterColor, true), (camera.Clear, camera.Background, camera.Blur));
        var sea = _master.Runtime.Drawing.Seas[0].Object;
        var fromBelow = _master.Runtime.Objects.FindByName("Surface from below")!;
        Assert.False(camera.Draws(sea), "the sky-reflecting sea is not drawn from below");
        Assert.True(camera.Draws(fromBelow));

        // Staying below does not switch again: a change made meanwhile stays.
        fog.Density = 0.5f;
        _bed.Step(0.5);
        Assert.Equal(0.5f, fog.Density);

        Pad(_master, 0f, -1f);
        Assert.True(_bed.StepUntil(() => !under.IsUnderwater, 3));
        // The fog comes back as the sky's of the moment: the day went on meanwhile.
        var day = _master.Runtime.Objects.FindComponent<DaySky>()!;
        // Density and mask must be those from before the dive, so the 0.5 set while below is
        // dropped; only the colour is expected to be newly worked out.
        Assert.Equal(sky with { Colour = day.Look.Fog }, (fog.Density, fog.Colour, camera.CullingMask));
        Assert.NotEqual(under.underwaterColor, fog.Colour);
        Assert.Equal((ClearMode.Sky, false), (camera.Clear, camera.Blur));
        Assert.True(camera.Draws(sea));
        Assert.False(camera.Draws(fromBelow));
    }

    [Fact]
    public void Another_players_name_turns_to_the_camera_and_is_drawn_where_it_shows()
    {
        var guest = Guest(_bed, "Ola");
        var copy = CopyOf(_master, guest);
        // Four units along Z from the local character; the second stepped afterwards lets the move
        // reach the master's copy.
        Place(guest, Own(guest), _me.Transform.Position + new Vector3(0f, 0f, 4f));
        _bed.Step(1);
        var name = copy.Object.Get<PlayerSetup>()!.nickname!;
        var camera = MainCamera.Find(_master.Runtime)!;
        // A dot product near 1 means the name faces the same way as the camera, parallel to its
        // view, rather than pointing at the camera's position.
        Assert.True(Vector3.Dot(name.Transform.Forward, camera.Transform.Forward) > 0.999f);
        Assert.True(_master.Runtime.Drawing.Ui.Commands.Any(c => c.Kind == UiDrawKind.Text && c.Text == "Ola"), $"{name.Transform.Position} {camera.Transform.Position} {camera.WorldToScreen(name.Transform.Position, _master.Runtime.Screen)} {_master.Runtime.Drawing.Ui.Commands.Count}");
    }

    [Fact]
    public void A_safe_area_fitter_stretches_its_element_over_the_safe_area()
    {
        UiRect? rect = null;
        _master.Act(() =>
        {
            var canvas = Ui.Canvas(_master.Runtime, "Hud");
            // Starts as a centred box of 100 by 100, so the full anchors checked below can only
            // come from the fitter.
            var panel = Ui.Panel(canvas, "Bars", UiPlace.Centre(100, 100));
            rect = panel.Object.Get<UiRect>();
            panel.Object.Add(new SafeAreaFitter());
        });
        Assert.Equal((Vector2.Zero, Vector2.One), (rect!.AnchorMin, rect.AnchorMax));
    }

    [Fact]
    public void The_equipment_camera_sits_off_its_target_looking_level()
    {
        // Found by its place among the children, so changing the order in which the character's
        // children are added breaks this lookup.
        var portrait = _me.Transform.GetChild(5).Object.Get<EquipmentCamera>()!;
        Assert.Equal(portrait.target!.LocalPosition + portrait.offset, portrait.Transform.LocalPosition);
        Assert.Equal(0f, EulerAngles.Signed(portrait.Transform.LocalEulerAngles.X), 3);
    }
}
