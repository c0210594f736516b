namespace Tidewrack.Rooms.Protocol;

/// <summary>Why a connection request was refused or a connection ended; the byte a refusal or a close carries.</summary>
public enum CloseReason : byte
{
    None = 0,

    // refusals of a connection request
    Malformed = 1,
    VersionMismatch = 2,
    TicketMalformed = 3,
    TicketBadSignature = 4,
    TicketWrongAudience = 5,
    TicketExpired = 6,
    ServerFull = 7,
    TicketReused = 8,
    TooManyConnections = 9,
    TicketWrongServer = 10,

    // the server closed an accepted connection
    ProtocolViolation = 16,
    RateLimited = 17,
    Overloaded = 18,
    ServerStopping = 19,

    // seen by the client only
    TimedOut = 32,
    Unreachable = 33,
    ClosedLocally = 34,
}
