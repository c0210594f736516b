/*
 * Builds a castaway as a tree of bone objects with meshes on them, and lists its default clothes,
 * wearable clothes and tools in a CharacterParts. Build walks the Skeleton table to create the
 * bones, paints the bare body on them, then adds clothes as separate objects so they can be shown
 * and hidden without touching the body mesh. Piece puts one garment mesh on a bone and Group ties
 * such pieces to one switchable object. RestPose adds up the same Skeleton table without creating
 * objects, so the item pictures in ClothingModels line up with the real body.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The two castaways, built from low-poly parts on a skeleton of named bones (the animation moves the bones).
/// The root stands at the feet and faces +Z; +X is the character's right. Each bone's parts are merged into one
/// mesh painted through its vertices. Clothes that come off are groups (<see cref="ClothGroup"/>) whose parts ride
/// on several bones; tools are children of the right hand.
/// </summary>
public static class CharacterModel
{
    /// <summary>
    /// Each of these names serves as the bone object's name, its key in the bones dictionary and
    /// the bone a clothing piece asks for. A name without a row in Skeleton makes the lookups in
    /// Build and RestPose throw.
    /// </summary>
    public const string Stride = "Stride";
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Look = "Look";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>
    /// Every mesh made by Paint uses this one material, clothes included. The colours come from the
    /// vertices, and a body's skin colour is p.Skin, not this field.
    /// </summary>
    private static readonly Material Skin = new("Character", Colour.White);

    /// <summary>Builds the man (<paramref name="man"/>) or the woman under <paramref name="parent"/>.</summary>
    public static CharacterParts Build(GameRuntime runtime, Transform parent, bool man)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject(man ? "Man" : "Woman", parent);
        var p = new BodyProportions(man);
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // The table must list parents before children, because each parent is looked up among the
        // bones already made. A row placed too early fails with a missing key.
        foreach (var (name, under, at) in Skeleton(p))
        {
            var bone = runtime.CreateObject(name, under is null ? root.Transform : bones[under].Transform);
            bone.Transform.LocalPosition = at;
            bones[name] = bone;
        }

        var hips = bones[Hips];
        var spine = bones[Spine];
        var chest = bones[Chest];
        var neck = bones[Neck];
        var head = bones[Head];
        var (upperArmL, lowerArmL, handL) = (bones[UpperArmL], bones[LowerArmL], bones[HandL]);
        var (upperArmR, lowerArmR, handR) = (bones[UpperArmR], bones[LowerArmR], bones[HandR]);
        var (upperLegL, lowerLegL, footL) = (bones[UpperLegL], bones[LowerLegL], bones[FootL]);
        var (upperLegR, lowerLegR, footR) = (bones[UpperLegR], bones[LowerLegR], bones[FootR]);

        // The body itself.
        Paint(hips, b =>
        {
            ModelKit.Box(b, new Vector3(0, 0.02f, 0), new Vector3(p.HipWidth * 3.3f, 0.2f, 0.2f), man ? Palette.DenimDark : Palette.Teal);
        });
        // Spans y = -0.01 to 0.21 on the spine bone. The chest bone stands at 0.2 and its box
        // starts there, so the two overlap by 0.01 and leave no slit at the waist.
        Paint(spine, b => ModelKit.Box(b, new Vector3(0, 0.1f, 0), new Vector3(p.Waist, 0.22f, 0.17f), p.Skin));
        Paint(chest, b =>
        {
            ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, 0), new Vector3(p.ChestWidth, p.ChestHeight, 0.21f), p.Skin);
            // The shoulder balls sit 0.02 inside and 0.01 above the upper arm bones, well within
            // their 0.07 radius, so they cover the joint while an arm swings.
            ModelKit.Ball(b, new Vector3(-p.Shoulder + 0.02f, p.ChestHeight - 0.04f, 0), 0.07f, p.Skin);
            ModelKit.Ball(b, new Vector3(p.Shoulder - 0.02f, p.ChestHeight - 0.04f, 0), 0.07f, p.Skin);
            if (!man)
            {
                // A swimsuit top under the default one, so taking a top off never leaves her bare.
                ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.62f, 0.005f), new Vector3(p.ChestWidth + 0.012f, 0.1f, 0.222f), Palette.Teal);
            }
        });
        Paint(neck, b => ModelKit.Rod(b, new Vector3(0, -0.02f, 0), new Vector3(0, 0.09f, 0), 0.05f, p.Skin));
        Paint(head, b => HeadParts(b, man, p.Skin));
        foreach (var (upper, lower, hand) in new[] { (upperArmL, lowerArmL, handL), (upperArmR, lowerArmR, handR) })
        {
            // A limb hangs down -Y from its bone and is as long as the offset Skeleton gives the
            // next one, so it ends at the next joint. Both arm tapers have radius Arm * 0.85 at
            // the elbow, which hides the seam.
            Paint(upper, b => ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.UpperArm, 0), p.Arm, p.Arm * 0.85f, p.Skin));
            Paint(lower, b => ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.LowerArm, 0), p.Arm * 0.85f, p.Arm * 0.7f, p.Skin));
            Paint(hand, b =>
            {
                ModelKit.Box(b, new Vector3(0, -0.05f, 0.005f), new Vector3(0.05f, 0.1f, 0.085f), p.Skin);
                // The smaller box goes on the side facing the body: -X for the right hand, which
                // hangs at +X, and +X for the left.
                ModelKit.Box(b, new Vector3(hand == handR ? -0.03f : 0.03f, -0.04f, 0.03f), new Vector3(0.025f, 0.06f, 0.025f), p.Skin);
            });
        }

        foreach (var (upper, lower, foot) in new[] { (upperLegL, lowerLegL, footL), (upperLegR, lowerLegR, footR) })
        {
            Paint(upper, b => ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.Thigh, 0), p.Leg, p.Leg * 0.75f, p.Skin));
            Paint(lower, b => ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.Shin, 0), p.Leg * 0.7f, p.Leg * 0.55f, p.Skin));
            // The sole is 0.07 below the foot bone, which puts it at HipHeight - 0.12 - Thigh -
            // Shin in the model. Changing a leg length without HipHeight therefore lifts the feet
            // off the root's level or sinks them below it.
            Paint(foot, b => ModelKit.Box(b, new Vector3(0, -0.035f, 0.05f), new Vector3(0.09f, 0.07f, 0.22f), p.Skin));
        }

        var parts = new CharacterParts(root, bones);

        // Default clothes: the man's trousers; the woman's top, shorts and hair.
        if (man)
        {
            // Only the man gets DefaultTrousers, and only the woman gets the top, shorts and hair.
            // The other body's properties stay null, so users of CharacterParts have to check
            // them.
            parts.DefaultTrousers = Group(runtime, root, "Trousers", true,
                Piece(hips, "Trousers", b => ModelKit.Box(b, new Vector3(0, 0.03f, 0), new Vector3(p.HipWidth * 3.5f, 0.23f, 0.22f), Palette.Khaki)),
                Piece(upperLegL, "Trousers", b => Trouser(b, p.Thigh, p.Leg)),
                Piece(upperLegR, "Trousers", b => Trouser(b, p.Thigh, p.Leg)),
                Piece(lowerLegL, "Trousers", b => RolledShin(b, p.Leg)),
                Piece(lowerLegR, "Trousers", b => RolledShin(b, p.Leg)));
        }
        else
        {
            parts.DefaultTop = Group(runtime, root, "Top", true,
                Piece(chest, "Top", b =>
                {
                    ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.6f, 0.004f), new Vector3(p.ChestWidth + 0.02f, 0.16f, 0.23f), Palette.Coral);
                    ModelKit.Box(b, new Vector3(-p.ChestWidth * 0.3f, p.ChestHeight * 0.88f, 0), new Vector3(0.03f, 0.1f, 0.2f), Palette.Coral);
                    ModelKit.Box(b, new Vector3(p.ChestWidth * 0.3f, p.ChestHeight * 0.88f, 0), new Vector3(0.03f, 0.1f, 0.2f), Palette.Coral);
                }));
            parts.DefaultShorts = Group(runtime, root, "Shorts", true,
                Piece(hips, "Shorts", b => ModelKit.Box(b, new Vector3(0, 0.03f, 0), new Vector3(p.HipWidth * 3.5f, 0.23f, 0.215f), Palette.Denim)),
                Piece(upperLegL, "Shorts", b => ModelKit.Taper(b, new Vector3(0, 0.02f, 0), new Vector3(0, -0.14f, 0), p.Leg * 1.12f, p.Leg * 1.05f, Palette.Denim)),
                Piece(upperLegR, "Shorts", b => ModelKit.Taper(b, new Vector3(0, 0.02f, 0), new Vector3(0, -0.14f, 0), p.Leg * 1.12f, p.Leg * 1.05f, Palette.Denim)));
            // Her hair is a group of its own rather than part of HeadParts, so a hat can replace
            // it. ClothingModels.For gives her hats their own smaller hair piece.
            parts.DefaultHair = Group(runtime, root, "Hair", true, Piece(head, "Hair", WomanHair));
        }

        foreach (var clothing in ClothingModels.For(man))
        {
            // All the clothes this body can wear are built now and start hidden, so wearing one is
            // only a matter of activating its group. Pieces kept out of the item picture, such as
            // backpack straps, are still built here. A piece naming an unknown bone throws.
            parts.Clothes.Add(Group(runtime, root, clothing.Name, false, [.. clothing.Pieces(p).Select(piece => Piece(bones[piece.Bone], clothing.Name, piece.Parts))]));
        }

        parts.Tools = ToolModels.Build(runtime, handR.Transform, root.Transform);
        return parts;
    }

    /// <summary>Every bone, its parent (none for the one under the model's root) and where it sits on its parent, parents first.</summary>
    internal static (string Name, string? Parent, Vector3 At)[] Skeleton(BodyProportions p) =>
    [
        (Stride, null, Vector3.Zero),
        (Hips, Stride, new Vector3(0, p.HipHeight, 0)),
        (Spine, Hips, new Vector3(0, 0.08f, 0)),
        (Chest, Spine, new Vector3(0, 0.2f, 0)),
        (Neck, Chest, new Vector3(0, p.ChestHeight, 0)),
        (Look, Neck, new Vector3(0, 0.07f, 0)),
        (Head, Look, Vector3.Zero),
        (UpperArmL, Chest, new Vector3(-p.Shoulder, p.ChestHeight - 0.05f, 0)),
        (LowerArmL, UpperArmL, new Vector3(0, -p.UpperArm, 0)),
        (HandL, LowerArmL, new Vector3(0, -p.LowerArm, 0)),
        (UpperArmR, Chest, new Vector3(p.Shoulder, p.ChestHeight - 0.05f, 0)),
        (LowerArmR, UpperArmR, new Vector3(0, -p.UpperArm, 0)),
        (HandR, LowerArmR, new Vector3(0, -p.LowerArm, 0)),
        (UpperLegL, Hips, new Vector3(-p.HipWidth, -0.05f, 0)),
        (LowerLegL, UpperLegL, new Vector3(0, -p.Thigh, 0)),
        (FootL, LowerLegL, new Vector3(0, -p.Shin, 0)),
        (UpperLegR, Hips, new Vector3(p.HipWidth, -0.05f, 0)),
        (LowerLegR, UpperLegR, new Vector3(0, -p.Thigh, 0)),
        (FootR, LowerLegR, new Vector3(0, -p.Shin, 0)),
    ];

    /// <summary>Where each bone stands in the model when nothing moves it.</summary>
    internal static Dictionary<string, Vector3> RestPose(BodyProportions p)
    {
        var at = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var (name, parent, local) in Skeleton(p))
        {
            // Plain addition is enough because the skeleton has offsets and no rotations, and it
            // too relies on parents coming first. The head, for example, comes out at HipHeight +
            // 0.08 + 0.2 + ChestHeight + 0.07.
            at[name] = (parent is null ? Vector3.Zero : at[parent]) + local;
        }

        return at;
    }

    /// <summary>Gives a bone its merged parts.</summary>
    private static void Paint(SceneObject bone, Action<MeshBuilder> parts)
    {
        // The callback runs at once and draws in the object's own space. Each call adds another
        // MeshDrawer, so an object should be painted only once.
        var b = new MeshBuilder();
        parts(b);
        bone.Add(new MeshDrawer()).Set(b.Build(bone.Name), Skin);
    }

    /// <summary>
    /// Makes a child of the bone instead of adding to the bone's mesh, so the garment follows the
    /// bone yet can be switched off alone.
    /// </summary>
    private static SceneObject Piece(SceneObject bone, string name, Action<MeshBuilder> parts)
    {
        var o = bone.Runtime.CreateObject(name, bone.Transform);
        Paint(o, parts);
        return o;
    }

    /// <summary>
    /// The group object hangs on the root while its pieces hang on bones, so switching the group
    /// does not reach them through the hierarchy. ClothGroup passes the change on, and needs its
    /// parts list filled before it is enabled or disabled.
    /// </summary>
    private static SceneObject Group(GameRuntime runtime, SceneObject root, string name, bool shown, params SceneObject[] pieces)
    {
        var g = runtime.CreateObject(name, root.Transform);
        g.Add(new ClothGroup { parts = [.. pieces] });
        g.SetActive(shown);
        foreach (var piece in pieces)
        {
            // Sets the starting state directly, so it does not depend on ClothGroup's callbacks
            // having run during the build.
            piece.SetActive(shown);
        }

        return g;
    }

    /// <summary>
    /// Starts 0.03 above the hip joint and ends 0.02 below the knee, so the cloth still overlaps
    /// its neighbours when the leg bends.
    /// </summary>
    private static void Trouser(MeshBuilder b, float thigh, float leg) =>
        ModelKit.Taper(b, new Vector3(0, 0.03f, 0), new Vector3(0, -thigh - 0.02f, 0), leg * 1.15f, leg * 0.92f, Palette.Khaki);

    private static void RolledShin(MeshBuilder b, float leg)
    {
        // The lengths are fixed, not scaled to the shin. The leg ends at -0.18 and the wider cuff
        // starts at -0.17, so the two overlap by 0.01.
        ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -0.18f, 0), leg * 0.86f, leg * 0.8f, Palette.Khaki);
        ModelKit.Taper(b, new Vector3(0, -0.17f, 0), new Vector3(0, -0.22f, 0), leg * 0.9f, leg * 0.9f, Palette.KhakiDark);
    }

    private static void HeadParts(MeshBuilder b, bool man, Colour skin)
    {
        ModelKit.Ball(b, new Vector3(0, 0.12f, 0.005f), new Vector3(man ? 0.105f : 0.098f, 0.128f, 0.118f), skin);
        ModelKit.Box(b, new Vector3(0, 0.03f, 0.04f), new Vector3(man ? 0.14f : 0.12f, 0.07f, 0.1f), skin);
        foreach (var x in (ReadOnlySpan<float>)[-0.038f, 0.038f])
        {
            // The eye is layered in depth: the white's front face is at z = 0.113 and the dark
            // box's at 0.117. Moving either by more than 0.004 can bury the dark box.
            ModelKit.Box(b, new Vector3(x, 0.135f, 0.108f), new Vector3(0.03f, 0.018f, 0.01f), Palette.EyeWhite);
            ModelKit.Box(b, new Vector3(x, 0.135f, 0.113f), new Vector3(0.014f, 0.016f, 0.008f), Palette.Eye);
            ModelKit.Box(b, new Vector3(x, 0.163f, 0.11f), new Vector3(0.036f, 0.008f, 0.012f), man ? Palette.HairDark : Palette.HairAuburn);
            // The eye offset times 2.75 gives about 0.105, which is the side of the skull, so this
            // makes the ears in the same mirrored loop.
            ModelKit.Ball(b, new Vector3(x * 2.75f, 0.115f, 0f), new Vector3(0.012f, 0.026f, 0.02f), skin);
        }

        ModelKit.Box(b, new Vector3(0, 0.1f, 0.12f), new Vector3(0.022f, 0.045f, 0.03f), skin);
        ModelKit.Box(b, new Vector3(0, 0.058f, 0.108f), new Vector3(0.045f, 0.012f, 0.012f), Palette.Lips);
        if (man)
        {
            // Short dark hair and a few days of beard.
            ModelKit.Ball(b, new Vector3(0, 0.17f, -0.012f), new Vector3(0.112f, 0.095f, 0.118f), Palette.HairDark);
            // Its front is at z = 0.105, ahead of the jaw's 0.09 but behind the lips' 0.114, so
            // the beard covers the chin and leaves the mouth showing.
            ModelKit.Box(b, new Vector3(0, 0.035f, 0.075f), new Vector3(0.13f, 0.05f, 0.06f), new Colour(0.32f, 0.22f, 0.15f));
        }
    }

    private static void WomanHair(MeshBuilder b)
    {
        var hair = Palette.HairAuburn;
        ModelKit.Ball(b, new Vector3(0, 0.165f, -0.01f), new Vector3(0.108f, 0.1f, 0.12f), hair);
        // This box and the ponytail taper below have the same numbers in
        // ClothingModels.HairUnderHat. Change both together, or her hair will shift when she puts
        // on a hat.
        ModelKit.Box(b, new Vector3(0, 0.1f, -0.07f), new Vector3(0.2f, 0.14f, 0.08f), hair);
        ModelKit.Ball(b, new Vector3(0, 0.16f, -0.13f), new Vector3(0.045f, 0.045f, 0.045f), Palette.Coral);
        ModelKit.Taper(b, new Vector3(0, 0.15f, -0.14f), new Vector3(0, -0.03f, -0.18f), 0.045f, 0.02f, hair);
        ModelKit.Box(b, new Vector3(0, 0.205f, 0.07f), new Vector3(0.17f, 0.05f, 0.06f), hair, new Vector3(-20f, 0, 0));
    }

}
