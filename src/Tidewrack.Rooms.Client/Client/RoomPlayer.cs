using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Client;

/// <summary>A player of the current room as this client knows it.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actor, string nickname, bool isLocal, IReadOnlyDictionary<string, NetValue> properties)
    {
        Actor = actor;
        Nickname = nickname;
        IsLocal = isLocal;
        Properties = new Dictionary<string, NetValue>(properties, StringComparer.Ordinal);
    }

    public int Actor { get; }

    /// <summary>The account's display name, as the server took it from the ticket.</summary>
    public string Nickname { get; }

    public bool IsLocal { get; }

    public Dictionary<string, NetValue> Properties { get; }

    public bool TryGet(string key, out NetValue value) => Properties.TryGetValue(key, out value);
}
