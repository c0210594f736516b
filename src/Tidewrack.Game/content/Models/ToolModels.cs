using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The tools a castaway holds, each an object in the right hand, hidden until shown: the grip at the object's
/// origin, the tool pointing along +Z. Better tiers of a tool are made of better stuff (stone, iron, steel).
/// The fishing float hangs at the rod's tip, with the line drawn from there, until the rod throws it.
/// </summary>
public static class ToolModels
{
    private static readonly Material Painted = new("Tools", Colour.White);
    private static readonly Material Glow = new("Flame", Colour.White) { Shader = ShaderKind.Unlit };

    /// <summary>The shape of each hand tool by its item name (the hammers are tools but no items), grip at the origin, pointing along +Z.</summary>
    private static readonly (string Name, Action<MeshBuilder> Parts)[] Shapes =
    [
        ("Hammer1", b => Hammer(b, Palette.Wood, Palette.Stone, Palette.Rope, 0.055f)),
        ("Hammer2", b => Hammer(b, Palette.Wood, Palette.Iron, Palette.Leather, 0.05f)),
        ("Hammer3", b => Hammer(b, Palette.Dark, Palette.Steel, Palette.Gold, 0.05f)),
        ("Axe1", b => Axe(b, Palette.Wood, Palette.Stone, Palette.Rope, false)),
        ("Axe2", b => Axe(b, Palette.Wood, Palette.Iron, Palette.Leather, false)),
        ("Axe3", b => Axe(b, Palette.Dark, Palette.Steel, Palette.Gold, true)),
        ("Torch1", b => TorchStick(b, Palette.Wood, Palette.Rope)),
        ("Torch2", b => TorchStick(b, Palette.WoodDark, Palette.Iron)),
        ("Torch3", b => TorchStick(b, Palette.Dark, Palette.Gold)),
        ("Spear1", b => Spear(b, Palette.WoodPale, Palette.WoodPale, 1)),
        ("Spear2", b => Spear(b, Palette.Wood, Palette.Stone, 1)),
        ("Spear3", b => Spear(b, Palette.Wood, Palette.Iron, 1)),
        ("Spear4", b => Spear(b, Palette.Dark, Palette.Steel, 3)),
        ("Rog", FishingRod),
        ("Crowbar", Crowbar),
        ("Hook1", b => Hook(b, Palette.Rope)),
        ("Hook2", b => Hook(b, Palette.Rope)),
        ("Hook3", b => Hook(b, Palette.Rope)),
        ("Hook4", b => Hook(b, Palette.Rope)),
        ("Hook5", b => Hook(b, Palette.Linen)),
        ("Hook6", b => Hook(b, Palette.Linen)),
        ("Gun", Pistol),
    ];

    /// <summary>
    /// Shapes drawn bolder for the icon than in the hand, where the hand's are too slender to read at icon size:
    /// spears, the rod with its line and float, and hooks with their prongs and a coil of line.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> IconShapes = new(StringComparer.Ordinal)
    {
        ["Spear1"] = b => BoldSpear(b, Palette.WoodPale, Palette.WoodPale, 1),
        ["Spear2"] = b => BoldSpear(b, Palette.Wood, Palette.Stone, 1),
        ["Spear3"] = b => BoldSpear(b, Palette.Wood, Palette.Iron, 1),
        ["Spear4"] = b => BoldSpear(b, Palette.Dark, Palette.Steel, 3),
        ["Rog"] = BoldRod,
        ["Crowbar"] = b => Crowbar(b, 1.8f),
        ["Hook1"] = b => Grapnel(b, Palette.WoodDark, Palette.Rope),
        ["Hook2"] = b => Grapnel(b, Palette.Plastic, Palette.Rope),
        ["Hook3"] = b => Grapnel(b, Palette.Rust, Palette.Rope),
        ["Hook4"] = b => Grapnel(b, Palette.Iron, Palette.Rope),
        ["Hook5"] = b => Grapnel(b, Palette.Steel, Palette.Linen),
        ["Hook6"] = b => Grapnel(b, Palette.Gold, Palette.Linen),
    };

    /// <summary>The child of a hook in the hand where the thrown head rests and is reeled back to (its first child).</summary>
    public const string HookHolder = "HookHolder";

    /// <summary>Where the head rests, ahead of the coil along the line.</summary>
    public static readonly Vector3 HookRest = new(0f, 0f, 0.3f);

    /// <summary>How big each torch's flame burns.</summary>
    private static readonly Dictionary<string, float> Flames = new(StringComparer.Ordinal) { ["Torch1"] = 0.05f, ["Torch2"] = 0.06f, ["Torch3"] = 0.07f };

    /// <summary>The hand tools as items: laid across the icon from the lower left, the working end up and to the right.</summary>
    public static IEnumerable<ItemModel> ItemModels => Pictured(s => !s.StartsWith("Hammer", StringComparison.Ordinal));

    /// <summary>The three hammers laid out like the tools' icons, for the hammer button (they are no items).</summary>
    public static IEnumerable<ItemModel> Hammers => Pictured(s => s.StartsWith("Hammer", StringComparison.Ordinal));

    private static IEnumerable<ItemModel> Pictured(Func<string, bool> which) =>
        Shapes.Where(s => which(s.Name)).Select(s => new ItemModel(s.Name, b =>
        {
            var tool = new MeshBuilder();
            IconShapes.GetValueOrDefault(s.Name, s.Parts)(tool);
            if (Flames.TryGetValue(s.Name, out var flame))
            {
                Flame(tool, flame);
            }

            b.Add(tool.Build(s.Name), IconLay(s.Name));
        }, new Vector3(-12f, 18f, 0f)));

    public static HandTools Build(GameRuntime runtime, Transform hand, Transform modelRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = new HandTools
        {
            hammer1 = Tool(runtime, hand, "Hammer1"),
            hammer2 = Tool(runtime, hand, "Hammer2"),
            hammer3 = Tool(runtime, hand, "Hammer3"),
            axe1 = Tool(runtime, hand, "Axe1"),
            axe2 = Tool(runtime, hand, "Axe2"),
            axe3 = Tool(runtime, hand, "Axe3"),
            torch1 = Torch(runtime, hand, "Torch1"),
            torch2 = Torch(runtime, hand, "Torch2"),
            torch3 = Torch(runtime, hand, "Torch3"),
            spear1 = Tool(runtime, hand, "Spear1"),
            spear2 = Tool(runtime, hand, "Spear2"),
            spear3 = Tool(runtime, hand, "Spear3"),
            spear4 = Tool(runtime, hand, "Spear4"),
            rog = Rod(runtime, hand),
            crowbar = Tool(runtime, hand, "Crowbar"),
            hook1 = Tool(runtime, hand, "Hook1"),
            hook2 = Tool(runtime, hand, "Hook2"),
            hook3 = Tool(runtime, hand, "Hook3"),
            hook4 = Tool(runtime, hand, "Hook4"),
            hook5 = Tool(runtime, hand, "Hook5"),
            hook6 = Tool(runtime, hand, "Hook6"),
            pistol = Tool(runtime, hand, "Gun"),
        };
        foreach (var hook in (ReadOnlySpan<SceneObject>)[t.hook1, t.hook2, t.hook3, t.hook4, t.hook5, t.hook6])
        {
            var holder = runtime.CreateObject(HookHolder, hook.Transform);
            holder.Transform.LocalPosition = HookRest;
            runtime.CreateObject("Reel", holder.Transform);
        }

        // The float's holder hangs at the rod's tip (the line is drawn from it); its first child is the float itself,
        // which the rod throws onto the water.
        var tip = t.rog.FindChild("Tip")?.Transform ?? t.rog.Transform;
        var floatHolder = runtime.CreateObject("Float", tip);
        floatHolder.Add(new LineDrawer { Width = 0.008f, Colour = new Colour(0.95f, 0.95f, 0.9f) });
        var bob = runtime.CreateObject("Bob", floatHolder.Transform);
        Part(runtime, bob.Transform, "Model", Bobber);
        floatHolder.SetActive(false);
        t.@float = floatHolder;
        t.floatChild = bob;
        return t;
    }

    private static SceneObject Tool(GameRuntime runtime, Transform hand, string name)
    {
        var o = Part(runtime, hand, name, Shape(name));
        Hold(o);
        return o;
    }

    private static Action<MeshBuilder> Shape(string name) => Shapes.First(s => s.Name == name).Parts;

    /// <summary>Turns a tool from pointing along +Z to lying in the icon's plane, across it diagonally.</summary>
    private static Matrix4x4 IconLay(string name)
    {
        var across = name switch
        {
            "Gun" => 0f,
            "Rog" => 10f,
            _ when name.StartsWith("Torch", StringComparison.Ordinal) => 20f,
            _ => 45f,
        };
        return Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateRotationZ(-across * MathF.PI / 180f);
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

    private static SceneObject Torch(GameRuntime runtime, Transform hand, string name)
    {
        var o = Tool(runtime, hand, name);
        var fire = Part(runtime, o.Transform, "Flame", b => Flame(b, Flames[name]), Glow);
        fire.Add(new Flicker());
        return o;
    }

    private static void TorchStick(MeshBuilder b, Colour stick, Colour cup)
    {
        ModelKit.Taper(b, new Vector3(0, 0, -0.06f), new Vector3(0, 0.22f, 0.3f), 0.016f, 0.02f, stick);
        ModelKit.Taper(b, new Vector3(0, 0.19f, 0.26f), new Vector3(0, 0.26f, 0.35f), 0.03f, 0.042f, cup);
    }

    private static void Flame(MeshBuilder b, float flame)
    {
        ModelKit.Ball(b, new Vector3(0, 0.3f, 0.37f), new Vector3(flame, flame * 1.6f, flame), Palette.Flame);
        ModelKit.Ball(b, new Vector3(0, 0.29f, 0.375f), new Vector3(flame * 0.55f, flame, flame * 0.55f), Palette.FlameCore);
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

    private static void FishingRod(MeshBuilder b)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.2f), new Vector3(0, 0, 0.1f), 0.02f, Palette.Leather);
        ModelKit.Taper(b, new Vector3(0, 0, 0.1f), new Vector3(0, 0.75f, 1.45f), 0.014f, 0.004f, Palette.WoodPale, 5);
        ModelKit.Disc(b, new Vector3(0.035f, -0.02f, 0.02f), 0.035f, 0.02f, Palette.Iron, 8, new Vector3(0, 0, 90f));
    }

    private static SceneObject Rod(GameRuntime runtime, Transform hand)
    {
        var o = Tool(runtime, hand, "Rog");
        var tip = runtime.CreateObject("Tip", o.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0.75f, 1.45f);
        return o;
    }

    private static void Crowbar(MeshBuilder b) => Crowbar(b, 1f);

    private static void Crowbar(MeshBuilder b, float bold)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.48f), 0.013f * bold, Palette.Red);
        ModelKit.Rod(b, new Vector3(0, 0, 0.48f), new Vector3(0, 0.05f, 0.55f), 0.013f * bold, Palette.Red);
        ModelKit.Box(b, new Vector3(0, 0.07f, 0.56f), new Vector3(0.03f, 0.04f, 0.012f) * bold, Palette.Dark);
        ModelKit.Box(b, new Vector3(0, -0.01f, -0.13f), new Vector3(0.03f, 0.012f, 0.05f) * bold, Palette.Dark);
    }

    /// <summary>
    /// A coil of line in the fist and the line running ahead to where the hook's head rests (the head itself is the
    /// thrown hook, which waits at the holder, <see cref="HookHolder"/>).
    /// </summary>
    private static void Hook(MeshBuilder b, Colour line)
    {
        for (var i = 0; i < 3; i++)
        {
            ModelKit.Disc(b, new Vector3(0, 0, -0.02f + (i * 0.02f)), 0.055f - (i * 0.004f), 0.012f, line, 10, new Vector3(90f, 0, 0));
        }

        ModelKit.Rod(b, new Vector3(0, 0, 0.02f), new Vector3(0, 0, 0.2f), 0.008f, line, 4);
    }

    private static void BoldSpear(MeshBuilder b, Colour shaft, Colour tip, int prongs)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.85f), 0.032f, shaft);
        ModelKit.Rod(b, new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.02f), 0.034f, Palette.Leather);
        if (prongs == 1)
        {
            ModelKit.Taper(b, new Vector3(0, 0, 0.83f), new Vector3(0, 0, 1.12f), 0.055f, 0.002f, tip, 5);
            ModelKit.Rod(b, new Vector3(0, 0, 0.8f), new Vector3(0, 0, 0.88f), 0.038f, Palette.Rope);
            return;
        }

        ModelKit.Box(b, new Vector3(0, 0, 0.86f), new Vector3(0.04f, 0.3f, 0.05f), tip);
        foreach (var y in (ReadOnlySpan<float>)[-0.13f, 0f, 0.13f])
        {
            ModelKit.Taper(b, new Vector3(0, y, 0.86f), new Vector3(0, y, 1.14f), 0.03f, 0.003f, tip, 4);
        }
    }

    private static void BoldRod(MeshBuilder b)
    {
        ModelKit.Rod(b, new Vector3(0, 0, -0.2f), new Vector3(0, 0, 0.15f), 0.05f, Palette.Leather);
        ModelKit.Taper(b, new Vector3(0, 0, 0.15f), new Vector3(0, 0.5f, 1.3f), 0.034f, 0.014f, Palette.WoodPale, 6);
        ModelKit.Disc(b, new Vector3(0.06f, -0.03f, 0.05f), 0.07f, 0.04f, Palette.Iron, 10, new Vector3(0, 0, 90f));
        ModelKit.Rod(b, new Vector3(0, 0.5f, 1.3f), new Vector3(0, -0.1f, 1.34f), 0.006f, Palette.White, 4);
        ModelKit.Ball(b, new Vector3(0, -0.08f, 1.34f), new Vector3(0.05f, 0.045f, 0.05f), Palette.Red);
        ModelKit.Ball(b, new Vector3(0, -0.13f, 1.34f), new Vector3(0.05f, 0.04f, 0.05f), Palette.White);
    }

    /// <summary>A three-pronged grappling hook with a coil of line at its foot.</summary>
    private static void Grapnel(MeshBuilder b, Colour metal, Colour line)
    {
        ModelKit.Rod(b, new Vector3(0, 0, 0.08f), new Vector3(0, 0, 0.42f), 0.024f, metal);
        ModelKit.Disc(b, new Vector3(0, 0, 0.08f), 0.035f, 0.025f, metal, 8, new Vector3(90f, 0, 0));
        for (var i = 0; i < 3; i++)
        {
            var a = (i * MathF.Tau / 3f) + 0.5f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var bend = new Vector3(0, 0, 0.34f) + (dir * 0.13f);
            ModelKit.Rod(b, new Vector3(0, 0, 0.42f), bend + new Vector3(0, 0, 0.06f), 0.02f, metal, 6);
            ModelKit.Taper(b, bend + new Vector3(0, 0, 0.06f), bend - new Vector3(0, 0, 0.06f) + (dir * 0.02f), 0.02f, 0.003f, metal, 6);
        }

        // A loop of line through the eye at its foot, in the picture's plane, and the line trailing off.
        const int around = 12;
        for (var i = 0; i < around; i++)
        {
            var a0 = i * MathF.Tau / around;
            var a1 = (i + 1) * MathF.Tau / around;
            var p0 = new Vector3(0, MathF.Sin(a0) * 0.075f, -0.04f + (MathF.Cos(a0) * 0.11f));
            var p1 = new Vector3(0, MathF.Sin(a1) * 0.075f, -0.04f + (MathF.Cos(a1) * 0.11f));
            ModelKit.Rod(b, p0, p1, 0.016f, line, 5);
        }

        ModelKit.Rod(b, new Vector3(0, 0, -0.15f), new Vector3(0, -0.1f, -0.32f), 0.016f, line, 5);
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
