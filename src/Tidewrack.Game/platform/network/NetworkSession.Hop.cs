using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// Rooms on other room servers of the lobby: when the lobby's server says a room to join (or a new one) is elsewhere,
/// the session connects there with a ticket naming that server, brings the player's properties and asks again. The
/// lobby connection stays until the other server has let the player in; then it goes and the game sees an ordinary
/// join. A refusal there, or a server that cannot be reached, is the game's ordinary refusal.
/// </summary>
public sealed partial class NetworkSession
{
    private (RoomOperation Operation, string Name, RoomOptions? Create, string Password)? _asked;
    private Hop? _hop;

    /// <summary>True while the session is on its way to the room's server.</summary>
    public bool IsHopping => _hop is not null;

    private void StartHop(RoomRedirect redirect)
    {
        if (_hop is not null || Platform is not { } platform)
        {
            return;
        }
        if (_asked is not { } asked || asked.Operation != redirect.Operation || asked.Name != redirect.Room)
        {
            Info($"The room service sent an unasked {redirect.Operation} of '{redirect.Room}' elsewhere; ignored.");
            return;
        }
        if (platform.TransportsTo is not { } transports)
        {
            Error($"The room '{redirect.Room}' is on {redirect.Server}, which this game cannot reach.");
            Failed(redirect.Operation, RoomRefusal.Unreachable);
            return;
        }
        Info($"The room '{redirect.Room}' is on {redirect.Server}; going there.");
        var hop = new Hop(redirect, asked.Create, asked.Password);
        _hop = hop;
        _ = HopAsync(platform, transports, hop);
    }

    private async Task HopAsync(NetworkPlatform platform, Func<RoomServerAddress, IClientTransport> transports, Hop hop)
    {
        string ticket;
        try
        {
            ticket = await platform.Tickets.GetTicketForAsync(hop.Redirect.Server.Id).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // any failure to get a ticket is a failure to reach the room
        catch (Exception e)
#pragma warning restore CA1031
        {
            _runtime.Post(() =>
            {
                if (_hop == hop)
                {
                    Error("Could not get a ticket for the room's server: " + e.Message);
                    HopFailed(hop, RoomRefusal.Unreachable);
                }
            });
            return;
        }
        _runtime.Post(() =>
        {
            if (_hop != hop)
            {
                return;
            }
            try
            {
                hop.Transport = transports(hop.Redirect.Server);
            }
#pragma warning disable CA1031 // an address that does not resolve is a server that cannot be reached
            catch (Exception e)
#pragma warning restore CA1031
            {
                Error($"Could not reach {hop.Redirect.Server}: {e.Message}");
                HopFailed(hop, RoomRefusal.Unreachable);
                return;
            }
            var client = new RoomClient(hop.Transport, Error);
            hop.Client = client;
            client.Connected += () => Ask(hop);
            client.RoomJoined += () => Arrived(hop);
            client.RoomRefused += (_, reason) => HopFailed(hop, reason);
            client.RoomElsewhere += _ => HopFailed(hop, RoomRefusal.NotFound);
            client.Disconnected += _ => HopFailed(hop, RoomRefusal.Unreachable);
            client.Connect(GameVersion, ticket);
        });
    }

    /// <summary>Connected there: the player's properties first, then the create or join asked of the lobby's server.</summary>
    private void Ask(Hop hop)
    {
        if (_hop != hop || hop.Client is not { } client)
        {
            return;
        }
        if (_client is { } lobby && lobby.LocalProperties.Count > 0)
        {
            client.SetLocalProperties(new Dictionary<string, NetValue>(lobby.LocalProperties, StringComparer.Ordinal));
        }
        if (hop.Redirect.Operation == RoomOperation.Create)
        {
            client.CreateRoom(hop.Create!);
        }
        else
        {
            client.JoinRoom(hop.Redirect.Room, hop.Password);
        }
        client.Flush();
    }

    /// <summary>In the room there: that connection becomes the session's, the lobby's goes, and the game hears of the join.</summary>
    private void Arrived(Hop hop)
    {
        if (_hop != hop || hop.Client is not { } client)
        {
            return;
        }
        _hop = null;
        var lobby = _client;
        var lobbyTransport = _transport;
        var wasInLobby = lobby?.InLobby ?? false;
        _client = client;
        _transport = hop.Transport;
        _clientIsHome = false;
        Wire(client);
        lobby?.Disconnect();
        lobbyTransport?.Dispose();
        Info($"In '{hop.Redirect.Room}' on {hop.Redirect.Server}.");
        if (wasInLobby)
        {
            Dispatch(c => c.OnLeftLobby());
        }
        if (hop.Redirect.Operation == RoomOperation.Create && client.IsMaster)
        {
            Dispatch(c => c.OnCreatedRoom());
        }
        Dispatch(c => c.OnJoinedRoom());
    }

    private void HopFailed(Hop hop, RoomRefusal reason)
    {
        if (_hop != hop)
        {
            return;
        }
        EndHop();
        Info($"Could not {hop.Redirect.Operation.ToString().ToLowerInvariant()} '{hop.Redirect.Room}' on {hop.Redirect.Server}: {reason}");
        Failed(hop.Redirect.Operation, reason);
    }

    private void Failed(RoomOperation operation, RoomRefusal reason)
    {
        if (operation == RoomOperation.Create)
        {
            Dispatch(c => c.OnCreateRoomFailed(reason));
        }
        else
        {
            Dispatch(c => c.OnJoinRoomFailed(reason));
        }
    }

    private void EndHop()
    {
        if (_hop is not { } hop)
        {
            return;
        }
        _hop = null;
        hop.Client?.Disconnect();
        hop.Transport?.Dispose();
    }

    private sealed class Hop(RoomRedirect redirect, RoomOptions? create, string password)
    {
        public RoomRedirect Redirect { get; } = redirect;

        public RoomOptions? Create { get; } = create;

        public string Password { get; } = password;

        public IClientTransport? Transport { get; set; }

        public RoomClient? Client { get; set; }
    }
}
