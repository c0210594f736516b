using Tidewrack.Backend.Client;

namespace Tidewrack.Game.Platform.Network;

/// <summary>Room tickets from the account service, for the account the client is signed in with.</summary>
public sealed class BackendRoomTickets(BackendClient service) : IRoomTicketSource
{
    public async Task<string> GetTicketAsync() => (await service.RequestRoomTicketAsync().ConfigureAwait(false)).Ticket;

    public async Task<string> GetTicketForAsync(string server) => (await service.RequestRoomTicketAsync(server).ConfigureAwait(false)).Ticket;
}
