namespace Tidewrack.Rooms.Directory;

/// <summary>What a room server reports with each heartbeat: players in its rooms, its rooms, and whether it takes more.</summary>
public readonly record struct ServerLoad(int Players, int Rooms, bool Full);
