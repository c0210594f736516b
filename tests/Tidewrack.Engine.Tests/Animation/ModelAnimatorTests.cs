/*
 * Tests animation playback inside a real GameRuntime. Build makes a model whose children "arm" and
 * "body" are the bones the clips address by name, and gives it a ModelAnimator with the graph
 * below. A test sets parameters, advances time with Step or RunFrame, and then reads the state,
 * the bone transforms or the events raised. The last test drives a ClipPlayer instead, which needs
 * no graph.
 */
using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Tests.Animation;

public sealed class ModelAnimatorTests
{
    /// <summary>
    /// Idle moves the arm but never rotates it, so any rotation left after a return to Idle would
    /// come from Swing.
    /// </summary>
    private static readonly AnimationClip Idle = new("Idle", 1f, true, (p, t) => p.Move("arm", new Vector3(0, 0, 0)));

    // The arm swings forward by 90 degrees per second of clip time.
    private static readonly AnimationClip Swing = new("Swing", 1f, true, (p, t) => p.Rotate("arm", new Vector3(90f * t, 0, 0)));

    // Lifts the body one unit over the clip, with an event at its end.
    private static readonly AnimationClip Climb = new("Climb", 0.5f, false, (p, t) => p.Move("body", new Vector3(0, t * 2f, 0)), new ClipEvent(0.5f, "ClimbUp"));

    /// <summary>
    /// Only Swing to Idle has a duration, 0.2 s, which gives the cross-fade test something to
    /// observe; the other changes are immediate. The first transition names no source state, and
    /// the climb test takes it from Idle.
    /// </summary>
    private static AnimationGraph Graph() => new(
        [
            new AnimationLayer(
                "Base",
                [new AnimationState("Idle") { Clip = Idle }, new AnimationState("Swing") { Clip = Swing }, new AnimationState("Climb") { Clip = Climb }],
                [
                    new StateTransition(null, "Climb", [new TransitionCondition("climb", ConditionMode.IsTrue)]) { Duration = 0f },
                    new StateTransition("Climb", "Idle", [new TransitionCondition("climb", ConditionMode.IsFalse)]) { Duration = 0f },
                    new StateTransition("Idle", "Swing", [new TransitionCondition("work", ConditionMode.Greater, 0.5f)]) { Duration = 0f },
                    new StateTransition("Swing", "Idle", [new TransitionCondition("work", ConditionMode.Less, 0.5f)]) { Duration = 0.2f },
                ],
                "Idle"),
        ],
        floats: new Dictionary<string, float> { ["work"] = 0f, ["turn"] = 0f },
        bools: new Dictionary<string, bool> { ["climb"] = false });

    /// <summary>
    /// Added to the same object as the animator, which is where the events are expected to arrive.
    /// </summary>
    private sealed class EventCatcher : Component, IAnimationEventReceiver
    {
        public List<string> Names { get; } = [];

        public void OnAnimationEvent(string name) => Names.Add(name);
    }

    /// <summary>
    /// The bones are created before the animator is added, so they exist whenever it looks them up.
    /// The caller disposes the runtime.
    /// </summary>
    private static (GameRuntime Rt, ModelAnimator Animator, SceneObject Model) Build()
    {
        var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var model = rt.CreateObject("model");
        rt.CreateObject("arm", model.Transform);
        rt.CreateObject("body", model.Transform);
        var animator = model.Add(new ModelAnimator { Graph = Graph() });
        return (rt, animator, model);
    }

    [Fact]
    public void Parameters_drive_transitions_and_the_pose_reaches_the_bones()
    {
        var (rt, animator, model) = Build();
        using var _ = rt;

        animator.SetFloat("work", 1f);
        // Ten frames of 0.05 s bring the arm to about 45 degrees. One frame is worth 4.5 degrees,
        // so the range of 40 to 50 allows for a transition that costs a frame.
        rt.Step(0.5, 0.05);

        Assert.Equal("Swing", animator.CurrentState());
        var arm = model.FindChild("arm")!.Transform;
        Assert.InRange(arm.LocalEulerAngles.X, 40f, 50f);
    }

    [Fact]
    public void Leaving_a_state_cross_fades_and_the_bone_returns_to_rest()
    {
        var (rt, animator, model) = Build();
        using var _ = rt;
        animator.SetFloat("work", 1f);
        rt.Step(0.5, 0.05);

        animator.SetFloat("work", 0f);
        // One frame covers a quarter of the 0.2 s fade, so the animator must still be between
        // states; the 0.5 s that follow finish it.
        rt.RunFrame(0.05);
        Assert.True(animator.IsInTransition());
        rt.Step(0.5, 0.05);

        Assert.Equal("Idle", animator.CurrentState());
        Assert.False(animator.IsInTransition());
        Assert.Equal(Quaternion.Identity, model.FindChild("arm")!.Transform.LocalRotation);
    }

    [Fact]
    public void A_timed_clip_raises_its_end_event_once_on_the_object()
    {
        var (rt, animator, model) = Build();
        using var _ = rt;
        var catcher = model.Add(new EventCatcher());

        animator.SetBool("climb", true);
        // Two seconds are four times the clip's length, and "climb" stays true throughout. A
        // transition that re-entered Climb would raise the event again and add a second name.
        rt.Step(2, 0.05);

        Assert.Equal(["ClimbUp"], catcher.Names);
        Assert.Equal(1f, model.FindChild("body")!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Restarting_the_current_state_starts_its_clip_again()
    {
        var (rt, animator, _) = Build();
        using var __ = rt;
        animator.SetFloat("work", 1f);
        rt.Step(0.6, 0.05);
        // About 0.6 of the one-second clip has played; the lower bound only makes sure there is
        // progress for the restart to undo.
        Assert.True(animator.NormalizedTime() > 0.4f);

        animator.RestartCurrent();

        // No frame runs after RestartCurrent, so the reset must be immediate and must keep the
        // state.
        Assert.Equal("Swing", animator.CurrentState());
        Assert.Equal(0f, animator.NormalizedTime());
    }

    [Fact]
    public void A_damped_float_moves_toward_its_target_without_overshooting()
    {
        var (rt, animator, _) = Build();
        using var __ = rt;
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // No frame runs in this test, so the value moves only through these calls. At 0.02 s
            // each, 30 calls make up 0.6 s.
            animator.SetFloat("turn", 1f, 0.1f, 0.02f);
            seen.Add(animator.GetFloat("turn"));
        }

        Assert.InRange(seen[0], 0.01f, 0.5f);
        // Pairs each value with the next one. Equal neighbours are allowed, since the value may
        // settle near the target.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(seen, v => Assert.True(v <= 1f));
        Assert.InRange(seen[^1], 0.95f, 1f);
    }

    [Fact]
    public void An_unknown_parameter_or_state_is_a_warning_and_changes_nothing()
    {
        var (rt, animator, _) = Build();
        using var __ = rt;

        animator.SetBool("nope", true);
        animator.Play("Nowhere");

        // Reading the unknown name gives false too, so the failed SetBool has not created it.
        Assert.False(animator.GetBool("nope"));
        Assert.Equal("Idle", animator.CurrentState());
        Assert.True(rt.Log.Contains("no parameter 'nope'"));
        Assert.True(rt.Log.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void A_clip_player_plays_a_clip_at_its_own_speed()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var wheel = rt.CreateObject("wheel");
        var rim = rt.CreateObject("rim", wheel.Transform);
        var player = wheel.Add(new ClipPlayer());
        player.Add(new AnimationClip("WhellMenu", 10f, true, (p, t) => p.Rotate("rim", new Vector3(0, 0, 36f * t))));

        player.Play("WhellMenu");
        // Set after Play, so the new speed has to apply to a clip that is already playing.
        player["WhellMenu"].Speed = 0.1f;
        rt.Step(10, 0.1);

        // 10 s at speed 0.1 is one second of clip: 36 degrees.
        Assert.Equal(36f, rim.Transform.LocalEulerAngles.Z, 1);
    }
}
