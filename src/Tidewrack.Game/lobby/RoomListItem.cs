using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Lobby;

/// <summary>One row of the room list: the name and players, a lock on a room with a password, and its password panel.</summary>
public sealed class RoomListItem : Component
{
    /// <summary>The row's height, and its height while the password panel shows on a line of its own.</summary>
    public const float ClosedHeight = 56f;
    public const float OpenHeight = 112f;

    public UiRect? row;
    public UiText? roomName;
    public SceneObject? roomLock;
    public SceneObject? roomPasswordRequest;
    public UiInputField? passwordText;
    public RoomInfo? match;
    public Action<RoomInfo, string>? joinRoomCallback;

    public void Setup(RoomInfo room, Action<RoomInfo, string> action)
    {
        ArgumentNullException.ThrowIfNull(room);
        match = room;
        joinRoomCallback = action;
        if (roomName is not null)
        {
            roomName.Text = $"{room.Name} ({room.PlayerCount}/{room.MaxPlayers} )";
        }
        roomLock?.SetActive(room.HasPassword);
    }

    /// <summary>The row's button and its password panel's confirm button.</summary>
    public void JoinRoom()
    {
        if (match is null || joinRoomCallback is null)
        {
            return;
        }
        if (!match.HasPassword)
        {
            joinRoomCallback(match, "");
            return;
        }
        var password = passwordText?.Text ?? "";
        if (roomPasswordRequest is { ActiveSelf: false })
        {
            passwordText?.SetTextWithoutNotify("");
            ShowPasswordPanel(true);
            return;
        }
        if (password.Length < 4)
        {
            return;
        }
        ShowPasswordPanel(false);
        joinRoomCallback(match, password);
    }

    private void ShowPasswordPanel(bool shown)
    {
        roomPasswordRequest?.SetActive(shown);
        row?.SetHeight(shown ? OpenHeight : ClosedHeight);
    }
}
