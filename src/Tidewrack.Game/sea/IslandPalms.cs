using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The island's palms as networked things the room's master makes: the tall one, grown from the start, that can be
/// felled and grows again ("IslandPalm", a <see cref="Growing"/>), and a smaller one that only stands there
/// ("IslandPalmSmall", an <see cref="IslandPalm"/>). Their state streams like a planter's; nothing saves it.
/// </summary>
public static class IslandPalms
{
    public const string Tall = "IslandPalm";
    public const string Small = "IslandPalmSmall";

    /// <summary>Where the palms stand on the island, and how they turn.</summary>
    public static readonly (string Template, Vector3 Local, float Turn)[] Places =
    [
        (Tall, new Vector3(-1.2f, IslandModel.Height(1.5f) - 0.1f, 0.6f), 25f),
        (Small, new Vector3(2.1f, IslandModel.Height(2.4f) - 0.05f, -1.6f), 140f),
    ];

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var tall = IslandModel.Palm(out _);
        var small = ModelRegistry.Build("PalmTree.Palm");
        runtime.Templates.Register(Tall, obj =>
        {
            var (palm, place) = Parts(obj, tall, new ColliderCapsule { Radius = 0.22f, Height = 4.6f, Centre = new Vector3(0.5f, 2.3f, 0.08f) });
            obj.Add(new Growing { islandPalm = true, palmObj = palm, palmPosition = place });
        });
        runtime.Templates.Register(Small, obj =>
        {
            var (palm, place) = Parts(obj, small, new ColliderCapsule { Radius = 0.14f, Height = 3.2f, Centre = new Vector3(0.12f, 1.6f, 0.03f) });
            obj.Add(new IslandPalm { palmObj = palm, palmPosition = place });
        });
    }

    /// <summary>On the master: the island's palms, where the island lies.</summary>
    public static void Plant(NetworkSession network, Transform island)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(island);
        foreach (var (template, local, turn) in Places)
        {
            network.Instantiate(template, island.TransformPoint(local), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
        }
    }

    private static (Transform Palm, Transform Place) Parts(SceneObject obj, Tidewrack.Engine.Geometry.Mesh mesh, ColliderShape trunk)
    {
        obj.Add(new NetworkIdentity());
        obj.Add(new ObjectValues());
        var palm = obj.Runtime.CreateObject("Palm", obj.Transform);
        palm.Tag = "Tree";
        palm.Add(new MeshDrawer()).Set(mesh, obj.Runtime.Statics.Get<IslandMaterial>().Material);
        palm.Add(trunk);
        var place = obj.Runtime.CreateObject("PalmPosition", obj.Transform);
        place.Transform.LocalPosition = new Vector3(0.9f, 0.3f, -0.6f);
        return (palm.Transform, place.Transform);
    }

    private sealed class IslandMaterial
    {
        public Material Material { get; } = new("Island palm", Colour.White);
    }
}
