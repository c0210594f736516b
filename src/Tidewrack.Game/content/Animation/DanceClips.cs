/*
 * Builds the list of looping dances, in which a clip is a name, a length in beats and a function
 * that poses the body at time t. The functions keep no state: they turn t into waves and pulses
 * with the helpers in Moves, then turn bones and shift the hips. Wave and pulse periods divide the
 * clip's length evenly, so the end of a loop meets its start. Codes count up from First in list
 * order.
 */
using System.Numerics;
using Tidewrack.Engine.Animation;
using static Tidewrack.Game.Content.Animation.Moves;
using static Tidewrack.Game.Content.Models.CharacterModel;

namespace Tidewrack.Game.Content.Animation;

/// <summary>The dances, action codes 13 and up: each a whole-body loop to the same beat (0.5 s).</summary>
internal static class DanceClips
{
    public const int First = 13;
    /// <summary>
    /// Seconds. Clip lengths are whole multiples of it, so a new dance should keep its periods to
    /// fractions of its own length or the loop will jump.
    /// </summary>
    private const float Beat = 0.5f;

    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        new("Sway", Beat * 4, true, (p, t) =>
        {
            var s = Wave(t, Beat * 4);
            var bounce = Pulse(t, Beat);
            Turn(p, Hips, 0f, 0f, 8f * s);
            Turn(p, Chest, 0f, 0f, -10f * s);
            ArmsOut(p, 150f + (15f * s), 0f);
            Elbows(p, 20f, 20f);
            Knees(p, 15f * bounce, 15f * bounce);
            Turn(p, UpperLegL, -8f * bounce);
            Turn(p, UpperLegR, -8f * bounce);
            // Hips sink with the bent knees, 4 cm at the height of the bounce, or the feet would
            // lift off the deck.
            p.Move(Hips, new Vector3(0.04f * s, -0.04f * bounce, 0f));
        }),
        new("Twist", Beat * 2, true, (p, t) =>
        {
            var s = Wave(t, Beat * 2);
            Turn(p, Hips, 0f, 30f * s);
            Turn(p, Chest, 0f, -40f * s);
            Turn(p, UpperArmL, -60f, 0f, -30f);
            Turn(p, UpperArmR, -60f, 0f, 30f);
            Elbows(p, 90f, 90f);
            Turn(p, UpperLegL, -20f);
            Turn(p, UpperLegR, -20f);
            Knees(p, 35f, 35f);
            p.Move(Hips, new Vector3(0f, -0.08f, 0f));
        }),
        new("Robot", Beat * 4, true, (p, t) =>
        {
            // Stiff, in steps: each beat a new pose held.
            var step = (int)(t / Beat) % 4;
            // Indexed by step; the % 4 keeps t = 2.0 in range, as step 4 wraps to 0. At t = 1.2,
            // step 2 gives -90 here and -170 for the other arm.
            float[] arm = [-90f, 0f, -90f, -170f];
            float[] other = [0f, -90f, -170f, -90f];
            Turn(p, UpperArmR, arm[step]);
            Turn(p, UpperArmL, other[step]);
            Elbows(p, step % 2 == 0 ? 90f : 0f, step % 2 == 0 ? 0f : 90f);
            Turn(p, Chest, 0f, step % 2 == 0 ? 20f : -20f);
            Turn(p, Neck, 0f, step % 2 == 0 ? -25f : 25f);
        }),
        new("Jacks", Beat * 2, true, (p, t) =>
        {
            var open = Pulse(t, Beat * 2);
            ArmsOut(p, 10f + (150f * open));
            Turn(p, UpperLegL, 0f, 0f, -14f * open);
            Turn(p, UpperLegR, 0f, 0f, 14f * open);
            Turn(p, FootL, 0f, 0f, 14f * open);
            Turn(p, FootR, 0f, 0f, -14f * open);
            // Two hops a loop: the sine is 0 with the legs closed (open = 0) and spread (open =
            // 1), and highest halfway.
            p.Move(Hips, new Vector3(0f, 0.09f * MathF.Sin(MathF.PI * open), 0f));
        }),
        new("Salsa", Beat * 4, true, (p, t) =>
        {
            var s = Wave(t, Beat * 4);
            var c = MathF.Cos(MathF.Tau * t / (Beat * 4));
            Turn(p, UpperLegL, -25f * s);
            Turn(p, UpperLegR, 25f * s);
            // Only the leg swinging forward folds: the left while s is positive, the right while
            // it is negative.
            Knees(p, 20f * MathF.Max(0f, s), 20f * MathF.Max(0f, -s));
            Turn(p, Hips, 0f, 10f * c, 8f * s);
            Turn(p, UpperArmL, -45f, 0f, -25f);
            Turn(p, UpperArmR, -45f, 0f, 25f);
            Elbows(p, 80f + (15f * s), 80f - (15f * s));
            Turn(p, Chest, 0f, -12f * c);
        }),
        new("Cheer", Beat * 2, true, (p, t) =>
        {
            var wave = Wave(t, Beat * 2);
            var bounce = Pulse(t, Beat);
            Turn(p, UpperArmR, 0f, 0f, 160f);
            Turn(p, LowerArmR, 0f, 0f, 25f * wave);
            Turn(p, UpperArmL, 10f, 0f, -15f);
            Elbows(p, 0f, 0f);
            Knees(p, 18f * bounce, 18f * bounce);
            Turn(p, UpperLegL, -9f * bounce);
            Turn(p, UpperLegR, -9f * bounce);
            p.Move(Hips, new Vector3(0f, -0.04f * bounce, 0f));
            Turn(p, Neck, -8f, 0f, 6f * wave);
        }),
    ];

    /// <summary>The highest dance code there is a dance for.</summary>
    public static int Last => First + All.Count - 1;
}
