using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Player;

/// <summary>The local player's character of one runtime.</summary>
internal sealed class PlayerStatics
{
    public SceneObject? localPlayer;
}
