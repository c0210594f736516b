using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.Stations;

namespace Tidewrack.Game.World;

/// <summary>
/// The templates of the world: placed blocks ("Prefabs/" + block name) from the building catalogue, floating things
/// ("Prefabs/Items/" + name) from the debris kinds, the item box among them, and the island's palms. Blocks share one material per runtime so that the static
/// ones merge.
/// </summary>
public static class WorldTemplates
{
    public static void Register(GameRuntime runtime) => Register(runtime, BlockCatalogue.Shipped, DebrisCatalogue.Shipped);

    /// <summary>Registers the templates of these catalogues; a record naming a model that does not exist fails here.</summary>
    public static void Register(GameRuntime runtime, Catalogue<BlockRecord> blocks, Catalogue<DebrisRecord> debris)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(blocks);
        ArgumentNullException.ThrowIfNull(debris);
        CharacterTemplate.Register(runtime);
        SharkTemplate.Register(runtime);
        IslandPalms.Register(runtime);
        DayClock.Register(runtime);
        foreach (var block in blocks.Records)
        {
            RegisterBlock(runtime, block);
        }
        PreviewTemplates.Register(runtime, blocks);
        foreach (var kind in debris.Records)
        {
            if (kind.Name == DebrisCatalogue.ItemBox)
            {
                ItemBoxTemplate.Register(runtime, kind);
            }
            else
            {
                RegisterDebris(runtime, kind);
            }
        }
    }

    /// <summary>
    /// "Prefabs/" + name: the model, the solid colliders, the block's record and health; a child on the interaction
    /// layer tagged with the block's action where it has one, and a debris trap's catching volume; a working block
    /// gets what runs it and shows what it is doing (<see cref="StationTemplates"/>).
    /// </summary>
    private static void RegisterBlock(GameRuntime runtime, BlockRecord block)
    {
        var mesh = BlockMeshes.Build(block);
        var item = ItemCatalogue.Shipped.Find(block.Name);
        var furnish = StationTemplates.For(block);
        runtime.Templates.Register(GameManager.BlockTemplatePrefix + block.Name, obj =>
        {
            obj.Tag = block.Tag;
            obj.Add(new NetworkIdentity());
            obj.Add(new MeshDrawer()).Set(mesh, Materials(obj.Runtime).Wood);
            foreach (var box in block.Colliders)
            {
                obj.Add(new ColliderBox { Size = box.Size, Centre = box.Centre });
            }
            obj.Add(new CraftedItem { blockHealth = block.BlockHealth, itemPreview = item });
            if (block.Interaction is { } action)
            {
                var volume = obj.Runtime.CreateObject("Interaction", obj.Transform);
                volume.Tag = action.Tag;
                volume.Layer = GameLayers.Interaction;
                volume.Add(new ColliderBox { Size = action.Size, Centre = action.Centre, IsTrigger = true });
            }
            if (block.Catcher is { } catcher)
            {
                var volume = obj.Runtime.CreateObject("Catcher", obj.Transform);
                volume.Tag = block.Tag;
                volume.Layer = GameLayers.Catcher;
                volume.Add(new ColliderBox { Size = catcher.Size, Centre = catcher.Centre, IsTrigger = true });
            }
            furnish?.Invoke(obj);
        }, block.IsStatic);
    }

    private static void RegisterDebris(GameRuntime runtime, DebrisRecord debris)
    {
        var mesh = ModelRegistry.Build(debris.Model);
        runtime.Templates.Register(debris.Template, obj =>
        {
            obj.Tag = debris.Tag;
            obj.Layer = GameLayers.Debris;
            obj.Add(new NetworkIdentity { syncTransform = true });
            var model = obj.Runtime.CreateObject("Model", obj.Transform);
            model.Layer = GameLayers.Debris;
            model.Add(new MeshDrawer()).Set(mesh, Materials(obj.Runtime).Debris);
            model.Add(new WaveRider { halfSize = debris.Radius });
            var bounds = mesh.Bounds;
            obj.Add(new ColliderBox { Size = Vector3.Max(bounds.Size, new Vector3(0.05f)), Centre = bounds.Centre });
            obj.Add(new Body { Mass = debris.Mass, AngularDamping = 0.3f });
            obj.Add(new Float { density = debris.Density, speed = debris.Speed });
        });
    }

    private static WorldMaterials Materials(GameRuntime runtime) => runtime.Statics.Get<WorldMaterials>();

    /// <summary>One material per kind and runtime: blocks that share it merge into one mesh.</summary>
    internal sealed class WorldMaterials
    {
        public Material Wood { get; } = new("Wood", Colour.White);

        public Material Debris { get; } = new("Debris", Colour.White);
    }
}
