/*
 * Creates the lobby's objects in code and wires them to one LobbyManager, which is the state all
 * the builders share. Build makes the network controller and the stage, then the canvas, and calls
 * a helper for each menu or panel. Each helper stores the controls the manager needs in its fields
 * and binds clicks and edits to its methods. BuildNavigation has to run before the create form and
 * the room list, because it makes the panels they fill. The manager joins the scene last, when its
 * fields are set.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Lobby;

/// <summary>
/// Builds the scene "lobby": the network controller, the hero stage over the sea and the lobby screen with its menus,
/// the room form, the room list and the message panel, each control bound to the lobby's operations.
/// </summary>
public static class LobbyScene
{
    public const string Name = "lobby";

    /// <summary>
    /// The last byte is the alpha, so cards let a little of the sea through; the panels that use
    /// this colour also blur what is behind them.
    /// </summary>
    private static readonly Colour Card = Colour.FromBytes(10, 30, 44, 230);
    private static readonly Colour Secondary = Colour.FromBytes(60, 88, 104);
    private static readonly Colour Sand = Colour.FromBytes(240, 196, 110);
    private static readonly Colour Row = Colour.FromBytes(24, 58, 80, 240);
    private static readonly Colour TextShadow = Colour.FromBytes(0, 12, 24, 190);
    private static readonly Colour Warning = Colour.FromBytes(255, 214, 120);

    public static LobbyManager Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var texts = LocalizationTable.Of(runtime);
        MediationManager.Create(runtime);
        // No reference is kept, because this copy may not last: if a controller survives from an
        // earlier lobby load, Wake runs LobbyLoaded on that one and destroys this object.
        runtime.CreateObject("NetworkManager").Add(new NetworkManager());

        var lobby = new LobbyManager();
        var stage = LobbyStage.Build(runtime);
        // Despite the field's name this is the animator of the view rig, which moves the camera
        // between the two heroes; the heroes' own animators stay in the stage's parts.
        lobby.heroAnimator = stage.View;
        lobby.wheel = stage.Wheel;

        var canvas = Ui.Canvas(runtime, "LobbyScreen");
        var title = Ui.Text(canvas, "Title", "TIDEWRACK", UiPlace.At(UiAnchor.TopLeft, 40, 28, 420, 60), 48, UiTextAlign.Left, Sand);
        title.Bold = true;
        lobby.nicknameText = Ui.Text(canvas, "Nickname", "", UiPlace.At(UiAnchor.TopLeft, 42, 88, 420, 34), 24, UiTextAlign.Left);
        // White over white clouds reads only with a shade under it.
        lobby.nicknameText.Shadow = TextShadow;
        lobby.nicknameText.ShadowOffset = new System.Numerics.Vector2(2f, 2f);
        lobby.nicknameText.Bold = true;
        lobby.versionText = Ui.Text(canvas, "Version", "", UiPlace.At(UiAnchor.BottomLeft, 40, -14, 300, 28), 18, UiTextAlign.Left);
        // The box is 420 wide and holds Rate (130) at its left edge and LogOut (150) at its right,
        // which leaves 140 between them.
        var top = Ui.Box(canvas, "TopButtons", UiPlace.At(UiAnchor.TopRight, -28, 28, 420, 48));
        var rate = Ui.Button(top, "Rate", texts.GetText("RATEBTN"), UiPlace.At(UiAnchor.Left, 0, 0, 130, 48), Secondary, 20);
        // Each entry pairs a text key with the control that shows it. Texts made with "" and
        // listed here, such as the form titles, get no words in this class, so their entry is the
        // only link to their key.
        lobby.labels.Add(("RATEBTN", rate.Label!));
        rate.Clicked.Add(lobby.RateGame);
        lobby.rateButton = rate.Object;
        var logOut = Ui.Button(top, "LogOut", texts.GetText("LOGOUT"), UiPlace.At(UiAnchor.Right, 0, 0, 150, 48), Secondary, 20);
        lobby.labels.Add(("LOGOUT", logOut.Label!));
        logOut.Clicked.Add(lobby.LogOut);

        var heroMenu = BuildHeroMenu(canvas, lobby);
        // Comes before the two builders below, which need its panels, and before the framing list,
        // which reads lobby.navigationMenu as not null.
        var (roomsPanel, createPanel) = BuildNavigation(canvas, lobby);
        BuildCreateForm(createPanel, lobby);
        BuildRoomList(roomsPanel, lobby);
        BuildMessagePanel(canvas, lobby);
        var notice = Ui.Text(canvas, "Notice", "", UiPlace.At(UiAnchor.Bottom, 0, -56, 900, 34), 22, UiTextAlign.Centre, Warning);
        notice.Shadow = TextShadow;
        // The line is 900 wide and sits 56 above the bottom edge, across the hero menu that starts
        // at 40 and is 200 tall. If it caught input, it would take clicks meant for the buttons
        // there.
        notice.CatchesInput = false;
        lobby.notice = notice.Object.Add(new NoticeLine());

        // The hero shows in what the menus leave free.
        stage.Framing.covers.AddRange([
            (title.Rect, HeroFraming.Side.Top),
            (top, HeroFraming.Side.Top),
            (lobby.navigationMenu!.Get<UiRect>()!, HeroFraming.Side.Left),
            (roomsPanel.Rect, HeroFraming.Side.Right),
            (createPanel.Rect, HeroFraming.Side.Right),
            (heroMenu.Rect, HeroFraming.Side.Bottom),
        ]);

        // Added only now, so that the component meets a finished screen with its fields filled.
        runtime.CreateObject("LobbyManager").Add(lobby);
        return lobby;
    }

    /// <summary>
    /// Fills the hero menu and returns its panel, which Build lists as the cover at the bottom of
    /// the hero's view.
    /// </summary>
    private static UiImage BuildHeroMenu(UiCanvas canvas, LobbyManager lobby)
    {
        var texts = LocalizationTable.Of(canvas.Runtime);
        var menu = Ui.Panel(canvas, "HeroSelection", UiPlace.At(UiAnchor.Bottom, 0, -40, 620, 200), Card, blurBehind: true);
        lobby.labels.Add(("SELECTHERO", Ui.Text(menu, "Title", "", UiPlace.Top(50, 16), 30)));
        // Three buttons of 170 fit the 620 wide panel with margins of 30: they span 30 to 200, 225
        // to 395 and 420 to 590, so the gaps are 25.
        var woman = Ui.Button(menu, "Woman", texts.GetText("WOMAN"), UiPlace.At(UiAnchor.BottomLeft, 30, -30, 170, 64), Secondary, 24);
        lobby.labels.Add(("WOMAN", woman.Label!));
        woman.Clicked.Add(() => lobby.ShowHero(0));
        // The index must equal the number given to ShowHero, and both follow
        // NetworkManager.HeroSkin: 0 the woman, 1 the man.
        lobby.heroButtons[0] = woman;
        var man = Ui.Button(menu, "Man", texts.GetText("MAN"), UiPlace.At(UiAnchor.Bottom, 0, -30, 170, 64), Secondary, 24);
        lobby.labels.Add(("MAN", man.Label!));
        man.Clicked.Add(() => lobby.ShowHero(1));
        lobby.heroButtons[1] = man;
        var select = Ui.Button(menu, "Select", texts.GetText("SELECTING"), UiPlace.At(UiAnchor.BottomRight, -30, -30, 170, 64));
        lobby.labels.Add(("SELECTING", select.Label!));
        select.Clicked.Add(lobby.ConfirmHero);
        lobby.selectButton = select;
        lobby.heroSelectionMenu = menu.Object;
        return menu;
    }

    /// <summary>
    /// Makes the navigation buttons and the two empty panels they switch between. The panels share
    /// one place on the right, so a handler that shows one hides the other, and both start hidden.
    /// </summary>
    private static (UiImage Rooms, UiImage Create) BuildNavigation(UiCanvas canvas, LobbyManager lobby)
    {
        var texts = LocalizationTable.Of(canvas.Runtime);
        var menu = Ui.Box(canvas, "Navigation", UiPlace.At(UiAnchor.Left, 40, 20, 300, 330));
        var rooms = Ui.Panel(canvas, "RoomsPanel", UiPlace.At(UiAnchor.Right, -40, 20, 560, 520), Card, blurBehind: true);
        var create = Ui.Panel(canvas, "CreatePanel", UiPlace.At(UiAnchor.Right, -40, 20, 560, 520), Card, blurBehind: true);
        rooms.Object.SetActive(false);
        create.Object.SetActive(false);
        lobby.roomsPanel = rooms.Object;
        lobby.createPanel = create.Object;

        // The buttons are 64 high and start 84 apart (0, 84, 168, 252), so the last ends at 316
        // inside the box of 330.
        var find = Ui.Button(menu, "FindRoom", texts.GetText("FINDROOM"), UiPlace.Top(64));
        lobby.labels.Add(("FINDROOM", find.Label!));
        find.Clicked.Add(() =>
        {
            lobby.JoinMasterServer(true);
            create.Object.SetActive(false);
            rooms.Object.SetActive(true);
        });
        var createRoom = Ui.Button(menu, "CreateRoom", texts.GetText("CREATEROOM"), UiPlace.Top(64, 84));
        lobby.labels.Add(("CREATEROOM", createRoom.Label!));
        createRoom.Clicked.Add(() =>
        {
            lobby.JoinMasterServer(true);
            rooms.Object.SetActive(false);
            create.Object.SetActive(true);
            // The same check that follows each edit of the form, run here because the form is
            // shown again without an edit.
            lobby.ChangesUpdate();
        });
        var hero = Ui.Button(menu, "Hero", texts.GetText("SELECTHERO"), UiPlace.Top(64, 168), Secondary);
        hero.Clicked.Add(() =>
        {
            // The hero choice sits where the room panels would be.
            rooms.Object.SetActive(false);
            create.Object.SetActive(false);
            lobby.ChooseHero();
        });
        // SELECTHERO is also the key of the hero menu's title. Keys may repeat in labels, so it
        // can't be treated as a map from key to control.
        lobby.labels.Add(("SELECTHERO", hero.Label!));
        var friends = Ui.Button(menu, "Friends", texts.GetText("FRIENDS"), UiPlace.Top(64, 252), Secondary);
        friends.Interactable = false;
        lobby.labels.Add(("FRIENDS", friends.Label!));
        lobby.navigationMenu = menu.Object;
        return (rooms, create);
    }

    /// <summary>
    /// Fills the create panel. Edits go straight to the manager, so CreateRoom takes no arguments
    /// from the button.
    /// </summary>
    private static void BuildCreateForm(UiImage panel, LobbyManager lobby)
    {
        var texts = LocalizationTable.Of(panel.Runtime);
        var title = Ui.Text(panel, "Title", "", UiPlace.Top(50, 16), 30);
        title.Bold = true;
        lobby.labels.Add(("CREATEROOM", title));
        lobby.labels.Add(("MATCHNAME", Ui.Text(panel, "NameLabel", "", UiPlace.At(UiAnchor.Top, 0, 80, 460, 30), 20, UiTextAlign.Left)));
        var name = Ui.Input(panel, "RoomName", "", UiPlace.At(UiAnchor.Top, 0, 114, 460, 52), characterLimit: 32);
        // The name is stored first, so that ChangesUpdate runs with the new text and not the one
        // before it.
        name.ValueChanged.Add(text =>
        {
            lobby.SetRoomName(text);
            lobby.ChangesUpdate();
        });
        lobby.roomNameInput = name;
        var isPrivate = Ui.Toggle(panel, "Private", texts.GetText("ISPRIVATE"), UiPlace.At(UiAnchor.Top, 0, 182, 460, 40));
        lobby.labels.Add(("ISPRIVATE", isPrivate.Label!));
        // The toggle's new value is dropped, since SetPrivateRoom takes no argument; the manager
        // gets the control itself through privateToggle.
        isPrivate.ValueChanged.Add(_ => lobby.SetPrivateRoom());
        lobby.privateToggle = isPrivate;

        // Label and field share one box, so switching passwordWindow shows or hides them together.
        // It starts hidden.
        var passwordWindow = Ui.Box(panel, "PasswordWindow", UiPlace.At(UiAnchor.Top, 0, 234, 460, 96));
        lobby.labels.Add(("MATCHPASS", Ui.Text(passwordWindow, "PasswordLabel", "", UiPlace.Top(30), 20, UiTextAlign.Left)));
        var password = Ui.Input(passwordWindow, "Password", "", UiPlace.Top(52, 34), UiContentKind.Password, 32);
        password.ValueChanged.Add(text =>
        {
            lobby.SetRoomPassword(text);
            lobby.ChangesUpdate();
        });
        passwordWindow.Object.SetActive(false);
        lobby.passwordWindow = passwordWindow.Object;

        lobby.infoText = Ui.Text(panel, "Info", "", UiPlace.At(UiAnchor.Bottom, 0, -104, 460, 34), 20, UiTextAlign.Centre, Colour.FromBytes(255, 214, 120));
        var create = Ui.Button(panel, "Create", texts.GetText("CREATEBTN"), UiPlace.At(UiAnchor.BottomRight, -40, -28, 200, 58));
        lobby.labels.Add(("CREATEBTN", create.Label!));
        create.Clicked.Add(lobby.CreateRoom);
        lobby.createButton = create;
        var back = Ui.Button(panel, "Back", texts.GetText("BACKBTN"), UiPlace.At(UiAnchor.BottomLeft, 40, -28, 200, 58), Secondary);
        lobby.labels.Add(("BACKBTN", back.Label!));
        // Undoes what the navigation button did: the panel closes and the manager is told to leave
        // the master server.
        back.Clicked.Add(() =>
        {
            panel.Object.SetActive(false);
            lobby.JoinMasterServer(false);
        });
    }

    /// <summary>
    /// Fills the rooms panel with the filter, the status lines and the scrolling list. The rows
    /// themselves are made later, through the factory stored in roomListItemPrefab.
    /// </summary>
    private static void BuildRoomList(UiImage panel, LobbyManager lobby)
    {
        var texts = LocalizationTable.Of(panel.Runtime);
        var title = Ui.Text(panel, "Title", "", UiPlace.Top(50, 16), 30);
        title.Bold = true;
        lobby.labels.Add(("FINDROOM", title));
        var filter = Ui.Input(panel, "Filter", texts.GetText("FILTER"), UiPlace.At(UiAnchor.Top, 0, 76, 480, 48), characterLimit: 32);
        // The translated word is the field's placeholder, not its text, so it never acts as a
        // filter.
        lobby.labels.Add(("FILTER", filter.Placeholder!));
        filter.ValueChanged.Add(text =>
        {
            lobby.SetFilterName(text);
            lobby.RefreshRoomList();
        });
        var loading = Ui.Text(panel, "Loading", "", UiPlace.At(UiAnchor.Top, 0, 136, 480, 30), 20);
        // The manager gets both the object, to show or hide the line, and the text, to change its
        // words.
        lobby.loadingLabel = loading.Object;
        lobby.loadingText = loading;
        var noRooms = Ui.Text(panel, "NoRooms", "", UiPlace.At(UiAnchor.Top, 0, 150, 480, 30), 20, UiTextAlign.Centre, Colour.FromBytes(190, 210, 220));
        lobby.labels.Add(("NOROOMS", noRooms));
        noRooms.Object.SetActive(false);
        lobby.noRoomsLabel = noRooms.Object;
        // The margins leave 280 of the panel's 520 in height. Four closed rows of 56 with gaps of
        // 8 take 248, a fifth would need 312, so longer lists scroll.
        var list = Ui.ScrollView(panel, "List", UiPlace.Fill(30, 140, 30, 100));
        var content = list.Content!;
        content.Object.Add(new UiVerticalList { Spacing = 8f });
        lobby.roomListContainer = content.Object.Transform;
        // The "prefab" is a function: each call builds a new row under the given parent.
        lobby.roomListItemPrefab = parent => BuildRow(parent, lobby);
        var back = Ui.Button(panel, "Back", texts.GetText("BACKBTN"), UiPlace.At(UiAnchor.BottomLeft, 40, -28, 200, 58), Secondary);
        lobby.labels.Add(("BACKBTN", back.Label!));
        back.Clicked.Add(() =>
        {
            panel.Object.SetActive(false);
            lobby.JoinMasterServer(false);
        });
    }

    /// <summary>
    /// Builds a row with no room in it. Until RoomListItem.Setup gives it a room and a callback,
    /// JoinRoom returns at once, so a click does nothing.
    /// </summary>
    private static RoomListItem BuildRow(Transform parent, LobbyManager lobby)
    {
        var texts = LocalizationTable.Of(parent.Object.Runtime);
        var row = Ui.Panel(parent.Object, "Room", UiPlace.Top(RoomListItem.ClosedHeight), Row);
        var item = row.Object.Add(new RoomListItem { row = row.Rect });
        // The clear button covers the whole closed row, and its label doubles as the room's name.
        var join = Ui.Button(row, "Join", " ", UiPlace.Top(RoomListItem.ClosedHeight), Colour.Clear, 22);
        join.Label!.Align = UiTextAlign.Left;
        item.roomName = join.Label;
        join.Clicked.Add(item.JoinRoom);
        // Built for every row; Setup then shows it only for a room with a password.
        item.roomLock = BuildLock(row).Object;
        var message = Ui.Text(row, "Message", "", UiPlace.At(UiAnchor.TopRight, -56, 12, 240, 32), 18, UiTextAlign.Right, Warning);
        // The message lies over the join button, so it must let clicks through. Its offset of 56
        // keeps it clear of the lock, which takes up the first 44 from the right edge.
        message.CatchesInput = false;
        message.Object.SetActive(false);
        item.message = message;
        // Needs the open row: growing from 56 to 112 adds 56 below the name, enough for this box
        // of 44. It stays hidden until JoinRoom asks for a password.
        var request = Ui.Box(row, "PasswordRequest", UiPlace.Bottom(44, 8, 12));
        // The limit of 32 matches the create form's field, so a password set there can be typed
        // here in full.
        item.passwordText = Ui.Input(request, "Password", texts.GetText("MATCHPASS"), UiPlace.Fill(0, 0, 100, 0), UiContentKind.Password, 32);
        // Confirm and the row's button share JoinRoom: the first click on a locked room opens this
        // box, and with it open a password of at least 4 characters goes to the callback.
        Ui.Button(request, "Confirm", "OK", UiPlace.At(UiAnchor.Right, 0, 0, 88, 44)).Clicked.Add(item.JoinRoom);
        request.Object.SetActive(false);
        item.roomPasswordRequest = request.Object;
        return item;
    }

    /// <summary>A padlock drawn from three rectangles: the shackle, its opening and the body.</summary>
    private static UiRect BuildLock(UiImage row)
    {
        var icon = Ui.Box(row, "Lock", UiPlace.At(UiAnchor.TopRight, -18, 12, 26, 32));
        Ui.Image(icon, "Shackle", UiPlace.At(UiAnchor.Top, 0, 0, 18, 16), Sand);
        // Painted in the row's own colour over the shackle, so it looks like a hole. At 10 wide in
        // 18, and 4 down, it leaves a rim of 4 on both sides and on top.
        Ui.Image(icon, "Opening", UiPlace.At(UiAnchor.Top, 0, 4, 10, 12), Row);
        Ui.Image(icon, "Body", UiPlace.At(UiAnchor.Bottom, 0, 0, 26, 18), Sand);
        return icon;
    }

    /// <summary>
    /// Makes a hidden panel that the manager fills through messageText and shows through
    /// messagePanel; the OK button only hides it, so it can be used again.
    /// </summary>
    private static void BuildMessagePanel(UiCanvas canvas, LobbyManager lobby)
    {
        var panel = Ui.Panel(canvas, "Message", UiPlace.Centre(520, 240), Card, blurBehind: true);
        lobby.messageText = Ui.Text(panel, "Text", "", UiPlace.Fill(30, 30, 30, 100), 24);
        Ui.Button(panel, "Close", "OK", UiPlace.At(UiAnchor.Bottom, 0, -28, 180, 56)).Clicked.Add(() => panel.Object.SetActive(false));
        panel.Object.SetActive(false);
        lobby.messagePanel = panel.Object;
    }
}
