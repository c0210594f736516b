using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The character's pickup volume: it passes on what enters and leaves this volume alone to the character's
/// <see cref="Abserb"/> (the character's own body hears its other colliders' touches too).
/// </summary>
public sealed class PickupVolume : Component
{
    public Abserb? abserb;

    protected override void TriggerEnter(ColliderShape other) => abserb?.Entered(other);

    protected override void TriggerExit(ColliderShape other) => abserb?.Left(other);
}
