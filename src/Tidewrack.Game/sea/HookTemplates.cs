using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Sea;

/// <summary>
/// "Hooks/Hook1" to "Hooks/Hook6": the thrown head of each hook tier, a networked object of its player's that waits in
/// the hand (a kinematic trigger) and floats once it is thrown. Its place is streamed while it is out.
/// </summary>
public static class HookTemplates
{
    public static void Register(GameRuntime runtime) => Register(runtime, HookCatalogue.Shipped);

    public static void Register(GameRuntime runtime, Catalogue<HookRecord> hooks)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(hooks);
        var material = new Material("Hook", Colour.White);
        for (var i = 0; i < hooks.Records.Count; i++)
        {
            var tier = i;
            var record = hooks.Records[i];
            var mesh = ModelRegistry.Build(record.Model);
            runtime.Templates.Register(record.Template, obj =>
            {
                obj.Layer = GameLayers.Hook;
                obj.Add(new NetworkIdentity());
                obj.Add(new MeshDrawer()).Set(mesh, material);
                obj.Add(new ColliderBox { Size = record.Collider.Size, Centre = record.Collider.Centre, IsTrigger = true });
                obj.Add(new Body { Mass = record.Mass, IsKinematic = true, AngularDamping = 0.5f });
                obj.Add(new Float { itHook = true, endlesslive = true, density = record.Density });
                obj.Add(new HookModel { tier = tier });
            });
        }
    }
}
