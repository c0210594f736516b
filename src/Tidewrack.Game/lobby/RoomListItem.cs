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

    /// <summary>A short word at the row about the last try to join it (a wrong password, a full room).</summary>
    public UiText? message;

    /// <summary>Shows a short message at the row; with the password asked again when it was wrong.</summary>
    public void ShowMessage(string text, bool askPasswordAgain)
    {
        if (message is not null)
        {
            message.Text = text ?? "";
            message.Object.SetActive(true);
        }
        if (askPasswordAgain && match?.HasPassword == true)
        {
            passwordText?.SetTextWithoutNotify("");
            ShowPasswordPanel(true);
        }
    }

    public void HideMessage() => message?.Object.SetActive(false);

    /// <summary>Whether the row's password panel is open.</summary>
    public bool IsAskingPassword => roomPasswordRequest is { ActiveSelf: true };

    /// <summary>Closes the row's password panel (Escape).</summary>
    public void ClosePasswordPanel() => ShowPasswordPanel(false);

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
        HideMessage();
        ShowPasswordPanel(false);
        joinRoomCallback(match, password);
    }

    private void ShowPasswordPanel(bool shown)
    {
        roomPasswordRequest?.SetActive(shown);
        row?.SetHeight(shown ? OpenHeight : ClosedHeight);
    }
}
