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
/// "Prefabs/Items/ItemBox", the debris kind a dropped item lies in: on the pickup layer, floating when it falls into
/// the sea, showing the item's own model once it knows which item it holds. The room's master makes it where the item
/// was dropped and sets its tag (the item's name) and wear.
/// </summary>
public static class ItemBoxTemplate
{
    public const string Name = DebrisRecord.TemplatePrefix + DebrisCatalogue.ItemBox;

    /// <summary>The box itself: the pickup touches this.</summary>
    public static readonly Vector3 BoxSize = new(0.47f);

    public static void Register(GameRuntime runtime) => Register(runtime, DebrisCatalogue.Shipped[DebrisCatalogue.ItemBox]);

    public static void Register(GameRuntime runtime, DebrisRecord kind)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(kind);
        var material = new Material("ItemBox", Colour.White);
        var crate = ModelRegistry.Build(kind.Model);
        runtime.Templates.Register(Name, obj =>
        {
            obj.Tag = kind.Tag;
            obj.Layer = GameLayers.Debris;
            obj.Add(new NetworkIdentity { syncTransform = true });
            var model = obj.Runtime.CreateObject("Model", obj.Transform);
            model.Layer = GameLayers.Debris;
            model.Add(new WaveRider { halfSize = kind.Radius });
            var look = obj.Runtime.CreateObject("Look", model.Transform);
            look.Layer = GameLayers.Debris;
            look.Add(new MeshDrawer()).Set(crate, material);
            look.Add(new ItemBoxLook { box = obj, crate = crate });
            obj.Add(new ColliderBox { Size = BoxSize, Centre = Vector3.Zero });
            obj.Add(new Body { Mass = kind.Mass, AngularDamping = 0.3f });
            obj.Add(new Float { density = kind.Density, speed = kind.Speed });
            obj.Add(new Pickupble());
        });
    }
}
