using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Client;

/// <summary>Rooms held by other room servers of the same lobby.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// The server sent a create or join on to another room server: connect there (with a ticket naming it) and ask
    /// again. This connection stays as it was, in the lobby.
    /// </summary>
    public event Action<RoomRedirect>? RoomElsewhere;

    private void ApplyElsewhere(RoomElsewhereMessage elsewhere)
    {
        _creating = false;
        RoomElsewhere?.Invoke(new RoomRedirect(elsewhere.Operation, elsewhere.Room, new RoomServerAddress(elsewhere.ServerId, elsewhere.Host, elsewhere.Port)));
    }
}
