using System.Globalization;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Account;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Game.Lobby;

/// <summary>The lobby screen: hero choice, the room form, the room list and password entry.</summary>
public sealed class LobbyManager : NetworkBehaviour, INetworkCallbacks
{
    public const string HeroKey = "Hero";
    public const string RateKey = "Rate";
    public const string WheelClip = "WhellMenu";
    public const string BlendParameter = HeroViewAnimation.Blend;
    public const string WrongPasswordKey = "ERRROOMPASS";
    public const string RoomFullKey = "ERRROOMFULL";
    public const string RoomGoneKey = "ERRROOMGONE";
    public const string TooManyTriesKey = "ERRROOMTRIES";
    public const string RoomNameTakenKey = "ERRROOMNAME";
    public const string RoomsUnreachableKey = "ROOMSUNREACHABLE";

    /// <summary>Seconds a row's message stays.</summary>
    public const float RowMessageSeconds = 5f;

    // Authored.
    public byte roomSize = 5;

    /// <summary>The game's store page (a setting of the build, content/links.json); without one the rate button is hidden.</summary>
    public string storeAddress = WebLinks.AddressOf(WebLinks.Store);

    // Run-time state.
    public string nameFilter = "";
    public string roomName = "";
    public string roomPassword = "";
    public int heroSkinID;
    public float currCameraPosition;
    public float currentCharacterPosition;
    public Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);
    public Dictionary<string, SceneObject> roomListEntries = new(StringComparer.Ordinal);

    // Interface elements, set by the screen's builder.
    public ModelAnimator? heroAnimator;
    public SceneObject? navigationMenu;
    public SceneObject? heroSelectionMenu;
    public SceneObject? passwordWindow;
    public UiButton? createButton;
    public UiInputField? roomNameInput;
    public UiToggle? privateToggle;
    public Func<Transform, RoomListItem>? roomListItemPrefab;
    public Transform? roomListContainer;
    public UiText? nicknameText;
    public SceneObject? rateButton;
    public UiText? infoText;
    public SceneObject? messagePanel;
    public UiText? messageText;
    public UiText? versionText;
    public List<(string Key, UiText Label)> labels = [];
    public ClipPlayer? wheel;
    public SceneObject? loadingLabel;
    public SceneObject? noRoomsLabel;
    public UiButton?[] heroButtons = [null, null];
    public UiButton? selectButton;
    public SceneObject? roomsPanel;
    public SceneObject? createPanel;
    public UiText? loadingText;
    public NoticeLine? notice;

    // Authored: how the hero buttons show which one is chosen.
    public Colour chosenHeroColour = UiLook.Button;
    public Colour otherHeroColour = Colour.FromBytes(60, 88, 104);

    // The default room name shown while the world record's read is still on its way (a save before it is waited for).
    private string? _defaultRoomName;

    // The room this player last asked to join, and the message its row shows until it runs out (rows are redrawn often).
    private string? _joining;
    private (string Room, string Text, double Until)? _rowMessage;

    // Why the last try to reach the rooms failed, shown where "Loading..." would be; null while nothing failed.
    private string? _connectionProblem;

    // What the lobby works with, taken at wake: the texts, the account service (none without a sign-in), the network
    // controller (woken before the lobby screen) and the world store.
    private LocalizationTable _texts = null!;
    private AccountManager? _account;
    private NetworkManager? _network;
    private IWorldStore _store = null!;

    public static readonly string[] LabelKeys =
        ["CREATEROOM", "SELECTHERO", "FINDROOM", "SELECTING", "FILTER", "MATCHNAME", "MATCHPASS", "ISPRIVATE", "CREATEBTN", "BACKBTN", "LOADING", "FRIENDS"];

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _account = AccountManager.Of(Runtime);
        _network = NetworkManager.instanceOf(Runtime);
        _store = WorldStore.Of(Runtime);
        foreach (var (key, label) in labels)
        {
            label.Text = _texts.GetText(key);
        }
        if (infoText is not null)
        {
            infoText.Text = "";
        }
        if (Runtime.Settings.HasKey(HeroKey))
        {
            heroSkinID = Runtime.Settings.GetInt(HeroKey);
            ShowMenu(navigation: true);
        }
        else
        {
            heroSkinID = -1;
            ShowMenu(navigation: false);
        }
        if (wheel is not null && wheel.Play(WheelClip))
        {
            wheel[WheelClip].Speed = 0.1f;
        }
        if (Runtime.Settings.HasKey(RateKey) || storeAddress.Length == 0)
        {
            rateButton?.SetActive(false);
        }
    }

    protected override void Begin()
    {
        var nickname = _account?.Nickname ?? "";
        if (nicknameText is not null)
        {
            nicknameText.Text = nickname;
        }
        ShowHero(heroSkinID);
        if (versionText is not null)
        {
            versionText.Text = "version " + NetworkManager.GAME_VERSION;
        }
        if (LobbyNotice.Of(Runtime).Take() is { } why)
        {
            ExeptionMsg(why);
        }
    }

    /// <summary>Escape closes what is on top: the message, a row's password, the room panels, the hero choice.</summary>
    protected override void Tick()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape))
        {
            CloseTopmost();
        }
    }

    /// <summary>Closes the panel on top; false when nothing was open.</summary>
    public bool CloseTopmost()
    {
        if (messagePanel is { ActiveSelf: true })
        {
            messagePanel.SetActive(false);
            return true;
        }
        foreach (var row in roomListEntries.Values)
        {
            if (row.Get<RoomListItem>() is { IsAskingPassword: true } item)
            {
                item.ClosePasswordPanel();
                return true;
            }
        }
        foreach (var panel in new[] { createPanel, roomsPanel })
        {
            if (panel is { ActiveSelf: true })
            {
                panel.SetActive(false);
                JoinMasterServer(false);
                return true;
            }
        }
        // The hero choice closes only once a hero is chosen; before that there is nothing behind it.
        if (heroSelectionMenu is { ActiveSelf: true } && heroSkinID is 0 or 1)
        {
            ConfirmHero();
            return true;
        }
        return false;
    }

    protected override void LateTick()
    {
        loadingLabel?.SetActive(!Network.InLobby);
        if (loadingText is not null)
        {
            loadingText.Text = _connectionProblem is { } problem && !Network.IsConnecting ? problem : _texts.GetText("LOADING");
        }
        noRoomsLabel?.SetActive(Network.InLobby && cachedRoomList.Count == 0);
        NameRoomOnceRead();
        if (_rowMessage is { } row && Runtime.Clock.Time >= row.Until)
        {
            ShowRowMessage();
        }
        if (heroAnimator is null)
        {
            return;
        }
        var shown = heroAnimator.GetFloat(BlendParameter);
        if (shown == currentCharacterPosition)
        {
            return;
        }
        var blend = shown + ((currentCharacterPosition - shown) * Math.Clamp(2f * Runtime.Clock.FrameTime, 0f, 1f));
        heroAnimator.SetFloat(BlendParameter, blend);
        currCameraPosition = blend;
    }

    public void ShowHero(int id)
    {
        heroSkinID = id is 0 or 1 ? id : heroSkinID;
        switch (id)
        {
            case 0:
            case 1:
                currentCharacterPosition = id == 0 ? -1f : 1f;
                if (_network is { } network)
                {
                    network.HeroSkin = id;
                }
                Runtime.Settings.SetInt(HeroKey, id);
                break;
            default:
                currentCharacterPosition = 0f;
                break;
        }
        MarkHero(id);
    }

    /// <summary>The chosen hero's button stands out, and the choice can be confirmed only once a hero is chosen.</summary>
    private void MarkHero(int id)
    {
        for (var i = 0; i < heroButtons.Length; i++)
        {
            if (heroButtons[i]?.TargetGraphic is { } graphic)
            {
                graphic.Colour = i == id ? chosenHeroColour : otherHeroColour;
            }
        }
        selectButton?.Interactable = id is 0 or 1;
    }

    /// <summary>The hero is chosen: on to the navigation menu.</summary>
    public void ConfirmHero() => ShowMenu(navigation: true);

    /// <summary>Back to the hero choice.</summary>
    public void ChooseHero() => ShowMenu(navigation: false);

    public void JoinMasterServer(bool state)
    {
        if (state)
        {
            _connectionProblem = null;
        }
        _network?.Connect(state);
    }

    public void SetRoomName(string name) => roomName = name ?? "";

    public void SetRoomPassword(string password) => roomPassword = password ?? "";

    public void SetPrivateRoom()
    {
        passwordWindow?.SetActive(!passwordWindow.ActiveSelf);
        ChangesUpdate();
    }

    /// <summary>A room name needs four characters, and so does the password of a private room.</summary>
    public void ChangesUpdate()
    {
        var passwordShown = passwordWindow?.ActiveSelf ?? false;
        var invalid = roomName.Length < 4 || (passwordShown && roomPassword.Length < 4);
        if (infoText is not null)
        {
            infoText.Text = invalid ? _texts.GetText("ROOMLEGTH") : "";
        }
        if (createButton is not null)
        {
            createButton.Interactable = !invalid;
        }
    }

    public void CreateRoom()
    {
        string password;
        if (privateToggle?.IsOn == true)
        {
            password = roomPassword;
        }
        else
        {
            roomPassword = "";
            password = "";
        }
        _network?.CreateRoom(roomName, password, roomSize, OwnAccountId);
    }

    public void SetFilterName(string filter) => nameFilter = (filter ?? "").ToLowerInvariant();

    public void RefreshRoomList()
    {
        ClearRows();
        DrawRoomList();
    }

    /// <summary>The join action of the rows; the server checks the password.</summary>
    public void JoinRoom(RoomInfo room, string password)
    {
        ArgumentNullException.ThrowIfNull(room);
        _joining = room.Name;
        Network.JoinRoom(room.Name, password);
    }

    /// <summary>Opens the game's store page for this package in the system browser, says so, and hides the button.</summary>
    public void RateGame()
    {
        if (storeAddress.Length == 0)
        {
            return;
        }
        var page = storeAddress.TrimEnd('/') + "/" + typeof(LobbyManager).Assembly.GetName().Name;
        notice?.Show(WebPages.Notice(Runtime, WebPages.Open(Runtime, page), page));
        Runtime.Settings.SetInt(RateKey, 1);
        rateButton?.SetActive(false);
    }

    public void LogOut() => _account?.LogOut();

    /// <summary>The signed-in account (the room service names the same one from the ticket).</summary>
    private string OwnAccountId => _account?.AuthId is { Length: > 0 } id ? id : Network.AccountId;

    public void ExeptionMsg(string msg)
    {
        if (messageText is not null)
        {
            messageText.Text = msg;
        }
        messagePanel?.SetActive(true);
    }

    void INetworkCallbacks.OnJoinedLobby()
    {
        var ownId = OwnAccountId;
        var held = _store.Load(ownId);
        var record = WorldRecordJson.Read(held?.Json);
        if (record is not null)
        {
            UseWorldName(record.name);
        }
        else
        {
            SetRoomNameInput("default [" + Runtime.Random.Range(0, 999).ToString(CultureInfo.InvariantCulture) + "]");
            ChangesUpdate();
            // Nothing read yet (rather than nothing stored): the world's name comes when the read does.
            _defaultRoomName = held is null ? roomName : null;
        }
        cachedRoomList.Clear();
        ClearRows();
    }

    /// <summary>The world record read after the lobby opened names the room, unless the player has typed a name.</summary>
    private void NameRoomOnceRead()
    {
        if (_defaultRoomName is null)
        {
            return;
        }
        if (roomName != _defaultRoomName)
        {
            _defaultRoomName = null;
            return;
        }
        if (_store.Peek(OwnAccountId) is not { } held)
        {
            return;
        }
        _defaultRoomName = null;
        if (WorldRecordJson.Read(held.Json) is { } record)
        {
            UseWorldName(record.name);
        }
    }

    /// <summary>The raft's own name fills the form and Create is enabled; a message left from an emptier form goes with it.</summary>
    private void UseWorldName(string name)
    {
        SetRoomNameInput(name);
        if (createButton is not null)
        {
            createButton.Interactable = true;
        }
        if (infoText is not null)
        {
            infoText.Text = "";
        }
    }

    void INetworkCallbacks.OnLeftLobby()
    {
        cachedRoomList.Clear();
        ClearRows();
    }

    void INetworkCallbacks.OnJoinedRoom() => cachedRoomList.Clear();

    void INetworkCallbacks.OnJoinRoomFailed(RoomRefusal reason)
    {
        if (reason == RoomRefusal.WrongPassword)
        {
            Runtime.Log.Info("Bad room password!");
        }
        var key = reason switch
        {
            RoomRefusal.WrongPassword => WrongPasswordKey,
            RoomRefusal.Full or RoomRefusal.ServerFull => RoomFullKey,
            RoomRefusal.TooManyAttempts => TooManyTriesKey,
            RoomRefusal.Unreachable => RoomsUnreachableKey,
            _ => RoomGoneKey,
        };
        if (_joining is { } room)
        {
            _rowMessage = (room, _texts.GetText(key), Runtime.Clock.Time + RowMessageSeconds);
            ShowRowMessage(askPasswordAgain: reason == RoomRefusal.WrongPassword);
        }
    }

    void INetworkCallbacks.OnCreateRoomFailed(RoomRefusal reason)
    {
        if (infoText is not null)
        {
            infoText.Text = _texts.GetText(reason == RoomRefusal.NameTaken ? RoomNameTakenKey : RoomsUnreachableKey);
        }
    }

    void INetworkCallbacks.OnDisconnected(CloseReason cause)
    {
        if (cause != CloseReason.ClosedLocally)
        {
            _connectionProblem = _texts.GetText(RoomsUnreachableKey);
        }
    }

    /// <summary>The message of the last refused join, at its room's row while it lasts.</summary>
    private void ShowRowMessage(bool askPasswordAgain = false)
    {
        if (_rowMessage is not { } shown)
        {
            return;
        }
        var expired = Runtime.Clock.Time >= shown.Until;
        if (roomListEntries.TryGetValue(shown.Room, out var row) && row.Get<RoomListItem>() is { } item)
        {
            if (expired)
            {
                item.HideMessage();
            }
            else
            {
                item.ShowMessage(shown.Text, askPasswordAgain);
            }
        }
        if (expired)
        {
            _rowMessage = null;
        }
    }

    void INetworkCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        ClearRows();
        foreach (var room in roomList)
        {
            if (room.RemovedFromList)
            {
                cachedRoomList.Remove(room.Name);
            }
            else
            {
                cachedRoomList[room.Name] = room;
            }
        }
        DrawRoomList();
    }

    private void DrawRoomList()
    {
        if (roomListItemPrefab is null || roomListContainer is null)
        {
            return;
        }
        foreach (var room in cachedRoomList.Values)
        {
            if (nameFilter.Length > 0 && !room.Name.ToLowerInvariant().Contains(nameFilter, StringComparison.Ordinal))
            {
                continue;
            }
            var row = roomListItemPrefab(roomListContainer);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.Setup(room, JoinRoom);
            roomListEntries[room.Name] = row.Object;
        }
        ShowRowMessage();
    }

    private void ClearRows()
    {
        foreach (var row in roomListEntries.Values)
        {
            row.Destroy();
        }
        roomListEntries.Clear();
    }

    private void SetRoomNameInput(string name)
    {
        roomNameInput?.SetTextWithoutNotify(name);
        roomName = name;
    }

    private void ShowMenu(bool navigation)
    {
        navigationMenu?.SetActive(navigation);
        heroSelectionMenu?.SetActive(!navigation);
    }
}
