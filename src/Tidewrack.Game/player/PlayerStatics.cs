using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Player;

/// <summary>The local player's character of one runtime, and the other players' characters now in remove mode.</summary>
internal sealed class PlayerStatics
{
    public SceneObject? localPlayer;

    public readonly HashSet<PlayerController> remoteRemovers = [];
}
