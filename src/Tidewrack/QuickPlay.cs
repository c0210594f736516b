using Tidewrack.Engine.Objects;
using Tidewrack.Game.Account;
using Tidewrack.Game.Lobby;

namespace Tidewrack;

/// <summary>
/// Takes the road into a game by itself, the way a player would: the device sign-in, the lobby, a room of
/// its own, so that `--scene game` shows the real world without clicking through. Gives up (and quits) if
/// the game scene is not reached in time, rather than leaving a window waiting forever. Given a room's name it
/// joins that room instead, once the lobby lists it, so a second player can come aboard unattended.
/// </summary>
internal sealed class QuickPlay : Component
{
    private const string RoomName = "Quick raft";
    private bool _signInAsked;
    private bool _connectAsked;
    private bool _createAsked;
    private bool _waitingLogged;
    private double _startedAt = -1;

    /// <summary>Seconds of game time allowed to reach the game scene.</summary>
    public double GiveUpAfter { get; init; } = 60;

    /// <summary>The room to join instead of creating one; null creates a room of this player's own.</summary>
    public string? JoinRoomName { get; init; }

    protected override void Begin() => _startedAt = Runtime.Clock.Time;

    protected override void Tick()
    {
        switch (Runtime.Scenes.Current)
        {
            case AccountManager.AuthorizationScene:
                SignIn();
                break;
            case AccountManager.LobbyScene:
                EnterRoom();
                break;
            case NetworkManager.GameScene:
                Runtime.Log.Info("Quick play: in the game.");
                Object.Destroy();
                return;
            default:
                break;
        }

        if (Runtime.Clock.Time - _startedAt > GiveUpAfter)
        {
            Runtime.Log.Error($"Quick play did not reach the game within {GiveUpAfter:0} s; see the lines above for why.");
            Object.Destroy();
            Runtime.Quit();
        }
    }

    private void SignIn()
    {
        if (_signInAsked || AccountManager.instance is not { } account || !account.Started.IsCompleted || account.player is not null)
        {
            return;
        }

        _signInAsked = true;
        Runtime.Log.Info("Quick play: signing in with this device.");
        account.GameServiceSignIn();
    }

    private void EnterRoom()
    {
        var lobby = Runtime.Objects.FindComponent<LobbyManager>();
        var network = NetworkManager.instance;
        if (lobby is null || network is null)
        {
            return;
        }

        if (!_connectAsked)
        {
            _connectAsked = true;
            lobby.JoinMasterServer(true);
            return;
        }

        if (_createAsked || !network.isConnecting)
        {
            return;
        }

        if (JoinRoomName is not null)
        {
            JoinListedRoom(lobby);
            return;
        }

        _createAsked = true;
        if (lobby.roomName.Length < 4)
        {
            lobby.SetRoomName(RoomName);
        }

        Runtime.Log.Info($"Quick play: creating the room '{lobby.roomName}'.");
        lobby.CreateRoom();
    }

    private void JoinListedRoom(LobbyManager lobby)
    {
        if (!lobby.cachedRoomList.TryGetValue(JoinRoomName!, out var room))
        {
            if (!_waitingLogged)
            {
                _waitingLogged = true;
                Runtime.Log.Info($"Quick play: waiting for the room '{JoinRoomName}' to be listed.");
            }

            return;
        }

        _createAsked = true;
        if (room.HasPassword)
        {
            Runtime.Log.Error($"Quick play cannot join the room '{room.Name}': it has a password.");
            Object.Destroy();
            Runtime.Quit();
            return;
        }

        Runtime.Log.Info($"Quick play: joining the room '{room.Name}' ({room.PlayerCount} of {room.MaxPlayers} aboard).");
        lobby.JoinRoom(room, "");
    }
}
