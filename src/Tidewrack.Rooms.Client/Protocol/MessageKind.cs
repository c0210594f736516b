/*
 * Numbers the messages on the wire, client kinds running from 1 to 16 and server kinds from 32 to
 * 50, so both ends must agree on each value.
 */
namespace Tidewrack.Rooms.Protocol;

/// <summary>The first byte of every message.</summary>
public enum MessageKind : byte
{
    // client to server
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetPlayerProperties = 6,
    LoadScene = 7,
    CreateObject = 8,
    DestroyObject = 9,
    TransferOwnership = 10,
    RemoteCall = 11,
    StateStream = 12,
    Transform = 13,
    Hello = 14,
    CreateObjects = 15,
    /// <summary>
    /// Upper bound of the range MessageCodec.IsClientKind tests; a client kind numbered 17 would
    /// fail that test until the bound moves.
    /// </summary>
    StateBatch = 16,

    // server to client
    Welcome = 32,
    LobbyJoined = 33,
    RoomList = 34,
    RoomJoined = 35,
    RoomRefused = 36,
    PlayerJoined = 37,
    PlayerLeft = 38,
    PlayerProperties = 39,
    SceneLoad = 40,
    ObjectCreated = 41,
    ObjectDestroyed = 42,
    OwnershipChanged = 43,
    RemoteCallDelivered = 44,
    StateDelivered = 45,
    TransformDelivered = 46,
    LeftRoom = 47,
    ObjectsCreated = 48,
    StatesDelivered = 49,
    RoomElsewhere = 50,
}
