using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// The shark's shared values of one runtime (a peer): whether it is dying, biting the raft or allowed to, its health and
/// the hits it took since it last retreated. The world clears the raft attack when a block breaks.
/// </summary>
public sealed class SharkStatics
{
    public const float FullHealth = 150f;

    public bool sharkDie;
    public bool isBuildAttack;
    public bool canAttack;
    public float health = FullHealth;
    public int dmgCount;

    public static SharkStatics Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<SharkStatics>();
    }
}
