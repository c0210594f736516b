using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// A low hammock for the raft: two driftwood A-frames at the ends of a 2 by 2 metre block with a canvas slung
/// between them at knee height. It stands on the deck at the block's origin, under where a sleeper lies; the hammock
/// runs along Z.
/// </summary>
public static class HammockModel
{
    public const float ClothHeight = 0.13f;

    /// <summary>
    /// How high above the block's origin a sleeper's feet-point lies: the lying pose is made for a floor, and the
    /// canvas hangs at knee height, so without the lift the body would lie under it.
    /// </summary>
    public const float SleeperHeight = ClothHeight - 0.05f;
    public const float Length = 2.5f;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var half = Length / 2f;
        foreach (var z in (ReadOnlySpan<float>)[-half, half])
        {
            // An A-frame: two legs leaning together, a cross piece, a lashing.
            ModelKit.Rod(b, new Vector3(-0.45f, 0f, z), new Vector3(-0.05f, 0.73f, z), 0.04f, Palette.WoodDark);
            ModelKit.Rod(b, new Vector3(0.45f, 0f, z), new Vector3(0.05f, 0.73f, z), 0.04f, Palette.WoodDark);
            ModelKit.Rod(b, new Vector3(-0.3f, 0.25f, z), new Vector3(0.3f, 0.25f, z), 0.03f, Palette.Wood);
            ModelKit.Rod(b, new Vector3(0f, 0.63f, z - 0.06f), new Vector3(0f, 0.71f, z + 0.06f), 0.06f, Palette.Rope);
            ModelKit.Box(b, new Vector3(0, 0.02f, z), new Vector3(1.0f, 0.05f, 0.12f), Palette.WoodDark);
        }

        // Ropes from the frames' tops down to the canvas ends.
        const int segments = 10;
        var width = 0.82f;
        for (var i = 0; i < segments; i++)
        {
            var t0 = (i / (float)segments) - 0.5f;
            var t1 = ((i + 1) / (float)segments) - 0.5f;
            var z0 = t0 * 1.9f;
            var z1 = t1 * 1.9f;
            var y0 = Sag(t0);
            var y1 = Sag(t1);
            var mid = new Vector3(0, (y0 + y1) / 2f, (z0 + z1) / 2f);
            var pitch = -MathF.Atan2(y1 - y0, z1 - z0) * 180f / MathF.PI;
            var shade = i % 2 == 0 ? Palette.Canvas : Palette.Linen;
            ModelKit.Box(b, mid, new Vector3(width, 0.03f, (z1 - z0) + 0.01f), shade, new Vector3(pitch, 0, 0));
            ModelKit.Box(b, mid + new Vector3(-width / 2f, 0.03f, 0), new Vector3(0.04f, 0.06f, (z1 - z0) + 0.01f), Palette.Coral, new Vector3(pitch, 0, 0));
            ModelKit.Box(b, mid + new Vector3(width / 2f, 0.03f, 0), new Vector3(0.04f, 0.06f, (z1 - z0) + 0.01f), Palette.Coral, new Vector3(pitch, 0, 0));
        }

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var end = new Vector3(0, Sag(0.5f * side), 0.95f * side);
            var top = new Vector3(0, 0.68f, half * side);
            ModelKit.Rod(b, end + new Vector3(-width / 2f, 0, 0), top, 0.012f, Palette.Rope, 4);
            ModelKit.Rod(b, end + new Vector3(width / 2f, 0, 0), top, 0.012f, Palette.Rope, 4);
            ModelKit.Rod(b, end, top, 0.012f, Palette.Rope, 4);
        }

        // A rolled pillow at the head end.
        ModelKit.Rod(b, new Vector3(-0.3f, Sag(-0.38f) + 0.07f, -0.75f), new Vector3(0.3f, Sag(-0.38f) + 0.07f, -0.75f), 0.07f, Palette.Linen, 8);
        return b.Build("Hammock");
    }

    /// <summary>The canvas's height along its length (t from -0.5 to 0.5): lowest in the middle.</summary>
    public static float Sag(float t) => ClothHeight + (0.9f * t * t);
}
