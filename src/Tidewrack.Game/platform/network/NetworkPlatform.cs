using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// What the game's network layer needs of the platform, for one runtime: a way to reach the room service (UDP, or
/// the in-memory network in tests), where tickets come from, and the region name it reports. The program (or a test)
/// puts it in the runtime's statics before the lobby.
/// </summary>
/// <param name="transports">The way to the room server the game connects to first (the lobby's).</param>
/// <param name="transportsTo">The way to another room server of the same lobby, which holds a room to join or takes a new one.</param>
public sealed class NetworkPlatform(Func<IClientTransport> transports, IRoomTicketSource tickets, string region = "local", Func<RoomServerAddress, IClientTransport>? transportsTo = null)
{
    public Func<IClientTransport> Transports { get; } = transports;

    /// <summary>None when the game knows one room server only: a room elsewhere cannot be reached then.</summary>
    public Func<RoomServerAddress, IClientTransport>? TransportsTo { get; } = transportsTo;

    public IRoomTicketSource Tickets { get; } = tickets;

    public string Region { get; } = region;
}
