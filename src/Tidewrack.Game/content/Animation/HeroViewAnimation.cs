using System.Numerics;
using Tidewrack.Engine.Animation;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// The lobby's hero view as a state machine with one float, "Blend": -1 looks at the woman, 1 at the man, 0 at
/// both. It moves two bones of the view rig: the eye (where the camera stands) and the focus (what it looks at;
/// its scale is the size of what must stay in view). The stage puts the woman left of the man, both facing -Z.
/// </summary>
public static class HeroViewAnimation
{
    public const string Blend = "Blend";
    public const string Eye = "Eye";
    public const string Focus = "Focus";

    // Authored places of the view for each end of the blend and the middle (the rig stands at the deck's centre).
    public static readonly Vector3 WomanEye = new(-0.7f, 1.45f, -3.1f);
    public static readonly Vector3 WomanFocus = new(-1.1f, 0.95f, 0f);
    public static readonly Vector3 MiddleEye = new(0f, 1.75f, -5.6f);
    public static readonly Vector3 MiddleFocus = new(0f, 0.95f, 0f);
    public static readonly Vector3 ManEye = new(0.7f, 1.45f, -3.1f);
    public static readonly Vector3 ManFocus = new(1.1f, 0.95f, 0f);

    /// <summary>Width and height kept in view: one hero, or both side by side.</summary>
    public static readonly Vector3 OneHero = new(0.9f, 2.05f, 1f);
    public static readonly Vector3 BothHeroes = new(3.4f, 2.05f, 1f);

    private static readonly Lazy<AnimationGraph> Built = new(Build);

    public static AnimationGraph Graph => Built.Value;

    private static AnimationClip View(string name, Vector3 eye, Vector3 focus, Vector3 size) => new(name, 1f, true, (p, _) =>
    {
        p.Move(Eye, eye);
        p.Move(Focus, focus);
        p.Scale(Focus, size);
    });

    private static AnimationGraph Build()
    {
        var choose = new AnimationState("Choose")
        {
            BlendParameter = Blend,
            BlendPoints =
            [
                new(-1f, View("Woman", WomanEye, WomanFocus, OneHero)),
                new(0f, View("Both", MiddleEye, MiddleFocus, BothHeroes)),
                new(1f, View("Man", ManEye, ManFocus, OneHero)),
            ],
        };
        return new AnimationGraph(
            [new AnimationLayer("View", [choose], [], "Choose")],
            new Dictionary<string, float> { [Blend] = 0f });
    }
}
