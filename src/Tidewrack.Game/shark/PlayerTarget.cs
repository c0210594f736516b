using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// The water around the raft where a player becomes the shark's target: the first to swim in while the shark has none,
/// until any player leaves it. Only the master's has the shark (the world hands it over), so only there it acts.
/// </summary>
public sealed class PlayerTarget : Component
{
    public Shark? shark;

    public Shark? SharkScript
    {
        get => shark;
        set => shark = value;
    }

    protected override void TriggerEnter(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (shark is not { IsDestroyed: false } s || !other.Object.CompareTag("Player") || s.Target is not null)
        {
            return;
        }

        // The character's first child: the point the shark goes for.
        var player = other.Object.Transform;
        s.Target = player.ChildCount > 0 ? player.GetChild(0) : player;
    }

    protected override void TriggerExit(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // A target whose character is gone still counts here, so its charge ends with it.
        if (shark is not { IsDestroyed: false } s || !other.Object.CompareTag("Player") || s.target is null)
        {
            return;
        }

        s.Target = null;
    }
}
