using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Game.Platform.Network;

/// <summary>A room as the lobby lists it: its name, players, the lobby-listed properties and whether it has a password.</summary>
public sealed class RoomInfo
{
    public RoomInfo(RoomListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        Name = listing.Name;
        PlayerCount = listing.PlayerCount;
        MaxPlayers = listing.MaxPlayers;
        HasPassword = listing.HasPassword;
        RemovedFromList = listing.Removed;
        CustomProperties = listing.Properties;
    }

    public string Name { get; }

    public int PlayerCount { get; }

    public byte MaxPlayers { get; }

    /// <summary>The server keeps the password; the lobby only learns that there is one.</summary>
    public bool HasPassword { get; }

    public bool RemovedFromList { get; }

    public IReadOnlyDictionary<string, NetValue> CustomProperties { get; }

    public string PropertyText(string key) =>
        CustomProperties.TryGetValue(key, out var value) && value.Type == NetValueType.String ? value.AsString() : "";
}
