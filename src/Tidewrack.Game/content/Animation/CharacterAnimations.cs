using Tidewrack.Engine.Animation;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// The castaways' state machine. The body layer picks, in this order, sleeping, climbing out, swimming, flying,
/// jumping, a dance (action codes 13 and up), turning on the spot, or walking and running; the action layer
/// plays the upper-body action of codes 1 to 12 over whatever the legs do. "move" and "turning" are worked out
/// from the stick and the camera's turn by <see cref="Player.CharacterRig"/>; the rest are the character's own
/// parameters. Shared by every character: the graph holds no state.
/// </summary>
public static class CharacterAnimations
{
    public const string Move = "move";
    public const string Turning = "turning";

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

        var toBody = new List<StateTransition>
        {
            new(null, "Sleep", [new("sleep", ConditionMode.IsTrue)]) { Duration = 0.5f },
            new(null, "Climb", [new("climb", ConditionMode.IsTrue)]) { Duration = 0.12f },
            new(null, "Swim", [new("water", ConditionMode.IsTrue)]) { Duration = 0.3f },
            new(null, "Fly", [new("fly", ConditionMode.IsTrue)]) { Duration = 0.2f },
            new(null, "Jump", [new("jump", ConditionMode.IsTrue)]) { Duration = 0.08f },
        };
        for (var code = DanceClips.First; code <= DanceClips.Last; code++)
        {
            toBody.Add(new(null, DanceName(code), [new("work", ConditionMode.Equal, code)]) { Duration = 0.25f });
        }

        // A dance button beyond the last dance plays the first.
        toBody.Add(new(null, DanceName(DanceClips.First), [new("work", ConditionMode.Greater, DanceClips.Last + 0.5f)]) { Duration = 0.25f });
        toBody.Add(new(null, "TurnLeft", [new(Turning, ConditionMode.Less, -0.5f)]) { Duration = 0.15f });
        toBody.Add(new(null, "TurnRight", [new(Turning, ConditionMode.Greater, 0.5f)]) { Duration = 0.15f });
        toBody.Add(new(null, "Locomotion",
        [
            new("sleep", ConditionMode.IsFalse), new("climb", ConditionMode.IsFalse), new("water", ConditionMode.IsFalse),
            new("fly", ConditionMode.IsFalse), new("jump", ConditionMode.IsFalse), new("work", ConditionMode.Less, DanceClips.First - 0.5f),
            new(Turning, ConditionMode.Equal, 0f),
        ]) { Duration = 0.2f });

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
                ["vertical"] = 0f, ["horizontal"] = 0f, ["work"] = 0f, ["turn"] = 0f, ["look"] = 0f, [Move] = 0f, [Turning] = 0f,
            },
            new Dictionary<string, bool> { ["jump"] = false, ["fly"] = false, ["water"] = false, ["climb"] = false, ["sleep"] = false });
    }

    public static string DanceName(int code) => "Dance" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string ActionName(int code) => "Action" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
