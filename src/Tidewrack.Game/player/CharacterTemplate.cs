using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Player;

/// <summary>
/// The character every player is: one networked object with both bodies (one shown), the camera rig, the
/// floating name, the climb target, the pickup volume and the hook. Its children, in order: 0 the models, 1 the camera
/// holder (holder, pivot, camera), 2 the name, 3 the climb target, 4 the pickup volume, 5 the equipment camera, 6 the
/// hook's line, 7 the drop point.
/// </summary>
public static class CharacterTemplate
{
    public const string Name = "Player";

    public const float Radius = 0.3f;
    public const float Height = 1.8f;

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(Name, Build);
        HookTemplates.Register(runtime);

        // Players pass through each other: a copy that only follows its owner must never shove this peer's player.
        runtime.Physics.Layers.Set(GameLayers.Players, GameLayers.Players, false);

        // A thrown float rests on the raft or the sea's floor plane and passes through everything else.
        for (var layer = 0; layer < 32; layer++)
        {
            runtime.Physics.Layers.Set(GameLayers.FishingFloat, layer, layer is GameLayers.Default or GameLayers.Water);
        }
    }

    /// <summary>Where each tier's head rests in one body's hand.</summary>
    /// <summary>An effect the tools show where a blow lands: a burst that plays each time it is shown.</summary>
    private static SceneObject Effect(SceneObject root, string name, BurstKind kind)
    {
        var effect = root.Runtime.CreateObject(name, root.Transform);
        effect.Add(new ParticleBurst { Kind = kind });
        effect.SetActive(false);
        return effect;
    }

    /// <summary>The rod's float: a small body that floats once thrown, and the fishing on its holder.</summary>
    private static void Rod(HandTools tools, PlayerController controller, Transform camera)
    {
        var bob = tools.floatChild;
        bob.Layer = GameLayers.FishingFloat;
        bob.Add(new ColliderSphere { Radius = 0.06f });
        bob.Add(new Body { IsKinematic = true, Mass = 1f, CanSleep = false, AngularDamping = 2f });
        bob.Add(new BobBuoyancy());
        tools.@float.Add(new Fishing { playerController = controller, tCamera = camera, catchIcon = ItemIcons.Icon("Fish", woman: false) });
    }

    private static Transform?[] HookHolders(HandTools tools) =>
        [.. new[] { tools.hook1, tools.hook2, tools.hook3, tools.hook4, tools.hook5, tools.hook6 }.Select(h => h.FindChild(ToolModels.HookHolder)?.Transform)];

    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var runtime = root.Runtime;
        root.Tag = "Player";
        root.Layer = GameLayers.Players;
        root.Add(new NetworkIdentity { syncTransform = true });
        root.Add(new ColliderCapsule { Radius = Radius, Height = Height, Centre = new Vector3(0f, Height / 2f, 0f) });
        var body = root.Add(new Body { Mass = 1f, Frozen = FrozenAxes.Rotation, CanSleep = false, AngularDamping = 1f });
        root.Add(new PlayerMotor { rb = body });

        // 0: both bodies, the man and the woman.
        var models = runtime.CreateObject("Models", root.Transform);
        var man = CharacterModel.Build(runtime, models.Transform, man: true);
        var woman = CharacterModel.Build(runtime, models.Transform, man: false);
        foreach (var parts in new[] { man, woman })
        {
            parts.Root.Add(new ModelAnimator { Graph = CharacterAnimations.Graph });
            parts.Root.Add(new CharacterRig());
            parts.Root.Add(new AnimatorEvent());
        }

        woman.Root.SetActive(false);

        // 1: the camera rig.
        var holder = runtime.CreateObject("CameraHolder", root.Transform);
        var handler = holder.Add(new CameraHandler());
        var pivot = runtime.CreateObject("Pivot", holder.Transform);
        var eye = runtime.CreateObject("Camera", pivot.Transform);
        eye.Tag = MainCamera.Tag;
        var camera = eye.Add(new Camera { FieldOfView = 60f, NearClip = 0.08f, FarClip = 3000f, Depth = 1f, CullingMask = GameLayers.AboveWater });
        var underwater = eye.Add(new Underwater());
        eye.Add(new AudioListener());

        // 2: the name over the head.
        var nick = runtime.CreateObject("Nickname", root.Transform);
        nick.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        var tag = nick.Add(new NameTag());
        nick.Add(new NickToFace());

        // 3: where a climb out of the water ends: on the deck, a step ahead.
        var target = runtime.CreateObject("WorldTarget", root.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1.55f, 0.85f);

        // 4: the pickup volume, the owner's only.
        var pickup = runtime.CreateObject("Pickup", root.Transform);
        pickup.Layer = GameLayers.Players;
        var pickupVolume = pickup.Add(new ColliderSphere { Radius = 1.1f, Centre = new Vector3(0f, 0.9f, 0f), IsTrigger = true });
        var abserb = root.Add(new Abserb());
        pickup.Add(new PickupVolume { abserb = abserb });

        // 5: the camera that shows the character in the equipment panel, off until the panel needs it.
        var portrait = runtime.CreateObject("EquipmentCamera", root.Transform);
        portrait.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Beside the equipment slots of the inventory panel (the HUD leaves this part of the screen to it).
        var portraitCamera = portrait.Add(new Camera { FieldOfView = 30f, Depth = 5f, Clear = ClearMode.DepthOnly, Viewport = new Tidewrack.Engine.Geometry.RectF(0.684f, 0.14f, 0.297f, 0.62f) });
        portraitCamera.Enabled = false;
        portrait.Add(new EquipmentCamera { target = models.Transform });

        var controller = root.Add(new PlayerController
        {
            manObject = man.Root,
            womanObject = woman.Root,
            headMan = man.Head,
            headWoman = woman.Head,
            worldTarget = target.Transform,
        });
        controller.TakeTools(man.Tools, man: true);
        controller.TakeTools(woman.Tools, man: false);
        root.Add(new PlayerAnimator());
        root.Add(new Footsteps());

        // 6: the hook's line, from the thrown head back to the hand. The hook streams after the animator.
        var line = runtime.CreateObject("HookLine", root.Transform);
        var drawer = line.Add(new LineDrawer { Width = 0.008f, Colour = new Colour(0.86f, 0.8f, 0.66f), Enabled = false });
        // 7: where a dropped item's box appears, ahead and clear of the pickup volume.
        var drop = runtime.CreateObject("DropPoint", root.Transform);
        drop.Transform.LocalPosition = new Vector3(0f, 1.2f, 1.9f);
        abserb.dropPoint = drop.Transform;

        root.Add(new Hook
        {
            playerController = controller,
            tCamera = eye.Transform,
            linerenderer = drawer,
            manHolders = HookHolders(man.Tools),
            womanHolders = HookHolders(woman.Tools),
        });
        // The tools' blows, which every peer casts from its copy of the camera; the camera's view streams after the hook.
        root.Add(new Tools
        {
            cam = eye.Transform,
            woodHit = Effect(root, "WoodHit", BurstKind.WoodChips),
            woodSparks = Effect(root, "WoodSparks", BurstKind.Sparks),
            bloodHit = Effect(root, "BloodHit", BurstKind.Blood),
            sparksHit = Effect(root, "SparksHit", BurstKind.Sparks),
        });
        foreach (var tools in new[] { man.Tools, woman.Tools })
        {
            Rod(tools, controller, eye.Transform);
        }

        root.Add(new CharacterClothes
        {
            manDefault = man.DefaultTrousers,
            manClothes = [.. man.Clothes],
            womanDefaultLif = woman.DefaultTop,
            womanDefaultShort = woman.DefaultShorts,
            womanDefaultHair = woman.DefaultHair,
            womanClothes = [.. woman.Clothes],
        });

        // The survival values run on the owner's copy only; a copy's health is what the owner streams.
        var stats = root.Add(new PlayerStats { mCamera = camera, coughAudio = root.Add(new AudioSource()) });
        var keys = root.Add(new PlayerDebugKeys());
        root.Add(new PlayerSetup
        {
            localComponents = [handler, camera, underwater, keys, portraitCamera, stats],
            localObjects = [holder, portrait],
            character1 = [man.Root, .. man.Bones.Values],
            character2 = [woman.Root, .. woman.Bones.Values],
            nickname = tag,
            trigger = pickupVolume,
        });
    }
}
