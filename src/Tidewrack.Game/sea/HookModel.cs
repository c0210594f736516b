using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The thrown head of one hook tier: a networked object of its player's, found by the character of the same owner
/// on every peer and kept in that character's hand until it is thrown. Debris that rides on it when its player
/// leaves goes with it on every peer, so the master removes those riders from the room too.
/// </summary>
public sealed class HookModel : NetworkBehaviour
{
    /// <summary>Authored: the tier, 0 to 5 ("Hook1" to "Hook6").</summary>
    public int tier;

    /// <summary>The hand it belongs to, once found.</summary>
    public Hook? holder;

    /// <summary>The tag the head has in the hand; "Hook" is its tag once it has landed.</summary>
    public string restTag = SceneObject.Untagged;

    public Float? Float { get; private set; }

    public Body? Body { get; private set; }

    public ColliderShape? Collider { get; private set; }

    protected override void Wake()
    {
        restTag = Object.Tag;
        Float = Get<Float>();
        Body = Get<Body>();
        Collider = Get<ColliderShape>();
    }

    protected override void Begin()
    {
        if (holder is not null || Identity is not { ViewId: not 0 } identity)
        {
            return;
        }

        foreach (var view in Network.Views.Values)
        {
            if (view != identity && view.Owner == identity.Owner && view.Object.Get<Hook>() is { } hook)
            {
                hook.Adopt(this);
                return;
            }
        }
    }

    protected override void OnDestroyed()
    {
        holder?.Forget(this);
        if (!Network.IsMasterClient)
        {
            return;
        }

        foreach (var rider in Object.GetAllInChildren<Float>(includeInactive: true))
        {
            if (rider != Float && rider.Identity is { ViewId: not 0 } ridden && ridden != Identity)
            {
                Network.Destroy(rider.Object);
            }
        }
    }
}
