using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Client;

/// <summary>A room to create: the password is sent apart and only checked by the server.</summary>
public sealed record RoomOptions(
    string Name,
    byte MaxPlayers,
    IReadOnlyDictionary<string, NetValue> Properties,
    IReadOnlyList<string> ListedKeys,
    string Password = "");
