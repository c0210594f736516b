namespace Tidewrack.Rooms.Protocol;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every peer of the room, the sender included.</summary>
    All = 0,

    /// <summary>The room's master only.</summary>
    Master = 1,

    /// <summary>Every peer, and replayed in order to peers that join later.</summary>
    AllBuffered = 2,
}
