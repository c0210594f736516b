namespace Tidewrack.Rooms.Client;

/// <summary>One room server of several: its id (which tickets for it name) and where players reach it.</summary>
public sealed record RoomServerAddress(string Id, string Host, int Port)
{
    public override string ToString() => $"{Id} at {Host}:{Port}";
}
