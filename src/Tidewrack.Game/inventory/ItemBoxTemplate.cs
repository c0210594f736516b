using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// "Prefabs/Items/ItemBox": the crate a dropped item lies in, on the pickup layer, floating when it falls into the
/// sea. The room's master makes it where the item was dropped and sets its tag and wear.
/// </summary>
public static class ItemBoxTemplate
{
    public const string Name = "Prefabs/Items/ItemBox";

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var material = new Material("ItemBox", Colour.White);
        runtime.Templates.Register(Name, obj =>
        {
            obj.Tag = "ItemBox";
            obj.Layer = GameLayers.Debris;
            obj.Add(new NetworkIdentity { syncTransform = true });
            var model = obj.Runtime.CreateObject("Model", obj.Transform);
            model.Layer = GameLayers.Debris;
            model.Transform.LocalScale = new Vector3(0.9f);
            model.Add(new MeshDrawer()).Set(ResourceModels.Crate.Mesh, material);
            model.Add(new WaveRider { halfSize = 0.25f });
            obj.Add(new ColliderBox { Size = new Vector3(0.47f), Centre = Vector3.Zero });
            obj.Add(new Body { Mass = 4f, AngularDamping = 0.3f });
            obj.Add(new Float { density = 450f, speed = 0.5f });
            obj.Add(new Pickupble());
        });
    }
}
