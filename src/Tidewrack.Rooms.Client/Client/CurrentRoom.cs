/*
 * Keeps the client's picture of the room it is in: settings fixed at construction, and a scene
 * name and player table that RoomClient updates as messages arrive.
 */
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Client;

/// <summary>The room this client is in.</summary>
public sealed class CurrentRoom
{
    private readonly Dictionary<int, RoomPlayer> _players = [];

    internal CurrentRoom(string name, byte maxPlayers, IReadOnlyDictionary<string, NetValue> properties, bool hasPassword, int masterActor, int localActor)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        Properties = properties;
        HasPassword = hasPassword;
        MasterActor = masterActor;
        LocalActor = localActor;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    public IReadOnlyDictionary<string, NetValue> Properties { get; }

    public bool HasPassword { get; }

    /// <summary>The creator; fixed for the life of the room.</summary>
    public int MasterActor { get; }

    public int LocalActor { get; }

    public string Scene { get; internal set; } = "";

    /// <summary>
    /// A live view of the private table, not a copy, so later joins and leaves show through it.
    /// </summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => _players;

    public int PlayerCount => _players.Count;

    /// <summary>
    /// Writes through the indexer, so adding an actor already present replaces that player instead
    /// of throwing.
    /// </summary>
    internal void Add(RoomPlayer player) => _players[player.Actor] = player;

    internal bool Remove(int actor, out RoomPlayer? player) => _players.Remove(actor, out player);
}
