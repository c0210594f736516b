/*
 * Draws sharks in a child process and checks them by counting pixels in the returned pictures.
 * Poses and AtSea are scenes: the tests pass their names to WindowPicture, which runs them in that
 * process, so a scene learns of its test only through args. One test looks for back and belly
 * colours in fixed columns with Count. The other compares whole pictures with Changed, which needs
 * pictures of the same size.
 */
using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>The shark as it swims, bites and dies, and its fin over the sea.</summary>
public sealed class SharkWindowTests
{
    private static readonly Colour Backdrop = new(0.13f, 0.15f, 0.17f);

    /// <summary>Three sharks seen from above and the side: swimming, biting, dying (args[0] "side" turns the view).</summary>
    internal static void Poses(GameRuntime rt, string[] args)
    {
        var side = args is ["side"];
        rt.Drawing.Settings.Fog.Enabled = false;
        var camera = rt.CreateObject("camera").Add<Camera>();
        // Both views look at the origin, since the next line turns the camera along the negated
        // position.
        camera.Transform.Position = side ? new Vector3(0f, 0.6f, -9f) : new Vector3(0f, 8f, -5f);
        camera.Transform.Rotation = Tidewrack.Engine.Maths.MathUtil.LookRotation(Vector3.Normalize(-camera.Transform.Position), Vector3.UnitY);
        camera.FieldOfView = 40f;
        camera.Clear = ClearMode.Colour;
        camera.Background = Backdrop;
        rt.CreateObject("sun").Add<DirectionalLight>().ShineAlong(new Vector3(0.4f, -0.7f, 0.6f));
        float[] states = [SharkAnimations.Swimming, SharkAnimations.Attacking, SharkAnimations.Dying];
        for (var i = 0; i < states.Length; i++)
        {
            var holder = rt.CreateObject("Shark " + i);
            // The sharks stand at x = -2.2, 0 and 2.2, in the order of the states array, so
            // swimming is on the left and dying on the right.
            holder.Transform.Position = new Vector3((i - 1) * 2.2f, 0f, 0f);
            holder.Transform.EulerAngles = new Vector3(0f, side ? 90f : 0f, 0f);
            var parts = SharkModel.Build(rt, holder.Transform);
            var animator = parts.Root.Add(new ModelAnimator { Graph = SharkAnimations.Graph });
            animator.SetFloat(SharkAnimations.State, states[i]);
        }
    }

    /// <summary>A shark at roaming depth beside a floor block, seen from a castaway's height (args[0]: its depth).</summary>
    internal static void AtSea(GameRuntime rt, string[] args)
    {
        var depth = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : -0.2f;
        var camera = Tidewrack.Game.Sea.SeaView.Build(rt);
        // The view is fixed and does not follow the depth, so pictures taken at different depths
        // differ by the shark.
        camera.Target = new Vector3(0f, -0.2f, 0f);
        camera.Distance = 7f;
        camera.Pitch = 18f;
        camera.Yaw = 30f;
        Tidewrack.Game.Sea.SeaScenery.BuildSurfaces(rt);
        var holder = rt.CreateObject("Shark");
        holder.Transform.Position = new Vector3(0f, depth, 0f);
        holder.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        var parts = SharkModel.Build(rt, holder.Transform);
        parts.Root.Add(new ModelAnimator { Graph = SharkAnimations.Graph });
    }

    [DisplayFact]
    public async Task The_shark_swims_slate_backed_and_dead_rolls_its_pale_belly_up()
    {
        // The copy is made before the asserts run, so a failing test still leaves a picture to
        // look at.
        var keep = Path.Combine(AppContext.BaseDirectory, "shark-poses.png");
        var picture = (await WindowPicture.ShootAsync<SharkWindowTests>(nameof(Poses), 960, 540, frames: 150, keepAs: keep)).Picture;

        // Seen from above: the swimming shark (left) shows its back, the dead one (right) its belly.
        int Pale(int from, int to) => Count(picture, from, to, (r, g, b) => r > 200 && g > 200 && b > 195);
        // The backdrop, about (33, 38, 43), counts as neither colour: its blue leads red by only
        // 10 and is below 80.
        int Slate(int from, int to) => Count(picture, from, to, (r, g, b) => b > r + 15 && b > 80 && r < 150);
        // Columns 200 to 399 and 560 to 759 lie on either side of the middle at 480, so the biting
        // shark's centre is in neither.
        Assert.True(Slate(200, 400) > 3000, $"the swimming shark shows {Slate(200, 400)} slate pixels");
        Assert.True(Pale(200, 400) < 200, $"the swimming shark shows {Pale(200, 400)} pale pixels");
        Assert.True(Pale(560, 760) > 3000, $"the dead shark shows {Pale(560, 760)} pale pixels");
    }

    [DisplayFact]
    public async Task At_roaming_depth_the_fin_and_back_cut_the_surface_and_diving_the_shark_is_gone_under_it()
    {
        var roaming = await WindowPicture.TakeAsync<SharkWindowTests>(nameof(AtSea), 640, 360, frames: 30, "-0.2");
        var diving = await WindowPicture.TakeAsync<SharkWindowTests>(nameof(AtSea), 640, 360, frames: 30, "-1");
        // At depth -6 the picture serves as the empty sea that the other two are compared with;
        // the frame count is equal so that the sea has run equally long.
        var deep = await WindowPicture.TakeAsync<SharkWindowTests>(nameof(AtSea), 640, 360, frames: 30, "-6");
        Assert.True(Changed(roaming, deep) > 400, $"{Changed(roaming, deep)} pixels show the roaming shark");
        Assert.True(Changed(diving, deep) < 40, $"{Changed(diving, deep)} pixels show the diving shark");
    }

    /// <summary>
    /// Counts over the full height, with the column from included and to left out.
    /// </summary>
    private static int Count(PngImage picture, int from, int to, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = from; x < to; x++)
            {
                var (r, g, b) = picture[x, y];
                n += match(r, g, b) ? 1 : 0;
            }
        }

        return n;
    }

    private static int Changed(PngImage a, PngImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                // The three channel differences are added before the test: 14 + 14 + 14 = 42
                // counts as changed, 13 + 13 + 13 = 39 does not.
                n += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40 ? 1 : 0;
            }
        }

        return n;
    }
}
