using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// The networked object "Shark": a kinematic body tagged "Shark" on the players' layer (so spears and shots find it)
/// with a capsule along its length, the model and its animator, the bite volume on the mouth (a small kinematic body
/// of its own, so the bite's lunge moves it without rebuilding the shark's shape), the wood chips and the gnawing sound
/// of a raft attack, the fin's wake, and the debug keys only the master keeps.
/// </summary>
public static class SharkTemplate
{
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(Shark.TemplateName, Build);
        for (var layer = 0; layer < 32; layer++)
        {
            runtime.Physics.Layers.Set(GameLayers.Shark, layer, layer is GameLayers.Default or GameLayers.Players);
        }
    }

    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var runtime = root.Runtime;
        root.Tag = "Shark";
        root.Layer = GameLayers.Players;
        root.Add(new NetworkIdentity { syncTransform = true });
        root.Add(new ColliderCapsule { Radius = SharkModel.BodyRadius, Height = SharkModel.BodyLength, Axis = CapsuleAxis.Z, Centre = new Vector3(0f, 0f, 0.1f) });
        root.Add(new Body { IsKinematic = true, UseGravity = false, CanSleep = false });

        var parts = SharkModel.Build(runtime, root.Transform);
        parts.Root.Add(new ModelAnimator { Graph = SharkAnimations.Graph });

        var mouth = parts.Mouth;
        mouth.Layer = GameLayers.Shark;
        mouth.Add(new ColliderSphere { Radius = SharkModel.MouthRadius, IsTrigger = true });
        mouth.Add(new Body { IsKinematic = true, UseGravity = false, CanSleep = false });
        var trigger = mouth.Add(new SharkTrigger { chomp = mouth.Add(new AudioSource { Spatial = true, Range = SoundLibrary.Record(SoundNames.SharkBite).Range }) });

        // Chips of wood thrown back from the mouth while it tears at the raft; each bite throws more.
        var wood = runtime.CreateObject("WoodChips", mouth.Transform);
        wood.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
        wood.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        wood.Add(new ParticleBurst { Kind = BurstKind.WoodChips });
        wood.SetActive(false);

        parts.FinTip.Add(new FinWake());

        var gnaw = root.Add(new AudioSource { Clip = SoundLibrary.Clip(SoundNames.SharkGnaw), Loop = true, Spatial = true });
        gnaw.Enabled = false;
        var keys = root.Add(new SharkDebugKeys());
        var shark = root.Add(new Shark { woodParticle = wood, componentDisable = keys });
        trigger.shark = shark;
    }
}
