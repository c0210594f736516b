using Tidewrack.Engine.Animation;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// The castaways' state machine. The body layer picks, in this order, sleeping, climbing out, swimming, flying,
/// jumping, a dance (action codes 13 and up), turning on the spot, or walking and running; the action layer
/// plays the upper-body action of codes 1 to 12 over whatever the legs do. "move" (the gait) and "pose" (the body
/// layer's state) are worked out from the character's own parameters by <see cref="Player.CharacterRig"/> on every
/// peer alike. Shared by every character: the graph holds no state.
/// </summary>
public static class CharacterAnimations
{
    public const string Move = "move";
    public const string Pose = "pose";

    // The body's pose, in the order the body layer picks it; a dance's pose is its action code.
    public const float PoseLocomotion = 0f;
    public const float PoseSleep = -1f;
    public const float PoseClimb = -2f;
    public const float PoseSwim = -3f;
    public const float PoseFly = -4f;
    public const float PoseJump = -5f;
    public const float PoseTurnLeft = -6f;
    public const float PoseTurnRight = -7f;

    /// <summary>
    /// The body layer's state for the character's parameters: sleeping, climbing out, swimming, flying, jumping, a
    /// dance (codes 13 and up; one past the last plays the first), turning on the spot, or walking and running.
    /// </summary>
    public static float PoseOf(bool sleep, bool climb, bool water, bool fly, bool jump, float work, float turning)
    {
        if (sleep)
        {
            return PoseSleep;
        }

        if (climb)
        {
            return PoseClimb;
        }

        if (water)
        {
            return PoseSwim;
        }

        if (fly)
        {
            return PoseFly;
        }

        if (jump)
        {
            return PoseJump;
        }

        if (work >= DanceClips.First - 0.5f)
        {
            var code = (int)MathF.Round(work);
            return code >= DanceClips.First && code <= DanceClips.Last ? code : DanceClips.First;
        }

        return turning < -0.5f ? PoseTurnLeft : turning > 0.5f ? PoseTurnRight : PoseLocomotion;
    }

    private static readonly Lazy<AnimationGraph> Built = new(Build);

    public static AnimationGraph Graph => Built.Value;

    private static AnimationGraph Build()
    {
        var body = new List<AnimationState>
        {
            new("Locomotion")
            {
                BlendParameter = Move,
                BlendPoints = [new(-0.5f, BodyClips.WalkBack), new(0f, BodyClips.Idle), new(0.5f, BodyClips.Walk), new(1f, BodyClips.Run)],
            },
            new("TurnLeft") { Clip = BodyClips.TurnLeft },
            new("TurnRight") { Clip = BodyClips.TurnRight },
            new("Jump") { Clip = BodyClips.Jump },
            new("Fly") { Clip = BodyClips.Fly },
            new("Swim") { BlendParameter = Move, BlendPoints = [new(0f, BodyClips.Tread), new(0.5f, BodyClips.Swim)] },
            new("Climb") { Clip = BodyClips.Climb },
            new("Sleep") { Clip = BodyClips.Sleep },
        };
        for (var i = 0; i < DanceClips.All.Count; i++)
        {
            body.Add(new AnimationState(DanceName(DanceClips.First + i)) { Clip = DanceClips.All[i] });
        }

        // The pose is worked out in one place (the rig), so exactly one of these holds at a time.
        var toBody = new List<StateTransition>
        {
            new(null, "Sleep", [new(Pose, ConditionMode.Equal, PoseSleep)]) { Duration = 0.5f },
            new(null, "Climb", [new(Pose, ConditionMode.Equal, PoseClimb)]) { Duration = 0.12f },
            new(null, "Swim", [new(Pose, ConditionMode.Equal, PoseSwim)]) { Duration = 0.3f },
            new(null, "Fly", [new(Pose, ConditionMode.Equal, PoseFly)]) { Duration = 0.2f },
            new(null, "Jump", [new(Pose, ConditionMode.Equal, PoseJump)]) { Duration = 0.08f },
            new(null, "TurnLeft", [new(Pose, ConditionMode.Equal, PoseTurnLeft)]) { Duration = 0.15f },
            new(null, "TurnRight", [new(Pose, ConditionMode.Equal, PoseTurnRight)]) { Duration = 0.15f },
            new(null, "Locomotion", [new(Pose, ConditionMode.Equal, PoseLocomotion)]) { Duration = 0.2f },
        };
        for (var code = DanceClips.First; code <= DanceClips.Last; code++)
        {
            toBody.Add(new(null, DanceName(code), [new(Pose, ConditionMode.Equal, code)]) { Duration = 0.25f });
        }

        var actions = new List<AnimationState> { new("None") { Clip = AnimationClip.Still("None") } };
        var toAction = new List<StateTransition>();
        for (var code = 1; code <= ActionClips.All.Count; code++)
        {
            actions.Add(new AnimationState(ActionName(code)) { Clip = ActionClips.For(code) });
            toAction.Add(new(null, ActionName(code), [new("work", ConditionMode.Equal, code)]) { Duration = 0.1f });
        }

        toAction.Add(new(null, "None", [new("work", ConditionMode.Less, 0.5f)]) { Duration = 0.2f });
        toAction.Add(new(null, "None", [new("work", ConditionMode.Greater, ActionClips.All.Count + 0.5f)]) { Duration = 0.2f });

        return new AnimationGraph(
            [
                new AnimationLayer("Body", body, toBody, "Locomotion"),
                new AnimationLayer("Action", actions, toAction, "None") { Bones = ActionClips.Bones },
            ],
            new Dictionary<string, float>
            {
                ["vertical"] = 0f,
                ["horizontal"] = 0f,
                ["work"] = 0f,
                ["turn"] = 0f,
                ["look"] = 0f,
                [Move] = 0f,
                [Pose] = 0f,
            },
            new Dictionary<string, bool> { ["jump"] = false, ["fly"] = false, ["water"] = false, ["climb"] = false, ["sleep"] = false });
    }

    public static string DanceName(int code) => "Dance" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string ActionName(int code) => "Action" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
