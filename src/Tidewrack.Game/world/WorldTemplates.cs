using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.World;

/// <summary>
/// The templates of the world: placed blocks ("Prefabs/" + block name) and debris ("Prefabs/Items/" + item name).
/// Blocks share one material per runtime so that the static ones merge; their content values sit in the table below.
/// </summary>
public static class WorldTemplates
{
    /// <summary>Block name, static or not, its health, tag and model.</summary>
    private static readonly (string Name, bool IsStatic, int Health, string Tag, Func<Mesh> Model, Vector3 Collider, Vector3 ColliderCentre)[] Blocks =
    [
        ("Floor", true, 100, "Foundation", RaftBlockModels.Floor, new Vector3(2f, 0.3f, 2f), new Vector3(0, 0.05f, 0)),
        ("Wall", true, 100, "Wall", RaftBlockModels.Wall, new Vector3(2f, 1.2f, 0.12f), new Vector3(0, 0.77f, 0.9f)),
        ("Chest", false, 100, "Chest", RaftBlockModels.Chest, new Vector3(1.14f, 0.8f, 0.76f), new Vector3(0, 0.45f, 0)),
    ];

    /// <summary>
    /// The debris kinds the world manager spawns; the tag names what a pickup takes. Each floats (<see cref="Float"/>)
    /// with its density, mass and drift speed.
    /// </summary>
    private static readonly (string Name, Func<Mesh> Model, float Radius, float Density, float Mass, float Speed)[] Debris =
    [
        ("Barrel", DebrisModels.Barrel, 0.5f, 420f, 12f, 0.6f),
        ("Log", DebrisModels.Log, 0.75f, 600f, 8f, 0.55f),
        ("Leaves", DebrisModels.Leaves, 0.55f, 300f, 1f, 0.65f),
    ];

    public static IReadOnlyList<string> BlockNames => [.. Blocks.Select(b => b.Name)];

    public static IReadOnlyList<string> DebrisNames => [.. Debris.Select(d => d.Name)];

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        CharacterTemplate.Register(runtime);
        HammockBlock.Register(runtime);
        foreach (var block in Blocks)
        {
            var mesh = block.Model();
            runtime.Templates.Register(GameManager.BlockTemplatePrefix + block.Name, obj =>
            {
                obj.Tag = block.Tag;
                obj.Add(new NetworkIdentity());
                obj.Add(new MeshDrawer()).Set(mesh, Materials(obj.Runtime).Wood);
                obj.Add(new ColliderBox { Size = block.Collider, Centre = block.ColliderCentre });
                obj.Add(new CraftedItem { blockHealth = block.Health });
            }, block.IsStatic);
        }
        foreach (var debris in Debris)
        {
            var mesh = debris.Model();
            runtime.Templates.Register(GameManager.DebrisTemplatePrefix + debris.Name, obj =>
            {
                obj.Tag = debris.Name;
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
    }

    private static WorldMaterials Materials(GameRuntime runtime) => runtime.Statics.Get<WorldMaterials>();

    /// <summary>One material per kind and runtime: blocks that share it merge into one mesh.</summary>
    internal sealed class WorldMaterials
    {
        public Material Wood { get; } = new("Wood", Colour.White);

        public Material Debris { get; } = new("Debris", Colour.White);
    }
}
