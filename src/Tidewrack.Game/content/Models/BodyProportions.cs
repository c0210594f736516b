using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Models;

/// <summary>How the two bodies differ, in metres: what the skeleton, the body and every piece of clothing are cut to.</summary>
internal readonly record struct BodyProportions(bool Man)
{
    public Colour Skin => Man ? Palette.SkinMan : Palette.SkinWoman;

    public float HipHeight => Man ? 0.98f : 0.94f;

    public float HipWidth => Man ? 0.1f : 0.095f;

    public float Waist => Man ? 0.3f : 0.25f;

    public float ChestWidth => Man ? 0.4f : 0.32f;

    public float ChestHeight => Man ? 0.3f : 0.27f;

    public float Shoulder => Man ? 0.23f : 0.19f;

    public float UpperArm => Man ? 0.28f : 0.26f;

    public float LowerArm => Man ? 0.25f : 0.23f;

    public float Arm => Man ? 0.052f : 0.042f;

    public float Thigh => Man ? 0.44f : 0.42f;

    public float Shin => Man ? 0.42f : 0.4f;

    public float Leg => Man ? 0.08f : 0.072f;
}
