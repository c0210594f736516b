using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Sea;

/// <summary>On the island: the room's master plants the island's palms when the game begins; the others receive them.</summary>
public sealed class IslandGrove : Component
{
    protected override void Begin()
    {
        var network = NetworkSession.Of(Runtime);
        if (network.InRoom && network.IsMasterClient)
        {
            IslandPalms.Plant(network, Transform);
        }
    }
}
