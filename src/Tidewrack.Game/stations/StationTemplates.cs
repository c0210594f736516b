using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Stations;

/// <summary>
/// Furnishes the templates of the working blocks: the component that runs the block, the parts that show what it is
/// doing (fire, food, the turning stone, the log, the catch, the growing palm, the lid) with their clips and effects,
/// and the block's own buttons. The meshes are built once per catalogue record and shared by every block made from it.
/// </summary>
public static class StationTemplates
{
    /// <summary>What to add to a new block of this record, or null for a block without behaviour of its own.</summary>
    public static Action<SceneObject>? For(BlockRecord block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var parts = BlockParts.Find(block.Model) is { } parted ? new Parts(block, parted) : null;
        return block.Name switch
        {
            "Grill" => obj => Grill(obj, parts!),
            "Filter" => obj => Filter(obj, parts!),
            "Stove" => obj => Stove(obj, parts!),
            "Mill" => obj => Mill(obj, parts!),
            "Sawmill" => obj => Sawmill(obj, parts!),
            "FishTrap" => obj => FishTrap(obj, parts!),
            "PalmTree" => obj => Palm(obj, parts!),
            "PotatoTree" => obj => Potato(obj, parts!),
            "Torch" => obj => Torch(obj, parts!),
            "WaterWheel" => obj => WaterWheel(obj, parts!),
            "Catapult" => obj => Catapult(obj, parts!),
            "Chest" => obj => Chest(obj, parts!),
            "Trap" => Trap,
            "Crates" or "Table" => obj => OddsAndEnds(obj, parts!),
            _ => null,
        };
    }

    private static void Grill(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var fire = Fire(parts.Add(obj, "Fire"), smokeHeight: 0.5f, light: 0.9f);
        obj.Add(new Cooking
        {
            fireObject = fire,
            fishObject = parts.Add(obj, "Fish").Hidden(),
            meatObject = parts.Add(obj, "Meat").Hidden(),
            potatoObject = parts.Add(obj, "Potato").Hidden(),
            sharkObject = parts.Add(obj, "SharkMeat").Hidden(),
        });
    }

    private static void Filter(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var fire = Fire(parts.Add(obj, "Fire"), smokeHeight: 0.3f, light: 0.6f);
        var bob = parts.Add(obj, "Bob");
        // Steam rises from the funnel while the water boils.
        var steam = obj.Runtime.CreateObject("Steam", fire.Transform);
        steam.Transform.Position = obj.Transform.Position + parts.Offset + new Vector3(0, 1.4f, 0);
        steam.Add(new SmokePlume { interval = 0.6f });
        obj.Add(new Filtr { fireObject = fire, bobObject = bob });
    }

    private static void Stove(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var fire = Fire(parts.Add(obj, "Fire"), smokeHeight: null, light: 0.8f);
        var smoke = obj.Runtime.CreateObject("Smoke", fire.Transform);
        smoke.Transform.LocalPosition = new Vector3(0.15f, 1.22f, -0.15f) - parts.Part("Fire").Pivot;
        smoke.Add(new SmokePlume());
        obj.Add(new Stove { fireObject = fire });
    }

    private static void Mill(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        parts.Add(obj, "Stone");
        var player = obj.Add(new ClipPlayer());
        player.Add(new AnimationClip(Stations.Mill.Clip, 0.4f, true, static (pose, t) => pose.Rotate("Stone", new Vector3(0, t * 900f, 0))));
        obj.Add(new Mill { animation = player });
    }

    private static void Sawmill(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        parts.Add(obj, "Blade");
        var blade = obj.Add(new ClipPlayer());
        blade.Add(new AnimationClip(Stations.Sawmill.Clip, 0.5f, true, static (pose, t) => pose.Rotate("Blade", new Vector3(0, 0, -t * 720f))));

        // The log slides through the blade in the 20 seconds of a cut; the planks come out at the far end.
        var logTrack = Holder(obj, "LogTrack");
        parts.Add(logTrack, "Log");
        var log = logTrack.Add(new ClipPlayer());
        log.Add(new AnimationClip(Stations.Sawmill.LogState, 20f, false, static (pose, t) => pose.Move("Log", new Vector3(t / 20f * 0.62f, 0, 0))));
        var woodStack = Holder(obj, "WoodStack");
        parts.Add(woodStack, "Wood");
        var wood = woodStack.Add(new ClipPlayer());
        wood.Add(new AnimationClip(Stations.Sawmill.WoodState, 20f, false, static (pose, t) => pose.Scale("Wood", new Vector3(1f, Math.Max(0.05f, t / 20f), 1f))));
        var chips = obj.Runtime.CreateObject("Sawdust", logTrack.Transform);
        chips.Transform.LocalPosition = parts.Offset + new Vector3(0.05f, 0.8f, 0);
        chips.Add(new SmokePlume { interval = 0.25f, style = Sawdust });
        obj.Add(new Sawmill
        {
            animation = blade,
            animationLog = log,
            animationWood = wood,
            logObject = logTrack.Hidden(),
            woodObject = woodStack.Hidden(),
        });
    }

    /// <summary>Sawdust thrown up where the blade bites.</summary>
    private static readonly BurstStyle Sawdust = new(2, 0.7f, 1.2f, 50f, 0.8f, 0.5f, 0.03f, new Colour(0.85f, 0.72f, 0.5f, 1f), new Colour(0.8f, 0.68f, 0.48f, 0f), false);

    private static void FishTrap(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        obj.Add(new FishTrap { fishObject = parts.Add(obj, "Fish").Hidden() });
    }

    private static void Palm(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var palm = parts.Add(obj, "Palm");
        // Until its first full growth the palm's own tag does not say "Palm": the axe cannot hit it.
        palm.Tag = "Tree";
        palm.Add(new ColliderCapsule { Radius = 0.14f, Height = 3.2f, Centre = new Vector3(0.12f, 1.6f, 0.03f) });
        var pile = Holder(obj, "PalmPosition");
        pile.Transform.LocalPosition = parts.Offset + new Vector3(0, 0.5f, 0);
        obj.Add(new Growing { palmObj = palm.Transform, palmPosition = pile.Transform });
    }

    private static void Potato(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        obj.Add(new GrowPotato { potatoObj = parts.Add(obj, "Crop").Transform });
    }

    private static void Torch(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var light = Light(parts.Add(obj, "Flame"), 1.3f);
        var buttons = BlockButtons.Build(obj, [("On", "LIGHTON"), ("Off", "LIGHTOFF")]);
        var torch = obj.Add(new Torch { lightObject = light, OnBtn = buttons[0].Object, OffBtn = buttons[1].Object });
        buttons[0].Clicked.Add(() => torch.LightSwitch(true));
        buttons[1].Clicked.Add(() => torch.LightSwitch(false));
    }

    private static void WaterWheel(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        parts.Add(obj, "Wheel");
        var player = obj.Add(new ClipPlayer());
        player.Add(new AnimationClip(Stations.WaterWheel.Clip, 0.5f, true, static (pose, t) => pose.Rotate("Wheel", new Vector3(t * 720f, 0, 0))));
        var light = Light(parts.Add(obj, "Light"), 0.9f);
        var buttons = BlockButtons.Build(obj, [("On", "SWITCHON"), ("Off", "SWITCHOFF")]);
        var wheel = obj.Add(new WaterWheel { animation = player, lightObject = light, OnBtn = buttons[0].Object, OffBtn = buttons[1].Object });
        buttons[0].Clicked.Add(() => wheel.SwitchState(true));
        buttons[1].Clicked.Add(() => wheel.SwitchState(false));
    }

    private static void Catapult(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        var frame = parts.Add(obj, "Frame");
        var arm = parts.Add(frame, "Arm", parts.Part("Arm").Pivot - parts.Part("Frame").Pivot);
        arm.Tag = Stations.Catapult.NoBangTag;
        // The arm is solid and moves as the clip swings it, so it lifts and throws whoever stands in its scoop.
        arm.Add(new ColliderBox { Size = new Vector3(0.62f, 0.16f, 0.55f), Centre = new Vector3(0, -0.56f, 0.9f) });
        arm.Add(new Body { IsKinematic = true, UseGravity = false });
        var player = obj.Add(new ClipPlayer());
        player.Add(new AnimationClip(Stations.Catapult.Clip, 2.2f, false, static (pose, t) => pose.Rotate("Arm", new Vector3(-ArmSwing(t), 0, 0))));
        var buttons = BlockButtons.Build(obj, [("Turn", "TURN"), ("Fire", "FIRE")]);
        var catapult = obj.Add(new Catapult { animation = player, objRot = frame.Transform, banger = arm, onBtn = buttons[1].Object });
        buttons[0].Clicked.Add(catapult.Rotate);
        buttons[1].Clicked.Add(catapult.BangCatapult);
    }

    /// <summary>The arm's swing in degrees over the clip: up fast, a moment at the top, back down slowly.</summary>
    private static float ArmSwing(float t) => t switch
    {
        < 0.35f => 105f * MathF.Sin(t / 0.35f * MathF.PI / 2f),
        < 0.8f => 105f,
        _ => 105f * (1f - SmoothStep((t - 0.8f) / 1.4f)),
    };

    private static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static void Chest(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        parts.Add(obj, "Lid");
        var player = obj.Add(new ClipPlayer());
        player.Add(new AnimationClip(Stations.Chest.OpenClip, 0.45f, false, static (pose, t) => pose.Rotate("Lid", new Vector3(-100f * SmoothStep(t / 0.45f), 0, 0))));
        player.Add(new AnimationClip(Stations.Chest.CloseClip, 0.35f, false, static (pose, t) => pose.Rotate("Lid", new Vector3(-100f * (1f - SmoothStep(t / 0.35f)), 0, 0))));
        obj.Add(new Chest { animation = player });
    }

    /// <summary>A decoration with odds and ends lying about, a random few of them shown, the same for everybody.</summary>
    private static void OddsAndEnds(SceneObject obj, Parts parts)
    {
        parts.Base(obj);
        obj.Add(new SyncedItemsEnable { objects = [.. parts.Names.Select(name => parts.Add(obj, name))] });
    }

    private static void Trap(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children)
        {
            if (child.Object.Layer == GameLayers.Catcher)
            {
                child.Object.Add(new Trap { centre = obj.Transform });
            }
        }
    }

    /// <summary>A fire: its flames breathe, smoke rises above it (unless the block has its own chimney), and it lights what is near.</summary>
    private static SceneObject Fire(SceneObject fire, float? smokeHeight, float light)
    {
        fire.Add(new Flicker());
        if (smokeHeight is { } height)
        {
            var smoke = fire.Runtime.CreateObject("Smoke", fire.Transform);
            smoke.Transform.LocalPosition = new Vector3(0, height, 0);
            smoke.Add(new SmokePlume());
        }

        Glow(fire, light);
        return fire.Hidden();
    }

    /// <summary>A light that burns: a breathing flame with a glow round it.</summary>
    private static SceneObject Light(SceneObject flame, float glow)
    {
        flame.Add(new Flicker());
        // Its light on the deck around it shows as the day darkens (the scene's lamp strength).
        flame.Add(new PointLight { Range = 3.2f + (2.4f * glow), Intensity = 1.4f });
        Glow(flame, glow);
        return flame.Hidden();
    }

    private static void Glow(SceneObject light, float size)
    {
        var halo = light.Runtime.CreateObject("Glow", light.Transform);
        halo.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        halo.Add(new Halo { size = size });
    }

    private static SceneObject Holder(SceneObject obj, string name) => obj.Runtime.CreateObject(name, obj.Transform);

    private static SceneObject Hidden(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The meshes of one record's parts, made once, and the materials of the runtime they are drawn with.</summary>
    private sealed class Parts(BlockRecord block, PartedModel model)
    {
        private readonly Mesh _base = Moved(block, ModelRegistry.Build(model.BaseName));
        private readonly Dictionary<string, Mesh> _meshes = model.Parts.ToDictionary(p => p.Name, p => ModelRegistry.Build(p.Name));

        public Vector3 Offset => block.Offset;

        public ModelPart Part(string name) => model.Part(name);

        /// <summary>The parts' short names, in the model's order.</summary>
        public IEnumerable<string> Names => model.Parts.Select(p => p.Name[(model.Name.Length + 1)..]);

        /// <summary>The block's own mesh becomes the base that stands still.</summary>
        public void Base(SceneObject obj)
        {
            if (obj.Get<MeshDrawer>() is { } drawer)
            {
                drawer.Mesh = _base;
            }
        }

        /// <summary>A part under <paramref name="parent"/>, at its place in the block's model (or at <paramref name="at"/>).</summary>
        public SceneObject Add(SceneObject parent, string name, Vector3? at = null)
        {
            var part = model.Part(name);
            var obj = parent.Runtime.CreateObject(name, parent.Transform);
            obj.Layer = parent.Layer;
            obj.Transform.LocalPosition = at ?? block.Offset + part.Pivot;
            var materials = StationMaterials.Of(parent.Runtime);
            obj.Add(new MeshDrawer()).Set(_meshes[part.Name], part.Glows ? materials.Glow : materials.Solid);
            return obj;
        }

        private static Mesh Moved(BlockRecord block, Mesh mesh) =>
            block.Offset == Vector3.Zero ? mesh : new MeshBuilder().Add(mesh, Matrix4x4.CreateTranslation(block.Offset)).Build(mesh.Name);
    }

    /// <summary>One material for the parts that are lit and one for flames, per runtime.</summary>
    internal sealed class StationMaterials
    {
        public Material Solid { get; } = new("Station parts", Colour.White);

        public Material Glow { get; } = new("Flames", Colour.White) { Shader = ShaderKind.Unlit };

        public static StationMaterials Of(GameRuntime runtime) => runtime.Statics.Get<StationMaterials>();
    }
}
