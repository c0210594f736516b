namespace Tidewrack.Rooms.Protocol;

/// <summary>Bounds every reader enforces, so a message cannot make the other side allocate more than it carries.</summary>
public static class Limits
{
    public const int NameLength = 64;
    public const int PasswordLength = 64;
    public const int PropertyKeyLength = 32;
    public const int Properties = 16;
    public const int Arguments = 16;
    public const int StreamValues = 64;
    public const int RoomListEntries = 256;
    public const int Players = 64;
    public const int NicknameLength = 64;
    public const int AccountIdLength = 128;
    public const int VersionLength = 16;
    public const int TicketLength = 2048;

    /// <summary>Entries of one batch of creates or streams (a batch also stays within a message's size).</summary>
    public const int BatchEntries = 256;

    /// <summary>
    /// Bytes of a batch of streams: it travels unreliably, so in one datagram (the transport's first MTU is 1,024 bytes,
    /// less its headers).
    /// </summary>
    public const int StreamBatchBytes = 960;

    /// <summary>Bytes of a batch of creates, well within a message's size cap.</summary>
    public const int CreateBatchBytes = 3600;

    public const int ServerIdLength = 64;
    public const int HostLength = 253;
}
