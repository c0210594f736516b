using Tidewrack.Engine.Core;

namespace Tidewrack.Game.World;

/// <summary>The world manager of one runtime's game scene, for the blocks that need it as they wake.</summary>
public sealed class WorldAuthority
{
    public GameManager? Manager { get; set; }

    public static WorldAuthority Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<WorldAuthority>();
    }
}
