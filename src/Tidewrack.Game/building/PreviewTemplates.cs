using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Building;

/// <summary>
/// The ghosts "Preview/" + block name: the block's silhouette (child "Graphics") in the verdict's colour, the trigger
/// volume on the ghost itself and the support probe (child "Probe"). A ghost is networked, so the other players see
/// where someone is about to build; its place follows the builder's aim.
/// </summary>
public static class PreviewTemplates
{
    public const string Prefix = "Preview/";

    public static void Register(GameRuntime runtime, Catalogue<BlockRecord> blocks)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(blocks);

        // A ghost sees the raft and the water, and nothing else sees it.
        for (var layer = 0; layer < 32; layer++)
        {
            runtime.Physics.Layers.Set(GameLayers.Preview, layer, layer is GameLayers.Default or GameLayers.Water);
        }

        foreach (var block in blocks.Records)
        {
            Register(runtime, block);
        }
    }

    private static void Register(GameRuntime runtime, BlockRecord block)
    {
        var mesh = BlockMeshes.Ghost(block);
        runtime.Templates.Register(Prefix + block.Name, root =>
        {
            var materials = PreviewMaterials.Of(root.Runtime);
            root.Layer = GameLayers.Preview;
            root.Add(new NetworkIdentity { syncTransform = true });
            root.Add(new Body { IsKinematic = true, UseGravity = false });
            root.Add(new ColliderBox { Size = block.Preview.Volume.Size, Centre = block.Preview.Volume.Centre, IsTrigger = true });

            var graphics = root.Runtime.CreateObject("Graphics", root.Transform);
            graphics.Layer = GameLayers.Preview;
            graphics.Add(new MeshDrawer()).Set(mesh, materials.Load(PreviewMaterials.Red));

            // The probe has a body of its own: what it touches is its own, not the ghost's.
            var probe = root.Runtime.CreateObject("Probe", root.Transform);
            probe.Layer = GameLayers.Preview;
            probe.Add(new Body { IsKinematic = true, UseGravity = false });
            probe.Add(new ColliderBox { Size = block.Preview.Probe.Size, Centre = block.Preview.Probe.Centre, IsTrigger = true });
            var probed = probe.Add(new PreviewObject { second = true, sort = block.Sort });

            root.Add(new PreviewObject { sort = block.Sort, graphics = graphics.Transform, childCollider = probed });
        });
    }
}
