using Tidewrack.Engine.Animation;
using static Tidewrack.Game.Content.Animation.Moves;
using static Tidewrack.Game.Content.Models.SharkModel;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// The shark's state machine, chosen by "SharkState": 0 swims (a wave running from the head to the tail, each bone a
/// little later than the one before), 1 attacks (lunging at what it bites, the jaw snapping, the head shaking), 2 dies
/// (rolling belly up, the tail slowing to a stop). A second layer jerks the body aside while "hurt" is up. Shared by
/// every shark: the graph holds no state.
/// </summary>
public static class SharkAnimations
{
    public const string State = "SharkState";
    public const string Hurt = "hurt";

    public const float Swimming = 0f;
    public const float Attacking = 1f;
    public const float Dying = 2f;

    /// <summary>How far the whole body lunges forward at the height of a bite, and how far it draws back between.</summary>
    public const float LungeForward = 0.26f;
    public const float LungeBack = 0.2f;

    /// <summary>Seconds of one bite: the mouth leaves what it bites and comes back once in each.</summary>
    public const float BiteLength = 0.9f;

    public const float HurtLength = 0.45f;

    private const float SwimLength = 1.3f;

    public static AnimationClip Swim { get; } = new("SharkSwim", SwimLength, true, (p, t) =>
    {
        Bend(p, t, SwimLength, 1f);
        Turn(p, Jaw, 5f + (2f * Wave(t, SwimLength)));
    });

    public static AnimationClip Bite { get; } = new("SharkBite", BiteLength, true, (p, t) =>
    {
        Bend(p, t, BiteLength * 0.8f, 1.5f);

        // Forward to the bite and back out again: the mouth leaves the block and comes back each time.
        var lunge = MathF.Sin(MathF.Tau * t / BiteLength);
        var forward = lunge > 0f ? lunge * LungeForward : lunge * LungeBack;
        p.Move(Torso, new System.Numerics.Vector3(0f, 0.03f * lunge, forward));

        // The jaw drops as it draws back and snaps shut at the bite; the head tears from side to side.
        var open = Ease(t, 0.55f * BiteLength, 0.85f * BiteLength) + (1f - Ease(t, 0f, 0.22f * BiteLength));
        Turn(p, Jaw, 4f + (30f * Math.Clamp(open, 0f, 1f)));
        Turn(p, Head, -10f * MathF.Max(0f, lunge), 9f * Wave(t, BiteLength / 2f));
    });

    public static AnimationClip Die { get; } = new("SharkDie", 3f, false, (p, t) =>
    {
        var roll = Ease(t, 0f, 2.2f);
        Turn(p, Torso, 6f * roll, 0f, 172f * roll);
        var fade = 1f - Ease(t, 0f, 2.8f);
        Bend(p, t, 2.4f, 0.6f * fade);
        Turn(p, Jaw, 22f * roll);
    });

    public static AnimationClip Flinch { get; } = new("SharkFlinch", HurtLength, false, (p, t) =>
    {
        var jerk = MathF.Sin(MathF.PI * Math.Clamp(t / HurtLength, 0f, 1f));
        Turn(p, Torso, -6f * jerk, 18f * jerk, 10f * jerk);
        Turn(p, Head, 0f, -14f * jerk);
    });

    private static readonly Lazy<AnimationGraph> Built = new(Build);

    public static AnimationGraph Graph => Built.Value;

    /// <summary>The swimming wave: the head leads, each bone behind it turns later and further.</summary>
    private static void Bend(AnimationPose p, float t, float length, float strength)
    {
        Turn(p, Torso, 0f, 3f * strength * Wave(t, length));
        Turn(p, Head, 0f, -5f * strength * Wave(t, length, 0.6f));
        Turn(p, Mid, 0f, 8f * strength * Wave(t, length, -0.8f));
        Turn(p, Rear, 0f, 12f * strength * Wave(t, length, -1.6f));
        Turn(p, Tail, 0f, 17f * strength * Wave(t, length, -2.4f));
    }

    private static AnimationGraph Build()
    {
        var body = new List<AnimationState>
        {
            new("Swim") { Clip = Swim },
            new("Attack") { Clip = Bite },
            new("Die") { Clip = Die },
        };
        var toBody = new List<StateTransition>
        {
            new(null, "Die", [new(State, ConditionMode.Equal, Dying)]) { Duration = 0.4f },
            new(null, "Attack", [new(State, ConditionMode.Equal, Attacking)]) { Duration = 0.25f },
            new(null, "Swim", [new(State, ConditionMode.Equal, Swimming)]) { Duration = 0.5f },
        };
        var flinch = new List<AnimationState>
        {
            new("None") { Clip = AnimationClip.Still("None") },
            new("Flinch") { Clip = Flinch },
        };
        var toFlinch = new List<StateTransition>
        {
            new(null, "Flinch", [new(Hurt, ConditionMode.Greater, 0.5f)]) { Duration = 0.05f },
            new(null, "None", [new(Hurt, ConditionMode.Less, 0.5f)]) { Duration = 0.15f },
        };
        return new AnimationGraph(
            [
                new AnimationLayer("Body", body, toBody, "Swim"),
                new AnimationLayer("Hurt", flinch, toFlinch, "None") { Bones = new HashSet<string>(StringComparer.Ordinal) { Torso, Head } },
            ],
            new Dictionary<string, float> { [State] = Swimming, [Hurt] = 0f });
    }
}
