using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The tools a castaway holds, each an object in the right hand, hidden until shown: the grip at the object's
/// origin, the tool pointing along +Z. Better tiers of a tool are made of better stuff (stone, iron, steel).
/// The fishing float rides under the model's root, out on the water, with the line from the rod's tip.
/// </summary>
public static class ToolModels
{
    private static readonly Material Painted = new("Tools", Colour.White);
    private static readonly Material Glow = new("Flame", Colour.White) { Shader = ShaderKind.Unlit };

    /// <summary>The hand tools as items, for their icons.</summary>
    public static IEnumerable<ItemModel> ItemModels => [];

    public static HandTools Build(GameRuntime runtime, Transform hand, Transform modelRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = new HandTools
        {
            hammer1 = Tool(runtime, hand, "Hammer1", b => Hammer(b, Palette.Wood, Palette.Stone, Palette.Rope, 0.055f)),
            hammer2 = Tool(runtime, hand, "Hammer2", b => Hammer(b, Palette.Wood, Palette.Iron, Palette.Leather, 0.05f)),
            hammer3 = Tool(runtime, hand, "Hammer3", b => Hammer(b, Palette.Dark, Palette.Steel, Palette.Gold, 0.05f)),
            axe1 = Tool(runtime, hand, "Axe1", b => Axe(b, Palette.Wood, Palette.Stone, Palette.Rope, false)),
            axe2 = Tool(runtime, hand, "Axe2", b => Axe(b, Palette.Wood, Palette.Iron, Palette.Leather, false)),
            axe3 = Tool(runtime, hand, "Axe3", b => Axe(b, Palette.Dark, Palette.Steel, Palette.Gold, true)),
            torch1 = Torch(runtime, hand, "Torch1", Palette.Wood, Palette.Rope, 0.05f),
            torch2 = Torch(runtime, hand, "Torch2", Palette.WoodDark, Palette.Iron, 0.06f),
            torch3 = Torch(runtime, hand, "Torch3", Palette.Dark, Palette.Gold, 0.07f),
            spear1 = Tool(runtime, hand, "Spear1", b => Spear(b, Palette.WoodPale, Palette.WoodPale, 1)),
            spear2 = Tool(runtime, hand, "Spear2", b => Spear(b, Palette.Wood, Palette.Stone, 1)),
            spear3 = Tool(runtime, hand, "Spear3", b => Spear(b, Palette.Wood, Palette.Iron, 1)),
            spear4 = Tool(runtime, hand, "Spear4", b => Spear(b, Palette.Dark, Palette.Steel, 3)),
            rog = Rod(runtime, hand),
            crowbar = Tool(runtime, hand, "Crowbar", Crowbar),
            hook1 = Tool(runtime, hand, "Hook1", b => Hook(b, Palette.WoodDark, Palette.Rope)),
            hook2 = Tool(runtime, hand, "Hook2", b => Hook(b, Palette.Plastic, Palette.Rope)),
            hook3 = Tool(runtime, hand, "Hook3", b => Hook(b, Palette.Rust, Palette.Rope)),
            hook4 = Tool(runtime, hand, "Hook4", b => Hook(b, Palette.Iron, Palette.Rope)),
            hook5 = Tool(runtime, hand, "Hook5", b => Hook(b, Palette.Steel, Palette.Linen)),
            hook6 = Tool(runtime, hand, "Hook6", b => Hook(b, Palette.Gold, Palette.Linen)),
            pistol = Tool(runtime, hand, "Gun", Pistol),
        };

        // The float waits on the water some way ahead; the line runs from the rod's tip to it.
        t.@float = Part(runtime, modelRoot, "Float", Bobber);
        t.@float.Transform.LocalPosition = new Vector3(0.35f, -0.15f, 3.6f);
        t.@float.SetActive(false);
        var line = runtime.CreateObject("FloatChild", modelRoot);
        line.Add(new LineDrawer { Width = 0.008f, Colour = new Colour(0.95f, 0.95f, 0.9f) });
        line.Add(new FishingLine { tip = t.rog.FindChild("Tip")?.Transform, bobber = t.@float.Transform });
        line.SetActive(false);
        t.floatChild = line;
        return t;
    }

    private static SceneObject Tool(GameRuntime runtime, Transform hand, string name, Action<MeshBuilder> parts)
    {
        var o = Part(runtime, hand, name, parts);
        Hold(o);
        return o;
    }

    /// <summary>In the fist, tilted a little up.</summary>
    private static void Hold(SceneObject o)
    {
        o.Transform.LocalPosition = new Vector3(0f, -0.075f, 0.015f);
        o.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
        o.SetActive(false);
    }

    private static SceneObject Part(GameRuntime runtime, Transform parent, string name, Action<MeshBuilder> parts, Material? material = null)
    {
        var o = runtime.CreateObject(name, parent);
        var b = new MeshBuilder();
        parts(b);
        o.Add(new MeshDrawer()).Set(b.Build(name), material ?? Painted);
        return o;
    }

    private static void Hammer(MeshBuilder b, Colour handle, Colour head, Colour wrap, float size)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.07f), new Vector3(0, 0, 0.33f), 0.017f, handle);
        ModelKit.Box(b, new Vector3(0, 0.015f, 0.33f), new Vector3(size, size * 2.4f, size * 1.1f), head);
        ModelKit.Rod(b, new Vector3(0, 0, 0.29f), new Vector3(0, 0, 0.36f), 0.022f, wrap);
        ModelKit.Rod(b, new Vector3(0, 0, -0.06f), new Vector3(0, 0, 0.05f), 0.02f, wrap);
    }

    private static void Axe(MeshBuilder b, Colour handle, Colour blade, Colour wrap, bool twoBlades)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.07f), new Vector3(0, 0, 0.42f), 0.017f, handle);
        ModelKit.Box(b, new Vector3(0, 0.06f, 0.37f), new Vector3(0.014f, 0.1f, 0.08f), blade);
        ModelKit.Box(b, new Vector3(0, 0.115f, 0.37f), new Vector3(0.01f, 0.03f, 0.11f), blade);
        if (twoBlades)
        {
            ModelKit.Box(b, new Vector3(0, -0.06f, 0.37f), new Vector3(0.014f, 0.1f, 0.08f), blade);
            ModelKit.Box(b, new Vector3(0, -0.115f, 0.37f), new Vector3(0.01f, 0.03f, 0.11f), blade);
        }

        ModelKit.Rod(b, new Vector3(0, 0, 0.34f), new Vector3(0, 0, 0.4f), 0.022f, wrap);
    }

    private static SceneObject Torch(GameRuntime runtime, Transform hand, string name, Colour stick, Colour cup, float flame)
    {
        var o = Tool(runtime, hand, name, b =>
        {
            ModelKit.Taper(b, new Vector3(0, 0, -0.06f), new Vector3(0, 0.22f, 0.3f), 0.016f, 0.02f, stick);
            ModelKit.Taper(b, new Vector3(0, 0.19f, 0.26f), new Vector3(0, 0.26f, 0.35f), 0.03f, 0.042f, cup);
        });
        var fire = Part(runtime, o.Transform, "Flame", b =>
        {
            ModelKit.Ball(b, new Vector3(0, 0.3f, 0.37f), new Vector3(flame, flame * 1.6f, flame), Palette.Flame);
            ModelKit.Ball(b, new Vector3(0, 0.29f, 0.375f), new Vector3(flame * 0.55f, flame, flame * 0.55f), Palette.FlameCore);
        }, Glow);
        fire.Add(new Flicker());
        return o;
    }

    private static void Spear(MeshBuilder b, Colour shaft, Colour tip, int prongs)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.55f), new Vector3(0, 0, 0.95f), 0.016f, shaft);
        if (prongs == 1)
        {
            ModelKit.Taper(b, new Vector3(0, 0, 0.93f), new Vector3(0, 0, 1.12f), 0.024f, 0.001f, tip, 5);
            ModelKit.Rod(b, new Vector3(0, 0, 0.9f), new Vector3(0, 0, 0.96f), 0.021f, Palette.Rope);
            return;
        }

        ModelKit.Box(b, new Vector3(0, 0, 0.96f), new Vector3(0.14f, 0.015f, 0.02f), tip);
        foreach (var x in (ReadOnlySpan<float>)[-0.065f, 0f, 0.065f])
        {
            ModelKit.Taper(b, new Vector3(x, 0, 0.96f), new Vector3(x, 0, 1.1f), 0.01f, 0.001f, tip, 4);
        }
    }

    private static SceneObject Rod(GameRuntime runtime, Transform hand)
    {
        var o = Tool(runtime, hand, "Rog", b =>
        {
            ModelKit.Rod(b, new Vector3(0, 0, -0.2f), new Vector3(0, 0, 0.1f), 0.02f, Palette.Leather);
            ModelKit.Taper(b, new Vector3(0, 0, 0.1f), new Vector3(0, 0.75f, 1.45f), 0.014f, 0.004f, Palette.WoodPale, 5);
            ModelKit.Disc(b, new Vector3(0.035f, -0.02f, 0.02f), 0.035f, 0.02f, Palette.Iron, 8, new Vector3(0, 0, 90f));
        });
        var tip = runtime.CreateObject("Tip", o.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0.75f, 1.45f);
        return o;
    }

    private static void Crowbar(MeshBuilder b)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.48f), 0.013f, Palette.Red);
        ModelKit.Rod(b, new Vector3(0, 0, 0.48f), new Vector3(0, 0.05f, 0.55f), 0.013f, Palette.Red);
        ModelKit.Box(b, new Vector3(0, 0.07f, 0.56f), new Vector3(0.03f, 0.04f, 0.012f), Palette.Dark);
        ModelKit.Box(b, new Vector3(0, -0.01f, -0.13f), new Vector3(0.03f, 0.012f, 0.05f), Palette.Dark);
    }

    /// <summary>A coil of line in the fist and the three-pronged hook ahead of it.</summary>
    private static void Hook(MeshBuilder b, Colour metal, Colour line)
    {
        for (var i = 0; i < 3; i++)
        {
            ModelKit.Disc(b, new Vector3(0, 0, -0.02f + (i * 0.02f)), 0.055f - (i * 0.004f), 0.012f, line, 10, new Vector3(90f, 0, 0));
        }

        ModelKit.Rod(b, new Vector3(0, 0, 0.02f), new Vector3(0, 0, 0.2f), 0.008f, line, 4);
        ModelKit.Rod(b, new Vector3(0, 0, 0.2f), new Vector3(0, 0, 0.34f), 0.014f, metal);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var bend = new Vector3(0, 0, 0.3f) + (dir * 0.06f);
            ModelKit.Rod(b, new Vector3(0, 0, 0.33f), bend + new Vector3(0, 0, 0.04f), 0.01f, metal, 4);
            ModelKit.Taper(b, bend + new Vector3(0, 0, 0.04f), bend - new Vector3(0, 0, 0.03f) + (dir * 0.02f), 0.01f, 0.002f, metal, 4);
        }
    }

    private static void Pistol(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, -0.01f, 0.02f), new Vector3(0.03f, 0.1f, 0.045f), Palette.Dark, new Vector3(-15f, 0, 0));
        ModelKit.Box(b, new Vector3(0, 0.055f, 0.08f), new Vector3(0.032f, 0.045f, 0.2f), Palette.Iron);
        ModelKit.Box(b, new Vector3(0, 0.02f, 0.07f), new Vector3(0.012f, 0.03f, 0.03f), Palette.Dark);
        ModelKit.Rod(b, new Vector3(0, 0.06f, 0.17f), new Vector3(0, 0.06f, 0.2f), 0.008f, Palette.Dark);
    }

    private static void Bobber(MeshBuilder b)
    {
        ModelKit.Ball(b, new Vector3(0, 0.03f, 0), new Vector3(0.05f, 0.04f, 0.05f), Palette.Red);
        ModelKit.Ball(b, new Vector3(0, -0.01f, 0), new Vector3(0.05f, 0.04f, 0.05f), Palette.White);
        ModelKit.Rod(b, new Vector3(0, 0.05f, 0), new Vector3(0, 0.12f, 0), 0.006f, Palette.Red, 4);
    }
}
