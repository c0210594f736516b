namespace Tidewrack.Rooms.Client;

/// <summary>Where a room client is on its way from disconnected to a room.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Connected,
    InRoom,
}
