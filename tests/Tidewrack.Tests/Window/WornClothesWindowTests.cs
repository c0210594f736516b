/*
 * Photographs four castaways twice in child processes, once bare and once dressed, and compares
 * the two pictures. The Castaways scene reads its figures from the same table the test loops over,
 * and args[0] decides whether they are dressed. The test then counts changed pixels for each
 * figure in four bands of height, so a garment that does not show up leaves its band unchanged.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Content.Models;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>The clothes worn on both bodies, each on the part of the body it belongs to.</summary>
public sealed class WornClothesWindowTests
{
    private static readonly Colour Backdrop = new(0.13f, 0.15f, 0.17f);

    /// <summary>Four castaways side by side: his two outfits, then hers; null for one left in the default clothes.</summary>
    private static readonly (bool Man, string[]? Outfit)[] Figures =
    [
        (true, ["CaptainCap", "EyePatch", "Coat", "Cape", "CargoPants", "SeaBoots"]),
        (true, ["Hat", "Glasses", "Shirt", "Backpack", "Pants", "Boots"]),
        (false, ["SunHat", "Goggles", "SailorShirt", "Basket", "LeafSkirt", "Sandals"]),
        (false, ["Helmet", "Vest", "Pants", "Boots"]),
    ];

    /// <summary>The four figures, dressed when args[0] is "dressed".</summary>
    internal static void Castaways(GameRuntime rt, string[] args)
    {
        // Only the single argument "dressed" dresses them; the test's "bare" is just another word.
        var dressed = args is ["dressed"];
        rt.Drawing.Settings.Fog.Enabled = false;
        var camera = rt.CreateObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.1f, -4.6f);
        camera.FieldOfView = 40f;
        camera.Clear = ClearMode.Colour;
        camera.Background = Backdrop;
        rt.CreateObject("sun").Add<DirectionalLight>().ShineAlong(new Vector3(0.4f, -0.7f, 0.6f));
        for (var i = 0; i < Figures.Length; i++)
        {
            var (man, outfit) = Figures[i];
            var holder = rt.CreateObject("Figure " + i);
            // The offset of 1.5 centres the row: x = -1.425, -0.475, 0.475 and 1.425.
            holder.Transform.Position = new Vector3((i - 1.5f) * 0.95f, 0f, 0f);
            holder.Transform.EulerAngles = new Vector3(0f, i % 2 == 0 ? 160f : 200f, 0f);
            var parts = CharacterModel.Build(rt, holder.Transform, man);
            // Hidden in both pictures, so it adds nothing to the difference.
            parts.Tools.floatChild.SetActive(false);
            foreach (var name in dressed ? outfit ?? [] : [])
            {
                // Single throws on a name that is missing or occurs twice, so a misspelt garment
                // is not silently left off.
                parts.Clothes.Single(c => c.Name == name).SetActive(true);
            }

            if (dressed)
            {
                // What the clothes replace, as the character's clothes component hides it.
                parts.DefaultTrousers?.SetActive(false);
                // A part may be null, and is then passed over.
                parts.DefaultTop?.SetActive(false);
                parts.DefaultShorts?.SetActive(false);
                parts.DefaultHair?.SetActive(false);
            }
        }
    }

    [DisplayFact]
    public async Task Worn_clothes_change_each_body_at_the_head_the_chest_the_legs_and_the_feet()
    {
        var keep = Path.Combine(AppContext.BaseDirectory, "worn-clothes.png");
        var bare = await WindowPicture.TakeAsync<WornClothesWindowTests>(nameof(Castaways), 960, 540, frames: 12, args: "bare");
        // Size and frame count must equal those of the bare picture, since pixels are compared one
        // to one.
        var dressed = (await WindowPicture.ShootAsync<WornClothesWindowTests>(nameof(Castaways), 960, 540, frames: 12, keepAs: keep, args: "dressed")).Picture;

        // Bands of the picture from the top: head, chest, legs, feet; each figure a column of its own.
        (string Part, int Top, int Height)[] bands = [("head", 125, 60), ("chest", 190, 70), ("legs", 300, 110), ("feet", 425, 35)];
        // Failures are gathered instead of stopping at the first, so one run names every band that
        // stayed the same.
        var unchanged = new List<string>();
        for (var i = 0; i < Figures.Length; i++)
        {
            // The cast drops the fraction: figure 0 gives 480 - 307 - 70 = 103, and the others
            // 308, 512 and 717. At 140 wide the columns do not overlap.
            var left = 480 + (int)((i - 1.5f) * 205f) - 70;
            foreach (var (part, top, height) in bands)
            {
                var changed = 0;
                for (var y = top; y < top + height; y++)
                {
                    for (var x = left; x < left + 140; x++)
                    {
                        var (a, b) = (bare[x, y], dressed[x, y]);
                        // Adds the channel differences, so slight shading changes up to a sum of
                        // 40 are ignored.
                        changed += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40 ? 1 : 0;
                    }
                }

                // The smallest band, the feet, holds 140 x 35 = 4900 pixels, so 150 is about 3
                // percent of it.
                if (changed < 150)
                {
                    unchanged.Add($"figure {i}: {part} ({changed})");
                }
            }
        }

        Assert.Empty(unchanged);
    }
}
