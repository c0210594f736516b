namespace Tidewrack.Rooms.Server;

/// <summary>The allowance a client message is counted against.</summary>
internal enum MessageClass
{
    Control = 0,
    RoomAttempt = 1,
    Objects = 2,
    Calls = 3,
    Streams = 4,
}
