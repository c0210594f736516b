/*
 * Supplies the twelve upper-body clips that CharacterAnimations.Build turns into the states of its
 * Action layer, over the legs' own movement. Each clip is a function of the time t that turns
 * bones of the pose p by angles in degrees, and keeps nothing between calls. One-shot moves build
 * their stages from Ease and multiply most angles by a factor that fades them out again; the
 * steady ones add a Wave to a fixed stance. An entry's place in the list is its action code, which
 * For looks up and Build matches against "work".
 */
using System.Numerics;
using Tidewrack.Engine.Animation;
using static Tidewrack.Game.Content.Animation.Moves;
using static Tidewrack.Game.Content.Models.CharacterModel;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// The upper-body actions chosen by the action code: 1 a tool swing, 2 holding an item out, 3 eating, 4 a thrust,
/// 5 winding up the hook, 6 casting the rod and holding it, 7 reeling the rod in, 8 to 10 the gun (aim, fire,
/// reload), 11 throwing the hook, 12 hauling the hook's line in.
/// </summary>
internal static class ActionClips
{
    /// <summary>The bones the actions move; the legs keep walking under them.</summary>
    public static readonly IReadOnlySet<string> Bones = new HashSet<string>(StringComparer.Ordinal)
    {
        Spine, Chest, UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
    };

    /// <summary>
    /// Order matters: inserting or moving an entry renumbers all after it. Build also takes its
    /// upper limit from the count, so with twelve clips a "work" above 12.5 leads back to "None".
    /// </summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        new("Swing", 1f, false, (p, t) =>
        {
            var up = Ease(t, 0f, 0.35f);
            var down = Ease(t, 0.35f, 0.55f);
            var back = Ease(t, 0.7f, 1f);
            // The stages add up: with up at 1 the arm is at -150, with down at 1 as well at -150 +
            // 120 = -30, and back then scales that to 0.
            var raise = ((-150f * up) + (120f * down)) * (1f - back);
            Turn(p, UpperArmR, raise, 0f, 8f);
            Turn(p, LowerArmR, -40f * up * (1f - down));
            Turn(p, Spine, ((-8f * up) + (22f * down)) * (1f - back), 0f, 0f);
            Turn(p, Chest, 0f, -15f * up * (1f - back));
            Turn(p, UpperArmL, -25f * (1f - back), 0f, -10f);
        }),
        new("Hold", 1.6f, true, (p, t) =>
        {
            // The wave's period equals the clip's length, so a new pass starts where the last one
            // ended.
            Turn(p, UpperArmR, -70f + (2f * Wave(t, 1.6f)), -10f, 0f);
            Turn(p, LowerArmR, -35f);
            Turn(p, UpperArmL, -20f, 0f, -8f);
            Turn(p, LowerArmL, -30f);
        }),
        new("Eat", 1f, false, (p, t) =>
        {
            // Rises by 0.3 and falls from 0.75; every angle is multiplied by it, so the clip
            // begins and ends at rest.
            var lift = Ease(t, 0f, 0.3f) * (1f - Ease(t, 0.75f, 1f));
            var bite = 0.15f * Wave(t, 0.25f);
            Turn(p, UpperArmR, -55f * lift, 0f, -15f * lift);
            Turn(p, LowerArmR, (-110f - (10f * bite)) * lift);
            Turn(p, Chest, 6f * lift);
            Turn(p, UpperArmL, -35f * lift, 0f, 12f * lift);
            Turn(p, LowerArmL, -90f * lift);
        }),
        new("Thrust", 1f, false, (p, t) =>
        {
            var draw = Ease(t, 0f, 0.3f);
            var stab = Ease(t, 0.3f, 0.45f);
            var back = Ease(t, 0.6f, 1f);
            var k = 1f - back;
            // Drawn back, the shoulder is at -30 + 25 = -5; with stab at 1 the second term
            // vanishes and it reaches -30 - 60 = -90.
            Turn(p, UpperArmR, ((-30f * draw) - (60f * stab)) * k + (25f * draw * (1f - stab) * k), 0f, 10f * k);
            Turn(p, LowerArmR, ((-80f * draw) + (70f * stab)) * k);
            Turn(p, Chest, 0f, ((-25f * draw) + (40f * stab)) * k);
            Turn(p, Spine, 12f * stab * k);
            Turn(p, UpperArmL, -45f * k, 0f, -10f);
        }),
        new("WindUp", 1.2f, true, (p, t) =>
        {
            var sway = Wave(t, 1.2f);
            Turn(p, UpperArmR, 35f + (5f * sway), 0f, 35f);
            Turn(p, LowerArmR, -60f);
            Turn(p, Chest, 0f, -28f);
            Turn(p, Spine, -6f);
            Turn(p, UpperArmL, -55f, 0f, -5f);
            Turn(p, LowerArmL, -20f);
        }),
        new("Cast", 1.6f, false, (p, t) =>
        {
            var back = Ease(t, 0f, 0.35f);
            var flick = Ease(t, 0.35f, 0.55f);
            // Ends at -150 + 100 = -50 with no fade-out, so from 0.55 on the clip holds the rod
            // still.
            var arm = (-150f * back) + (100f * flick);
            Turn(p, UpperArmR, arm, 0f, 5f);
            Turn(p, LowerArmR, -30f * back * (1f - flick) - 20f);
            Turn(p, UpperArmL, -45f, 0f, 5f);
            Turn(p, LowerArmL, -50f);
            Turn(p, Spine, (-10f * back) + (14f * flick));
        }),
        new("Reel", 1f, false, (p, t) =>
        {
            var pull = Ease(t, 0f, 0.3f) * (1f - Ease(t, 0.7f, 1f));
            var crank = Wave(t, 0.25f);
            // Without pull the shoulder rests at -50, the angle Cast leaves it at.
            Turn(p, UpperArmR, -50f - (80f * pull), 0f, 5f);
            Turn(p, LowerArmR, -30f);
            Turn(p, UpperArmL, -45f + (12f * crank), 0f, 15f * crank);
            Turn(p, LowerArmL, -60f);
            Turn(p, Spine, -12f * pull);
        }),
        new("Aim", 1.5f, true, (p, t) =>
        {
            // One sway goes to both shoulders, so the two arms move together on the gun.
            var sway = 0.8f * Wave(t, 1.5f);
            Turn(p, UpperArmR, -88f + sway, 8f, 0f);
            Turn(p, LowerArmR, -4f);
            Turn(p, UpperArmL, -80f + sway, -25f, 0f);
            Turn(p, LowerArmL, -30f);
            Turn(p, Chest, 0f, 10f);
        }),
        new("Fire", 0.35f, true, (p, t) =>
        {
            // Full recoil at the first instant, gone by 0.2. What remains is Aim's stance without
            // the sway, so the base angles of the two clips must be changed together.
            var kick = 1f - Ease(t, 0f, 0.2f);
            Turn(p, UpperArmR, -88f - (14f * kick), 8f, 0f);
            Turn(p, LowerArmR, -4f - (16f * kick));
            Turn(p, UpperArmL, -80f - (10f * kick), -25f, 0f);
            Turn(p, LowerArmL, -30f);
            Turn(p, Chest, -4f * kick, 10f);
        }),
        new("Reload", 1.2f, true, (p, t) =>
        {
            // Half the clip's length, giving two strokes of the left arm in each pass.
            var s = Wave(t, 0.6f);
            Turn(p, UpperArmR, -35f, -15f, 0f);
            Turn(p, LowerArmR, -85f);
            Turn(p, UpperArmL, -30f + (8f * s), 20f, 0f);
            Turn(p, LowerArmL, -95f - (10f * s));
            Turn(p, Chest, 8f);
        }),
        new("Throw", 1f, false, (p, t) =>
        {
            var back = Ease(t, 0f, 0.2f);
            var fling = Ease(t, 0.2f, 0.4f);
            var rest = Ease(t, 0.6f, 1f);
            var k = 1f - rest;
            // The throw passes from 60 behind to 60 - 170 = -110 in front, stays there until 0.6,
            // then k brings it back to 0.
            Turn(p, UpperArmR, ((60f * back) - (170f * fling)) * k, 0f, 20f * k);
            Turn(p, LowerArmR, -50f * back * (1f - fling) * k);
            Turn(p, Chest, 0f, ((-30f * back) + (45f * fling)) * k);
            Turn(p, Spine, 18f * fling * k);
            Turn(p, UpperArmL, -50f * k, 0f, -15f);
        }),
        new("Haul", 0.8f, true, (p, t) =>
        {
            // Hand over hand.
            var s = Wave(t, 0.8f);
            // The arms take s with opposite signs: at s = 1 the right is pulled in at -40 with its
            // elbow at -80, while the left reaches to -100 with a straight elbow.
            Turn(p, UpperArmR, -70f + (30f * s), 0f, 5f);
            Turn(p, LowerArmR, -40f - (40f * s));
            Turn(p, UpperArmL, -70f - (30f * s), 0f, -5f);
            Turn(p, LowerArmL, -40f + (40f * s));
            Turn(p, Spine, -12f);
            Turn(p, Chest, 0f, 8f * s);
        }),
    ];

    /// <summary>The code's clip: code 1 is the first.</summary>
    public static AnimationClip For(int code) => All[code - 1];

    internal static Vector3 Unused => Vector3.Zero;
}
