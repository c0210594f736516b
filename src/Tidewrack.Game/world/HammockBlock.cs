using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.World;

/// <summary>
/// The hammock block, "Prefabs/Hammock": a placed block with behaviour (not merged), tagged "Hammock". Its two
/// frames are solid and tagged too, so walking into either makes it the player's bed; between them, where a
/// sleeper lies over the block's origin, on the canvas, nothing is in the way.
/// </summary>
public static class HammockBlock
{
    public const string Name = "Hammock";

    /// <summary>How high above the block's origin a sleeper lies (<see cref="HammockModel.SleeperHeight"/>).</summary>
    public const float SleeperHeight = HammockModel.SleeperHeight;

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var mesh = HammockModel.Build();
        runtime.Templates.Register(GameManager.BlockTemplatePrefix + Name, obj =>
        {
            obj.Tag = Name;
            obj.Add(new NetworkIdentity());
            obj.Add(new MeshDrawer()).Set(mesh, new Material(Name, Colour.White));
            foreach (var z in (ReadOnlySpan<float>)[-HammockModel.Length / 2f, HammockModel.Length / 2f])
            {
                var frame = obj.Runtime.CreateObject("Frame", obj.Transform);
                frame.Tag = Name;
                frame.Transform.LocalPosition = new Vector3(0f, 0.55f, z);
                frame.Add(new ColliderBox { Size = new Vector3(1.0f, 0.75f, 0.18f) });
            }

            obj.Add(new CraftedItem { blockHealth = 100 });
        });
    }
}
