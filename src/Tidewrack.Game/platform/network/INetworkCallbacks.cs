using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// The networking service's connection, lobby and room callbacks. A <see cref="NetworkBehaviour"/> that implements
/// this receives them while it is enabled; every method is optional.
/// </summary>
public interface INetworkCallbacks
{
    void OnConnectedToMaster()
    {
    }

    void OnJoinedLobby()
    {
    }

    void OnLeftLobby()
    {
    }

    void OnDisconnected(CloseReason cause)
    {
    }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(RoomRefusal reason)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(RoomRefusal reason)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(RoomPlayer player)
    {
    }

    void OnPlayerLeftRoom(RoomPlayer player)
    {
    }

    void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, NetValue> changed)
    {
    }
}
