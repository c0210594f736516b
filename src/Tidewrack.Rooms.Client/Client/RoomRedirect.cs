using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Client;

/// <summary>A create or join to ask again of another room server.</summary>
public sealed record RoomRedirect(RoomOperation Operation, string Room, RoomServerAddress Server);
