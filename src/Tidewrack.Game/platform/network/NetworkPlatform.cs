using Tidewrack.Rooms.Transport;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// What the game's network layer needs of the platform, for one runtime: a way to reach the room service (UDP, or
/// the in-memory network in tests), where tickets come from, and the region name it reports. The program (or a test)
/// puts it in the runtime's statics before the lobby.
/// </summary>
public sealed class NetworkPlatform(Func<IClientTransport> transports, IRoomTicketSource tickets, string region = "local")
{
    public Func<IClientTransport> Transports { get; } = transports;

    public IRoomTicketSource Tickets { get; } = tickets;

    public string Region { get; } = region;
}
