using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Stations;

/// <summary>
/// The catching volume of a debris trap: drifting debris that comes into it is taken by the trap and pulls itself to
/// the trap's centre. Debris another trap has taken is left to that one.
/// </summary>
public sealed class Trap : Component
{
    /// <summary>Where taken debris is pulled to: the trap block.</summary>
    public Transform? centre;

    protected override void Wake() => centre ??= Transform.Parent ?? Transform;

    protected override void TriggerEnter(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Object.Layer != GameLayers.Debris || other.Object.GetInParents<Float>() is not { InTrap: false } floating)
        {
            return;
        }

        floating.InTrap = true;
        floating.TrapPosition = (centre ?? Transform).Position;
    }
}
