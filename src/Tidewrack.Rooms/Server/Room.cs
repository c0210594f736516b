using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Server;

/// <summary>A room: its members, its master for life, its objects and the history late joiners replay.</summary>
internal sealed class Room
{
    public Room(string name, byte maxPlayers, Dictionary<string, NetValue> properties, string[] listedKeys, byte[]? passwordHash, ServerPeer master)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        Properties = properties;
        ListedKeys = listedKeys;
        PasswordHash = passwordHash;
        Master = master;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    public Dictionary<string, NetValue> Properties { get; }

    public string[] ListedKeys { get; }

    /// <summary>SHA-256 of the password, or none for an open room.</summary>
    public byte[]? PasswordHash { get; }

    public ServerPeer Master { get; }

    public List<ServerPeer> Members { get; } = [];

    public int NextActor { get; set; } = 1;

    public string Scene { get; set; } = "";

    public Dictionary<int, RoomObject> Objects { get; } = [];

    public LinkedList<ReplayEntry> Replay { get; } = new();

    public int BufferedCalls { get; set; }

    /// <summary>Buffered calls on scene objects (ids below the first actor's range), which no create covers.</summary>
    public List<LinkedListNode<ReplayEntry>> SceneCalls { get; } = [];

    public bool Closed { get; set; }

    public ServerPeer? MemberByActor(int actor)
    {
        foreach (var member in Members)
        {
            if (member.Actor == actor)
            {
                return member;
            }
        }
        return null;
    }
}
