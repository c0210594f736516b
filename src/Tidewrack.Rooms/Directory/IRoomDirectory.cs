using Tidewrack.Rooms.Client;

namespace Tidewrack.Rooms.Directory;

/// <summary>
/// One room server's part in the room directory all room servers of a lobby share: it claims the names of the rooms it
/// opens, keeps their rows current and gives them up, beats its heart, and hears about the other servers' rooms. Every
/// call comes from the server's own thread and returns at once; the answers wait in <see cref="TakeNews"/>.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>This server as the directory and the tickets for it name it.</summary>
    RoomServerAddress Self { get; }

    /// <summary>Asks for a room's name for this server; the answer comes with the news. The room is listed once granted.</summary>
    void Claim(DirectoryRoom room);

    /// <summary>A room of this server changed (its players).</summary>
    void Update(DirectoryRoom room);

    /// <summary>A room of this server closed.</summary>
    void Release(string name);

    /// <summary>Called every tick with this server's load; sends the heartbeat when one is due.</summary>
    void Tick(ServerLoad load);

    /// <summary>What happened since the last call, or null when nothing did.</summary>
    DirectoryNews? TakeNews();
}
