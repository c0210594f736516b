/*
 * Checks that the character's animation graph turns parameters into the right states. The
 * constructor builds a man's model in a bare runtime, with no player controller, adds the animator
 * and rig, and collects raised events in a list. Each test sets parameters, steps the runtime so
 * that transitions and blends can run, then reads the current state, where layer 1 is the upper
 * body.
 */
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class CharacterAnimationTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly ModelAnimator _animator;
    private readonly List<string> _events = [];

    public CharacterAnimationTests()
    {
        var holder = _runtime.CreateObject("Models");
        var parts = CharacterModel.Build(_runtime, holder.Transform, man: true);
        _animator = parts.Root.Add(new ModelAnimator { Graph = CharacterAnimations.Graph });
        parts.Root.Add(new CharacterRig());
        _animator.EventRaised += _events.Add;
        // Steps once before any test, so the graph has already run when a test sets a parameter or
        // reads a resting pose.
        _runtime.Step(0.1);
    }

    public void Dispose() => _runtime.Dispose();

    public static TheoryData<string, string> BodyStates() => new()
    {
        { "sleep", "Sleep" },
        { "climb", "Climb" },
        { "water", "Swim" },
        { "fly", "Fly" },
        { "jump", "Jump" },
    };

    [Theory]
    [MemberData(nameof(BodyStates))]
    public void Each_bool_parameter_has_its_body_state_and_clearing_it_goes_back_to_walking(string parameter, string state)
    {
        _animator.SetBool(parameter, true);
        _runtime.Step(0.2);
        Assert.Equal(state, _animator.CurrentState());
        _animator.SetBool(parameter, false);
        _runtime.Step(0.2);
        Assert.Equal("Locomotion", _animator.CurrentState());
    }

    [Fact]
    public void Sleeping_wins_over_swimming_and_swimming_over_jumping()
    {
        _animator.SetBool("jump", true);
        _animator.SetBool("water", true);
        _runtime.Step(0.2);
        Assert.Equal("Swim", _animator.CurrentState());
        _animator.SetBool("sleep", true);
        _runtime.Step(0.2);
        Assert.Equal("Sleep", _animator.CurrentState());
        // Water and jump are still on, so a second later neither may have pulled the character out
        // of its sleep.
        _runtime.Step(1);
        Assert.Equal("Sleep", _animator.CurrentState());
    }

    /// <summary>
    /// Samples of the codes below 13, the code at which the dances begin.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(12)]
    public void Action_codes_play_on_the_upper_body_while_the_legs_keep_walking(int code)
    {
        _animator.SetFloat("vertical", 1f);
        _animator.SetFloat("work", code);
        _runtime.Step(0.3);
        Assert.Equal(CharacterAnimations.ActionName(code), _animator.CurrentState(1));
        Assert.Equal("Locomotion", _animator.CurrentState(0));
        // Move eases towards 1 and need not have arrived after 0.3 seconds, so anything from 0.9
        // up passes.
        Assert.InRange(_animator.GetFloat(CharacterAnimations.Move), 0.9f, 1f);
        _animator.SetFloat("work", 0f);
        _runtime.Step(0.1);
        Assert.Equal("None", _animator.CurrentState(1));
    }

    /// <summary>
    /// The dances end at 24, so 25 wraps round to Dance13. A dance takes the whole body, which is
    /// why the upper layer must stay at None.
    /// </summary>
    [Theory]
    [InlineData(13, "Dance13")]
    [InlineData(18, "Dance18")]
    [InlineData(25, "Dance13")]
    public void Dance_codes_play_a_dance_and_one_past_the_last_plays_the_first(int code, string state)
    {
        _animator.SetFloat("work", code);
        _runtime.Step(0.2);
        Assert.Equal(state, _animator.CurrentState());
        Assert.Equal("None", _animator.CurrentState(1));
    }

    [Fact]
    public void The_climb_ends_with_its_event_once()
    {
        _animator.SetBool("climb", true);
        _runtime.Step(1.5);
        // Comparing the whole list also fails on a second event, although the climb flag is still
        // on.
        Assert.Equal([BodyClips.ClimbEvent], _events);
    }

    /// <summary>
    /// Tilt is turned into fixed gaits: 0.3 forward walks at 0.5, 0.8 runs at 1, and -0.6 steps
    /// back at -0.5. Full sideways tilt alone gives a walk, not a run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.5f)]
    [InlineData(0.8f, 0f, 1f)]
    [InlineData(-0.6f, 0f, -0.5f)]
    [InlineData(0f, 1f, 0.5f)]
    public void The_gait_follows_the_stick_back_still_walk_or_run(float vertical, float horizontal, float move)
    {
        _animator.SetFloat("vertical", vertical);
        _animator.SetFloat("horizontal", horizontal);
        _runtime.Step(1);
        Assert.Equal(move, _animator.GetFloat(CharacterAnimations.Move), 2);
    }

    [Fact]
    public void Turning_on_the_spot_steps_only_while_standing()
    {
        _animator.SetFloat("turn", -0.3f);
        _runtime.Step(0.2);
        Assert.Equal("TurnLeft", _animator.CurrentState());
        _animator.SetFloat("turn", 0.3f);
        _runtime.Step(0.2);
        Assert.Equal("TurnRight", _animator.CurrentState());
        // The turn parameter is still 0.3 here, so walking has to win over it.
        _animator.SetFloat("vertical", 0.5f);
        _runtime.Step(0.2);
        Assert.Equal("Locomotion", _animator.CurrentState());
    }

    [Fact]
    public void Walking_moves_the_legs_and_lying_down_turns_the_hips_flat()
    {
        var hips = _animator.Object.FindChild("Stride/Hips")!.Transform;
        var leg = _animator.Object.FindChild("Stride/Hips/UpperLeg.L")!.Transform;
        var rest = leg.LocalRotation;
        _animator.SetFloat("vertical", 0.5f);
        _runtime.Step(0.25);
        // The absolute dot product of equal rotations is 1; below 0.995 the leg has turned by more
        // than about 11 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(rest, leg.LocalRotation)) < 0.995f);

        _animator.SetFloat("vertical", 0f);
        _animator.SetBool("sleep", true);
        _runtime.Step(1);
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, hips.Rotation);
        // A height under 0.1 on a unit vector puts the spine within about 6 degrees of level.
        Assert.True(MathF.Abs(up.Y) < 0.1f, $"the spine points {up}");
    }
}
