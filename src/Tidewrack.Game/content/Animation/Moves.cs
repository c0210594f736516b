using System.Numerics;
using Tidewrack.Engine.Animation;
using static Tidewrack.Game.Content.Models.CharacterModel;

namespace Tidewrack.Game.Content.Animation;

/// <summary>
/// Small building blocks of the castaways' movements. Turns are Euler degrees about each bone's own axes: a
/// positive pitch swings a hanging limb backward and tips the upright body forward; a positive roll takes the
/// right arm (or leg) out to the side and the left one in.
/// </summary>
internal static class Moves
{
    public static float Wave(float t, float length, float offset = 0f) => MathF.Sin((MathF.Tau * t / length) + offset);

    public static float Pulse(float t, float length, float offset = 0f) => 0.5f - (0.5f * MathF.Cos((MathF.Tau * t / length) + offset));

    /// <summary>0 to 1 over [a, b], smoothed at both ends.</summary>
    public static float Ease(float t, float a, float b)
    {
        var x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    public static void Turn(AnimationPose p, string bone, float pitch, float yaw = 0f, float roll = 0f) =>
        p.Rotate(bone, new Vector3(pitch, yaw, roll));

    /// <summary>Both arms out by <paramref name="roll"/> degrees, mirrored.</summary>
    public static void ArmsOut(AnimationPose p, float roll, float pitch = 0f)
    {
        Turn(p, UpperArmR, pitch, 0f, roll);
        Turn(p, UpperArmL, pitch, 0f, -roll);
    }

    public static void Elbows(AnimationPose p, float bendL, float bendR)
    {
        Turn(p, LowerArmL, -bendL);
        Turn(p, LowerArmR, -bendR);
    }

    public static void Knees(AnimationPose p, float bendL, float bendR)
    {
        Turn(p, LowerLegL, bendL);
        Turn(p, LowerLegR, bendR);
    }

    /// <summary>A step cycle: legs swing by <paramref name="swing"/>, knees fold on the way forward, arms swing against the legs.</summary>
    public static void Stride(AnimationPose p, float t, float length, float swing, float knee, float arm, float elbow, float bob, float lean)
    {
        var s = Wave(t, length);
        var c = MathF.Cos(MathF.Tau * t / length);
        Turn(p, UpperLegL, -swing * s);
        Turn(p, UpperLegR, swing * s);
        Knees(p, 4f + (knee * MathF.Max(0f, c)), 4f + (knee * MathF.Max(0f, -c)));
        Turn(p, FootL, -swing * 0.25f * s);
        Turn(p, FootR, swing * 0.25f * s);
        Turn(p, UpperArmL, arm * s, 0f, -5f);
        Turn(p, UpperArmR, -arm * s, 0f, 5f);
        Elbows(p, elbow + (elbow * 0.3f * s), elbow - (elbow * 0.3f * s));
        p.Move(Hips, new Vector3(0f, bob * (MathF.Abs(MathF.Cos(MathF.PI * 2f * t / length)) - 1f), 0f));
        Turn(p, Hips, 0f, 6f * s);
        Turn(p, Spine, lean * 0.5f, -5f * s);
        Turn(p, Chest, lean * 0.5f, -5f * s);
    }
}
