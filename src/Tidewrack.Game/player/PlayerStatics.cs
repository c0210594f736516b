using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Player;

/// <summary>The local player's character of one runtime, and the other players' characters now in remove mode.</summary>
internal sealed class PlayerStatics
{
    public SceneObject? localPlayer;

    public readonly HashSet<PlayerController> remoteRemovers = [];

    /// <summary>The local player's character; empty once that object is destroyed.</summary>
    public SceneObject? LocalPlayer => localPlayer is { IsDestroyed: false } local ? local : null;

    public static PlayerStatics Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<PlayerStatics>();
    }
}
