using Tidewrack.Rooms.Client;

namespace Tidewrack.Rooms.Directory;

/// <summary>A live room server and its load as of its last heartbeat.</summary>
public sealed record DirectoryServer(RoomServerAddress Address, int Players, int Rooms, bool Full)
{
    public string Id => Address.Id;
}
