/*
 * Supplies the clips for the Body layer of CharacterAnimations, each a function that poses the
 * whole skeleton p for a time t and keeps no state. The graph blends WalkBack, Idle, Walk and Run
 * by "move", and Tread with Swim likewise; the others are picked by "pose". The three gaits share
 * Stride and the two turns share Shuffle, differing only in the numbers passed. In the repeating
 * clips the main wave's period equals the clip's length, so the two must be changed together.
 */
using System.Numerics;
using Tidewrack.Engine.Animation;
using static Tidewrack.Game.Content.Animation.Moves;
using static Tidewrack.Game.Content.Models.CharacterModel;

namespace Tidewrack.Game.Content.Animation;

/// <summary>Whole-body movements: standing, walking, running, jumping, flying, swimming, climbing out, sleeping.</summary>
internal static class BodyClips
{
    /// <summary>
    /// Climb carries this event at 1.08, just after its stand stage ends at 1.05, so the legs and
    /// spine are straight again by then.
    /// </summary>
    public const string ClimbEvent = "ClimbUp";

    public static readonly AnimationClip Idle = new("Idle", 3.2f, true, (p, t) =>
    {
        var breath = Wave(t, 3.2f);
        Turn(p, Chest, -1.5f * breath);
        Turn(p, Spine, 1f);
        ArmsOut(p, 7f + (1.5f * breath), 3f);
        Elbows(p, 10f, 10f);
        Turn(p, Neck, 2f * Wave(t, 3.2f, 1f), 3f * Wave(t, 6.4f));
        Knees(p, 3f, 3f);
    });

    public static readonly AnimationClip Walk = new("Walk", 1.05f, true, (p, t) => Stride(p, t, 1.05f, 26f, 38f, 22f, 14f, 0.035f, 3f));

    /// <summary>
    /// Runs the stride backwards by passing 1.05 - t, so the length appears three times here and
    /// must agree in each.
    /// </summary>
    public static readonly AnimationClip WalkBack = new("WalkBack", 1.05f, true, (p, t) => Stride(p, 1.05f - t, 1.05f, 20f, 30f, 16f, 14f, 0.03f, -2f));

    public static readonly AnimationClip Run = new("Run", 0.66f, true, (p, t) => Stride(p, t, 0.66f, 48f, 80f, 48f, 75f, 0.07f, 14f));

    public static readonly AnimationClip Jump = new("Jump", 1.0f, false, (p, t) =>
    {
        // Crouch, spring, tuck in the air, reach for the landing.
        var crouch = Ease(t, 0f, 0.12f) * (1f - Ease(t, 0.12f, 0.25f));
        // Starts at 0.2, before the crouch has faded at 0.25, so the legs pass from one bend to
        // the other without straightening fully between.
        var tuck = Ease(t, 0.2f, 0.45f) * (1f - Ease(t, 0.65f, 0.95f));
        p.Move(Hips, new Vector3(0f, -0.15f * crouch, 0f));
        Turn(p, UpperLegL, (-50f * crouch) - (55f * tuck));
        // Tucks less than the left leg, 35 against 55, so the legs are not a mirrored pair in the
        // air.
        Turn(p, UpperLegR, (-50f * crouch) - (35f * tuck));
        Knees(p, (90f * crouch) + (85f * tuck), (90f * crouch) + (60f * tuck));
        Turn(p, Spine, (20f * crouch) + (8f * tuck));
        var reach = Ease(t, 0.15f, 0.35f);
        // The arms swing from 35 in the crouch to -120 once reach is 1, and the last Ease halves
        // that to -60 by the end.
        ArmsOut(p, 25f + (20f * tuck), (35f * crouch) - (120f * reach * (1f - (0.5f * Ease(t, 0.6f, 1f)))));
        Elbows(p, 25f, 25f);
    });

    public static readonly AnimationClip Fly = new("Fly", 0.5f, true, (p, t) =>
    {
        var s = Wave(t, 0.5f);
        ArmsOut(p, 80f + (25f * s), -20f);
        // Left and right take opposite signs on this axis to mirror each other; the thighs below
        // use opposite signs to kick in turn.
        Turn(p, LowerArmL, 0f, 0f, -30f * s);
        Turn(p, LowerArmR, 0f, 0f, 30f * s);
        Turn(p, UpperLegL, -35f * s);
        Turn(p, UpperLegR, 35f * s);
        Knees(p, 30f + (20f * s), 30f - (20f * s));
        Turn(p, Spine, -10f);
        Turn(p, Neck, -15f);
    });

    public static readonly AnimationClip Tread = new("Tread", 2.2f, true, (p, t) =>
    {
        // Upright in the water, legs pedalling slowly, hands sculling.
        var s = Wave(t, 2.2f);
        // A quarter cycle away from s, so the knees bend most as the thighs pass their middle,
        // which makes the legs pedal: at t = 0 both thighs are at -25, the left knee at 70 and the
        // right at 20.
        var c = MathF.Cos(MathF.Tau * t / 2.2f);
        Turn(p, UpperLegL, -25f - (20f * s));
        Turn(p, UpperLegR, -25f + (20f * s));
        Knees(p, 45f + (25f * c), 45f - (25f * c));
        ArmsOut(p, 55f, -25f);
        Turn(p, UpperArmL, 0f, 25f * s, 0f);
        Turn(p, UpperArmR, 0f, -25f * s, 0f);
        Elbows(p, 30f, 30f);
        p.Move(Hips, new Vector3(0f, 0.04f * s, 0f));
        Turn(p, Neck, -6f);
    });

    public static readonly AnimationClip Swim = new("Swim", 1.4f, true, (p, t) =>
    {
        // Breaststroke: the body low and forward, arms sweep out and back, legs kick like a frog's.
        var phase = t / 1.4f;
        var pull = Ease(phase, 0f, 0.45f);
        var recover = Ease(phase, 0.45f, 1f);
        // Climbs to 1 at 45% of the cycle and is back at 0 by its end, so the stroke joins up with
        // the next.
        var sweep = pull - recover;
        p.Move(Hips, new Vector3(0f, 0.25f, -0.35f));
        // Tips the whole body forward; the chest and neck turn back by 12 and 38 to keep the face
        // up.
        Turn(p, Hips, 62f);
        Turn(p, Chest, -12f);
        Turn(p, Neck, -38f);
        var reach = 1f - sweep;
        ArmsOut(p, 20f + (60f * sweep), -150f + (55f * sweep));
        // The product is 0 at both ends of the sweep and largest halfway, where it adds 50 * 0.25
        // = 12.5, so the arms are straightest when fully forward or fully back.
        Elbows(p, 20f + (50f * sweep * reach), 20f + (50f * sweep * reach));
        var kick = Pulse(t, 1.4f, MathF.PI * 0.6f);
        Turn(p, UpperLegL, -30f * kick, 0f, -18f * kick);
        Turn(p, UpperLegR, -30f * kick, 0f, 18f * kick);
        Knees(p, 80f * kick, 80f * kick);
        Turn(p, FootL, 40f);
        Turn(p, FootR, 40f);
    });

    public static readonly AnimationClip Climb = new("Climb", 1.1f, false, (p, t) =>
    {
        // Hands on the deck, push up, knee over the edge, stand.
        var reach = Ease(t, 0f, 0.25f);
        var push = Ease(t, 0.25f, 0.65f);
        var stand = Ease(t, 0.7f, 1.05f);
        // Reaches up to -165, then pushing adds 140 and leaves -25, which stand fades to 0.
        var arms = (-165f * reach) + (140f * push);
        ArmsOut(p, 15f, arms * (1f - stand));
        Elbows(p, 50f * push * (1f - stand), 50f * push * (1f - stand));
        Turn(p, Spine, ((10f * reach) + (35f * push)) * (1f - stand));
        // Grows with the push and goes as the body stands. The right leg takes most of it, 95 at
        // the thigh and 110 at the knee, while the left trails.
        var knee = push * (1f - stand);
        Turn(p, UpperLegR, -95f * knee);
        Knees(p, 30f * knee, 110f * knee);
        Turn(p, UpperLegL, 15f * knee);
    }, new ClipEvent(1.08f, ClimbEvent));

    public static readonly AnimationClip Sleep = new("Sleep", 4.5f, true, (p, t) =>
    {
        // On the back, hands folded on the belly, breathing slowly.
        var breath = Wave(t, 4.5f);
        // Lowers the hips by 0.78 to go with the -90 turn below, which lays the body on its back.
        p.Move(Hips, new Vector3(0f, 0.2f - 0.98f, 0f));
        Turn(p, Hips, -90f);
        Turn(p, Chest, -1.5f * breath);
        Turn(p, Neck, -8f, 10f);
        Turn(p, UpperArmL, -25f, 0f, 10f);
        Turn(p, UpperArmR, -25f, 0f, -10f);
        Elbows(p, 70f, 70f);
        Turn(p, UpperLegL, -4f, 0f, -3f);
        Turn(p, UpperLegR, 0f, 0f, 6f);
        Knees(p, 6f, 12f);
    });

    /// <summary>
    /// The sign matches PoseOf, which picks this clip for a negative turning value.
    /// </summary>
    public static readonly AnimationClip TurnLeft = Shuffle("TurnLeft", -1f);

    public static readonly AnimationClip TurnRight = Shuffle("TurnRight", 1f);

    /// <summary>Turning on the spot: small steps, feet lifted in turn, the hips leading the way.</summary>
    private static AnimationClip Shuffle(string name, float side) => new(name, 0.8f, true, (p, t) =>
    {
        // The wave's positive half lifts the left foot and its negative half the right, so one is
        // always down.
        var l = MathF.Max(0f, Wave(t, 0.8f));
        var r = MathF.Max(0f, -Wave(t, 0.8f));
        Turn(p, UpperLegL, -22f * l, 10f * side * l);
        Turn(p, UpperLegR, -22f * r, 10f * side * r);
        Knees(p, 40f * l, 40f * r);
        // Not scaled by l or r: the hips stay turned 8 towards the side through the whole clip.
        Turn(p, Hips, 0f, 8f * side);
        ArmsOut(p, 8f, 4f);
        Elbows(p, 12f, 12f);
    });
}
