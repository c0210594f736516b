using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The heads of the six hooks, the part that flies: a shank with an eye for the line and three prongs bent back,
/// pointing along +Z with the eye at the back, its middle at the origin. Better tiers are made of better stuff and a
/// little larger.
/// </summary>
public static class HookModels
{
    private static readonly (Colour Metal, Colour Line, float Size)[] Tiers =
    [
        (Palette.WoodDark, Palette.Rope, 1f),
        (Palette.Plastic, Palette.Rope, 1f),
        (Palette.Rust, Palette.Rope, 1.05f),
        (Palette.Iron, Palette.Rope, 1.1f),
        (Palette.Steel, Palette.Linen, 1.15f),
        (Palette.Gold, Palette.Linen, 1.2f),
    ];

    /// <summary>The head of tier 1 to 6.</summary>
    public static Func<Mesh> Head(int tier) => () =>
    {
        var (metal, line, size) = Tiers[tier - 1];
        var b = new MeshBuilder();
        var s = 0.9f * size;
        ModelKit.Rod(b, new Vector3(0, 0, -0.13f) * s, new Vector3(0, 0, 0.12f) * s, 0.018f * s, metal, 6);
        ModelKit.Disc(b, new Vector3(0, 0, -0.15f) * s, 0.03f * s, 0.018f * s, line, 8, new Vector3(0, 90f, 0));
        for (var i = 0; i < 3; i++)
        {
            var a = (i * MathF.Tau / 3f) + 0.5f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var bend = (new Vector3(0, 0, 0.05f) + (dir * 0.1f)) * s;
            ModelKit.Rod(b, new Vector3(0, 0, 0.12f) * s, bend + (new Vector3(0, 0, 0.05f) * s), 0.015f * s, metal, 5);
            ModelKit.Taper(b, bend + (new Vector3(0, 0, 0.05f) * s), bend - (new Vector3(0, 0, 0.05f) * s) + (dir * 0.015f * s), 0.015f * s, 0.003f * s, metal, 5);
        }

        return b.Build("HookHead" + tier.ToString(System.Globalization.CultureInfo.InvariantCulture));
    };
}
