using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Sea;

/// <summary>Keeps the surface seen from under water centred over the player's camera, at the sea level.</summary>
public sealed class UnderSurface : Component
{
    protected override void LateTick()
    {
        if (MainCamera.Find(Runtime) is { } camera)
        {
            var p = camera.Transform.Position;
            Transform.Position = new Vector3(MathF.Round(p.X), -0.02f, MathF.Round(p.Z));
        }
    }
}
