using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Directory;

/// <summary>
/// One room as the directory lists it to every room server's lobby: what the lobby shows and which server holds it.
/// Never the password, only whether there is one.
/// </summary>
public sealed record DirectoryRoom(
    string Name,
    string ServerId,
    byte Players,
    byte MaxPlayers,
    bool HasPassword,
    IReadOnlyDictionary<string, NetValue> Listed)
{
    public RoomListing Listing() => new(Name, Players, MaxPlayers, HasPassword, false, Listed);

    /// <summary>Field for field, the listed properties by value.</summary>
    public bool SameAs(DirectoryRoom? other) =>
        other is not null && Name == other.Name && ServerId == other.ServerId && Players == other.Players && MaxPlayers == other.MaxPlayers
        && HasPassword == other.HasPassword && PropertyCodec.SameProperties(Listed, other.Listed);
}
