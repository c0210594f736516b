/*
 * Runs the lobby from the hero choice to a joined room, with several peers sharing one bed and its
 * room network. InLobby starts a peer in the lobby scene and, unless told not to, connects it;
 * OpenRoom builds on that to host a room for others to find. Input goes through peer.Act or
 * simulated mouse and keys, and StepUntil then advances the bed until the network's answer shows.
 * Changing scene replaces the LobbyManager, so tests that return from a game look it up again.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;

namespace Tidewrack.Game.Tests.Lobby;

public sealed class LobbyManagerTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The game scene and world templates are registered along with the lobby, because entering a
    /// room loads the game.
    /// </summary>
    private static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);
    }

    /// <summary>
    /// With connect set to false the peer stays offline, which is enough for tests of menus and
    /// validation alone.
    /// </summary>
    private (BedPeer Peer, LobbyManager Lobby) InLobby(string name, bool connect = true)
    {
        var peer = _bed.AddPeer(name, Register);
        peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
        var lobby = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
        _bed.Step();
        if (connect)
        {
            peer.Act(() => lobby.JoinMasterServer(true));
            // Waits for both the session and the network manager: creating a room needs the
            // connection, and a test that went on too early would see its CreateRoom ignored.
            Assert.True(_bed.StepUntil(() => peer.Session.InLobby && NetworkManagerOf(peer).isConnecting), $"{name} did not reach the lobby");
        }
        return (peer, lobby);
    }

    private static NetworkManager NetworkManagerOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<NetworkManager>()!;

    /// <summary>
    /// Adds a peer of its own as the owner and returns once it is in the room. The room lasts while
    /// that peer stays in it.
    /// </summary>
    private void OpenRoom(string owner, string room, string password = "")
    {
        var (peer, lobby) = InLobby(owner);
        peer.Act(() =>
        {
            lobby.SetRoomName(room);
            if (password.Length > 0)
            {
                // The toggle has to be on, since CreateRoom clears a typed password when it is
                // off. Setting it without notification leaves the toggle's handlers out of the
                // setup.
                lobby.privateToggle!.SetIsOnWithoutNotify(true);
                lobby.SetRoomPassword(password);
            }
            lobby.CreateRoom();
        });
        Assert.True(_bed.StepUntil(() => peer.Session.InRoom));
    }

    [Fact]
    public void The_first_lobby_start_shows_the_hero_choice_and_blends_to_the_middle_view()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        _bed.Step(1);
        Assert.True(lobby.heroSelectionMenu!.ActiveSelf);
        Assert.False(lobby.navigationMenu!.ActiveSelf);
        // A skin of -1 means no hero has been chosen yet, and position 0 is the middle view
        // between the two.
        Assert.Equal((-1, 0f), (lobby.heroSkinID, lobby.currentCharacterPosition));
        Assert.Equal("version 39.0", lobby.versionText!.Text);

        peer.Act(() => lobby.ShowHero(0));
        _bed.Step(3);
        Assert.Equal(-1f, lobby.heroAnimator!.GetFloat(LobbyManager.BlendParameter), 2);
        // The choice is both stored for the next start and handed to the network manager for the
        // next room.
        Assert.Equal((0, 0), (peer.Runtime.Settings.GetInt(LobbyManager.HeroKey), NetworkManagerOf(peer).HeroSkin));
    }

    [Fact]
    public void The_hero_choice_is_confirmed_only_once_a_hero_is_chosen_and_the_chosen_one_stands_out()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        _bed.Step();
        var (woman, man) = (lobby.heroButtons[0]!, lobby.heroButtons[1]!);
        Assert.False(lobby.selectButton!.Interactable);

        peer.Act(() => lobby.ShowHero(1));
        Assert.True(lobby.selectButton.Interactable);
        // Button 0 is the woman and button 1 the man, so choosing hero 1 highlights the second;
        // the next choice must swap the colours back.
        Assert.Equal((lobby.otherHeroColour, lobby.chosenHeroColour), (woman.TargetGraphic!.Colour, man.TargetGraphic!.Colour));

        peer.Act(() => lobby.ShowHero(0));
        Assert.Equal((lobby.chosenHeroColour, lobby.otherHeroColour), (woman.TargetGraphic!.Colour, man.TargetGraphic!.Colour));
        peer.Act(lobby.selectButton.Click);
        Assert.True(lobby.navigationMenu!.ActiveSelf);
        Assert.False(lobby.heroSelectionMenu!.ActiveSelf);
    }

    [Fact]
    public void A_hero_chosen_after_joining_the_lobby_is_the_skin_the_player_brings_into_the_room()
    {
        var (peer, lobby) = InLobby("Mira");
        // Two choices in a row while already connected: the last one, 0, must replace the 1 in
        // what the room is told.
        peer.Act(() => lobby.ShowHero(1));
        peer.Act(() => lobby.ShowHero(0));
        peer.Act(() =>
        {
            lobby.SetRoomName("woman's raft");
            lobby.CreateRoom();
        });
        Assert.True(_bed.StepUntil(() => peer.Session.InRoom));

        Assert.True(peer.Session.LocalPlayer!.TryGet("Skin", out var skin));
        // Read from the player's room properties, which carry the choice into the room.
        Assert.Equal(0, skin.AsInt());
        Assert.True(peer.Session.LocalPlayer.TryGet("CanBuild", out var canBuild) && canBuild.AsBool());
    }

    [Fact]
    public void Going_back_to_the_hero_choice_closes_the_room_panels_it_would_sit_under()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        var find = lobby.navigationMenu!.Transform.Find("FindRoom")!.Object.Get<UiButton>()!;
        var hero = lobby.navigationMenu.Transform.Find("Hero")!.Object.Get<UiButton>()!;
        // Searches all objects by name and keeps the reference, so the same panel can be checked
        // both open and closed.
        var rooms = peer.Runtime.Objects.All.First(o => o.Name == "RoomsPanel");
        peer.Act(lobby.ConfirmHero);
        peer.Act(find.Click);
        Assert.True(rooms.ActiveSelf);

        peer.Act(hero.Click);

        Assert.False(rooms.ActiveSelf);
        Assert.True(lobby.heroSelectionMenu!.ActiveSelf);
    }

    [Fact]
    public void An_empty_room_list_says_so_once_in_the_lobby_and_the_hint_goes_when_a_room_is_listed()
    {
        var (_, lobby) = InLobby("Olek");
        _bed.Step();
        Assert.True(lobby.noRoomsLabel!.ActiveSelf);
        Assert.False(lobby.loadingLabel!.ActiveSelf);

        OpenRoom("Mira", "open raft");
        // The room belongs to another peer, so the entry shows up only after the lobby has
        // reported it.
        Assert.True(_bed.StepUntil(() => lobby.roomListEntries.Count == 1));
        _bed.Step();
        Assert.False(lobby.noRoomsLabel.ActiveSelf);
    }

    /// <summary>
    /// The limit is four characters inclusive for both fields. The second row has an empty password
    /// and still passes, because the password counts only when the room is private.
    /// </summary>
    [Theory]
    [InlineData("abc", false, "", false)]
    [InlineData("abcd", false, "", true)]
    [InlineData("abcd", true, "xyz", false)]
    [InlineData("abcd", true, "wxyz", true)]
    public void A_room_needs_a_four_letter_name_and_a_private_one_a_four_letter_password(string name, bool passwordShown, string password, bool valid)
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        peer.Act(() =>
        {
            if (passwordShown)
            {
                lobby.SetPrivateRoom();
            }
            lobby.SetRoomPassword(password);
            lobby.SetRoomName(name);
            // Called after both fields are set, so that the verdict covers the final pair of
            // values.
            lobby.ChangesUpdate();
        });
        Assert.Equal(valid, lobby.createButton!.Interactable);
        Assert.Equal(valid ? "" : "Name and password need at least 4 characters", lobby.infoText!.Text);
    }

    [Fact]
    public void Creating_with_the_private_toggle_off_clears_a_typed_password_and_opens_the_room()
    {
        var (peer, lobby) = InLobby("Mira");
        // A second peer watches the list, so HasPassword is checked as others are told it and not
        // from the creator's own fields.
        var (_, watcher) = InLobby("Olek");
        peer.Act(() =>
        {
            lobby.SetRoomName("open raft");
            lobby.SetRoomPassword("secret");
            lobby.CreateRoom();
        });
        Assert.True(_bed.StepUntil(() => watcher.cachedRoomList.ContainsKey("open raft")));
        Assert.Equal("", lobby.roomPassword);
        Assert.False(watcher.cachedRoomList["open raft"].HasPassword);
    }

    [Fact]
    public void A_row_reads_name_players_and_maximum_and_a_room_with_a_password_shows_the_lock()
    {
        OpenRoom("Mira", "locked raft", "hunter22");
        OpenRoom("Ines", "open raft");
        var (_, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.roomListEntries.Count == 2));
        var locked = lobby.roomListEntries["locked raft"].Get<RoomListItem>()!;
        var open = lobby.roomListEntries["open raft"].Get<RoomListItem>()!;
        // One player of at most five; the space before the closing bracket is part of the format.
        Assert.Equal("locked raft (1/5 )", locked.roomName!.Text);
        Assert.True(locked.roomLock!.ActiveSelf);
        Assert.False(open.roomLock!.ActiveSelf);
    }

    [Fact]
    public void The_first_press_on_a_locked_row_opens_its_password_panel_and_a_second_with_the_password_joins()
    {
        OpenRoom("Mira", "locked raft", "hunter22");
        var (peer, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.roomListEntries.ContainsKey("locked raft")));
        var row = lobby.roomListEntries["locked raft"].Get<RoomListItem>()!;
        // Text left in the field shows that the first press empties it when the panel opens.
        row.passwordText!.SetTextWithoutNotify("left over");

        peer.Act(row.JoinRoom);
        Assert.True(row.roomPasswordRequest!.ActiveSelf);
        Assert.Equal("", row.passwordText.Text);
        Assert.Equal(RoomListItem.OpenHeight, row.row!.Size.Y);

        // Three characters are too few, so the press neither closes the panel nor joins.
        row.passwordText.SetTextWithoutNotify("hun");
        peer.Act(row.JoinRoom);
        _bed.Step(0.2);
        Assert.True(row.roomPasswordRequest.ActiveSelf);
        Assert.False(peer.Session.InRoom);

        row.passwordText.SetTextWithoutNotify("hunter22");
        peer.Act(row.JoinRoom);
        // The row closes on the press itself, before the server has answered.
        Assert.Equal(RoomListItem.ClosedHeight, row.row.Size.Y);
        Assert.True(_bed.StepUntil(() => peer.Session.InRoom));
        Assert.Equal("locked raft", peer.Session.CurrentRoom!.Name);
    }

    [Fact]
    public void A_wrong_password_is_refused_by_the_server_and_logged()
    {
        OpenRoom("Mira", "locked raft", "hunter22");
        var (peer, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.cachedRoomList.ContainsKey("locked raft")));
        // Calls the lobby directly instead of through the row, so the refusal comes from the
        // server and not from the row's length check.
        peer.Act(() => lobby.JoinRoom(lobby.cachedRoomList["locked raft"], "guess"));
        _bed.Step(0.5);
        Assert.False(peer.Session.InRoom);
        Assert.True(peer.Runtime.Log.Contains("Bad room password!"));
    }

    [Fact]
    public void A_wrong_room_password_says_so_at_the_row_and_asks_for_it_again()
    {
        OpenRoom("Mira", "locked raft", "hunter22");
        var (peer, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.roomListEntries.ContainsKey("locked raft")));
        var row = lobby.roomListEntries["locked raft"].Get<RoomListItem>()!;
        peer.Act(row.JoinRoom);
        // Seven characters get past the row's length check, so the wrong password really reaches
        // the server.
        row.passwordText!.SetTextWithoutNotify("hunter2");
        peer.Act(row.JoinRoom);
        // The panel closes when the attempt is sent, so finding it open again below proves that
        // the refusal reopened it.
        Assert.False(row.IsAskingPassword);
        Assert.True(_bed.StepUntil(() => peer.Runtime.Log.Contains("Bad room password!")));
        _bed.Step();

        // The row may be drawn again meanwhile: the message is at whichever row shows the room.
        row = lobby.roomListEntries["locked raft"].Get<RoomListItem>()!;
        Assert.True(row.message!.Object.ActiveSelf);
        // Localization.GetText takes no runtime, so the call is made inside Enter to use this
        // peer's language and texts.
        using (peer.Runtime.Enter())
        {
            Assert.Equal(Tidewrack.Game.Text.Localization.GetText(LobbyManager.WrongPasswordKey), row.message.Text);
        }
        Assert.True(row.IsAskingPassword);
        Assert.Equal("", row.passwordText!.Text);
        Assert.False(peer.Session.InRoom);

        // Waits half a second beyond the display time, then looks the row up again in case it was
        // redrawn.
        _bed.Step(LobbyManager.RowMessageSeconds + 0.5);
        Assert.False(lobby.roomListEntries["locked raft"].Get<RoomListItem>()!.message!.Object.ActiveSelf);
    }

    /// <summary>Clicks the middle of the element with the mouse, in the peer's frames.</summary>
    private void ClickOn(BedPeer peer, Engine.Objects.SceneObject target)
    {
        var input = peer.Runtime.Input;
        input.MoveMouse(target.Get<UiRect>()!.ScreenRect.Centre);
        input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        // The press and the release fall in separate frames; set within a single frame, the button
        // would never be seen held.
        _bed.Step();
        input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        _bed.Step(0.3);
    }

    [Fact]
    public void A_locked_room_is_joined_with_the_mouse_and_the_keyboard_after_a_wrong_password_and_after_a_game()
    {
        OpenRoom("Mira", "locked raft", "hunter22");
        var (peer, lobby) = InLobby("Olek", connect: false);
        peer.Act(() =>
        {
            lobby.ShowHero(1);
            lobby.ConfirmHero();
        });
        // All also holds inactive objects, and a name can occur more than once, so only live,
        // visible matches count and the last one wins.
        SceneObject Named(string name) => peer.Runtime.Objects.All.Last(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);
        // Takes the lobby as a parameter because the one shown after a game is a new object. The
        // first click opens the password request, the second puts the focus in the field so that
        // the typed text arrives there.
        void TryJoin(LobbyManager shown, string password)
        {
            Assert.True(_bed.StepUntil(() => shown.roomListEntries.ContainsKey("locked raft")));
            var row = shown.roomListEntries["locked raft"];
            ClickOn(peer, row.Transform.Find("Join")!.Object);
            var field = row.Transform.Find("PasswordRequest/Password")!.Object;
            ClickOn(peer, field);
            peer.Runtime.Input.TypeText(password);
            _bed.Step();
            ClickOn(peer, row.Transform.Find("PasswordRequest/Confirm")!.Object);
        }

        ClickOn(peer, Named("FindRoom"));
        TryJoin(lobby, "hunter2");
        Assert.True(_bed.StepUntil(() => peer.Runtime.Log.Contains("Bad room password!")));
        TryJoin(lobby, "hunter22");
        // Joining is complete only when the game scene is current and its world exists; leaving
        // before that would not test a return from a game.
        Assert.True(_bed.StepUntil(() => peer.Runtime.Scenes.Current == GameScene.Name && WorldBed.WorldOf(peer) is not null), "the right password did not join");

        peer.Act(peer.Session.LeaveRoom);
        // Leaving the room loads the lobby again, and clicks must wait until that load has
        // finished.
        Assert.True(_bed.StepUntil(() => peer.Runtime.Scenes.Current == LobbyScene.Name && !peer.Runtime.Scenes.IsLoading));
        _bed.Step();
        var back = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
        ClickOn(peer, Named("FindRoom"));
        TryJoin(back, "hunter22");
        Assert.True(_bed.StepUntil(() => peer.Session.InRoom), "the room was not joined again after a game");
    }

    [Fact]
    public void When_the_host_drops_a_guest_is_told_the_host_left_and_finds_rooms_again_at_once()
    {
        var (host, hostLobby) = InLobby("Mira");
        // The host must have a ready world before the guest joins, so that the guest loses a
        // running game and not one still loading.
        host.Act(() =>
        {
            hostLobby.SetRoomName("short trip");
            hostLobby.CreateRoom();
        });
        Assert.True(_bed.StepUntil(() => host.Runtime.Scenes.Current == GameScene.Name && WorldBed.WorldOf(host)?.WorldReady == true));
        var (guest, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.cachedRoomList.ContainsKey("short trip")));
        guest.Act(() => lobby.JoinRoom(lobby.cachedRoomList["short trip"], ""));
        Assert.True(_bed.StepUntil(() => guest.Runtime.Scenes.Current == GameScene.Name && WorldBed.WorldOf(guest) is not null));

        // The host's game stops answering, as a game whose process died.
        _bed.Peers.Remove(host);
        // Once out of Peers, the host is no longer stepped by the bed, so the finally block
        // disposes of its runtime even when an assert fails.
        try
        {
            Assert.True(_bed.StepUntil(() => guest.Runtime.Scenes.Current == LobbyScene.Name, 10), "the guest stayed in the room");
            _bed.Step();
            var back = guest.Runtime.Objects.FindComponent<LobbyManager>()!;
            Assert.True(back.messagePanel!.ActiveSelf);
            using (guest.Runtime.Enter())
            {
                Assert.Equal(Tidewrack.Game.Text.Localization.GetText("HOSTLEFT"), back.messageText!.Text);
            }

            var find = back.navigationMenu!.Transform.Find("FindRoom")!.Object.Get<UiButton>()!;
            guest.Act(find.Click);
            // The limit of half a second is what "at once" means here: the guest must not sit out
            // a long wait before it can see rooms again.
            Assert.True(_bed.StepUntil(() => guest.Session.InLobby, 0.5), "the lobby did not come back at once");
            Assert.False(back.loadingLabel!.ActiveSelf);
        }
        finally
        {
            host.Runtime.Dispose();
        }
    }

    [Fact]
    public void When_the_rooms_cannot_be_reached_the_room_list_says_so_instead_of_loading_and_a_new_try_clears_it()
    {
        var peer = _bed.AddPeer("Mira", Register);
        // Set before the scene loads, so the lobby's first connection attempt already meets the
        // failing ticket source.
        peer.Runtime.Statics.Set(new NetworkPlatform(_bed.Network.CreateClient, new FailingTickets()));
        peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
        var lobby = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
        _bed.Step();
        peer.Act(lobby.ConfirmHero);
        var find = lobby.navigationMenu!.Transform.Find("FindRoom")!.Object.Get<UiButton>()!;
        peer.Act(find.Click);
        _bed.Step(0.2);

        using (peer.Runtime.Enter())
        {
            Assert.Equal(Tidewrack.Game.Text.Localization.GetText(LobbyManager.RoomsUnreachableKey), lobby.loadingText!.Text);
        }
        // The label itself stays visible; only its text changes from loading to the failure
        // message.
        Assert.True(lobby.loadingLabel!.ActiveInHierarchy);

        // The service is back: a new press of the button tries again and reaches the lobby.
        peer.Runtime.Statics.Set(new NetworkPlatform(_bed.Network.CreateClient, new Tickets(() => _bed.Tickets.Issue(peer.Uid, "Mira"))));
        peer.Act(find.Click);
        _bed.Step();
        using (peer.Runtime.Enter())
        {
            Assert.Equal(Tidewrack.Game.Text.Localization.GetText("LOADING"), lobby.loadingText!.Text);
        }
        Assert.True(_bed.StepUntil(() => peer.Session.InLobby && !lobby.loadingLabel.ActiveSelf));
    }

    private sealed class FailingTickets : IRoomTicketSource
    {
        /// <summary>
        /// Fails through the returned task and not by throwing at the call, the way an HTTP request
        /// reports a refused connection.
        /// </summary>
        public Task<string> GetTicketAsync() => Task.FromException<string>(new HttpRequestException("Connection refused"));
    }

    private sealed class Tickets(Func<string> issue) : IRoomTicketSource
    {
        /// <summary>
        /// Calls the delegate on each request, so the ticket is issued when it is needed and not
        /// when the source is set up.
        /// </summary>
        public Task<string> GetTicketAsync() => Task.FromResult(issue());
    }

    [Fact]
    public void Escape_closes_the_message_then_the_room_panel_then_the_hero_choice_once_a_hero_is_chosen()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        // The key is released with a step of its own, so that the next call counts as a new press
        // and not as the key still being held.
        void Escape()
        {
            peer.Runtime.Input.SetKey(Engine.Input.Key.Escape, true);
            _bed.Step();
            peer.Runtime.Input.SetKey(Engine.Input.Key.Escape, false);
            _bed.Step();
        }

        // No hero chosen yet: nothing is behind the hero choice.
        Escape();
        Assert.True(lobby.heroSelectionMenu!.ActiveSelf);
        peer.Act(() => lobby.ShowHero(1));
        Escape();
        Assert.True(lobby.navigationMenu!.ActiveSelf);
        Assert.False(lobby.heroSelectionMenu.ActiveSelf);

        var find = lobby.navigationMenu.Transform.Find("FindRoom")!.Object.Get<UiButton>()!;
        peer.Act(find.Click);
        Assert.True(_bed.StepUntil(() => peer.Session.InLobby));
        // Puts a message over the open room panel. The next Escape must close only the message,
        // and a further one the panel.
        peer.Act(() => lobby.ExeptionMsg("Something happened"));
        Escape();
        Assert.False(lobby.messagePanel!.ActiveSelf);
        Assert.True(lobby.roomsPanel!.ActiveSelf);
        Escape();
        Assert.False(lobby.roomsPanel.ActiveSelf);
        // Closing the room panel also ends the connection, which takes some frames to finish.
        Assert.True(_bed.StepUntil(() => !peer.Session.IsConnected));
    }

    [Fact]
    public void Without_a_store_address_the_rate_button_is_hidden_and_with_one_it_opens_the_page_and_says_so()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        Assert.False(lobby.rateButton!.ActiveSelf);

        var opened = new List<Uri>();
        // Replaces the web opener before the button is pressed, so the page is recorded and no
        // browser is started.
        peer.Runtime.Statics.Set<Tidewrack.Game.Platform.IWebOpener>(new Opener(opened));
        lobby.storeAddress = "https://tidewrack.test/store/";
        peer.Act(lobby.RateGame);
        // The page is the store address with the game's identifier appended, so the address set
        // above ends in a slash.
        Assert.Equal("https://tidewrack.test/store/Tidewrack.Game", opened.Single().AbsoluteUri);
        Assert.True(lobby.notice!.IsShowing);
        Assert.Contains("https://tidewrack.test/store/Tidewrack.Game", lobby.notice.Text, StringComparison.Ordinal);
        Assert.Equal(1, peer.Runtime.Settings.GetInt(LobbyManager.RateKey));
        // Six seconds are longer than the notice stays up, so it must have gone by itself.
        _bed.Step(6);
        Assert.False(lobby.notice.IsShowing);
    }

    private sealed class Opener(List<Uri> opened) : Tidewrack.Game.Platform.IWebOpener
    {
        /// <summary>
        /// Returning true reports the page as opened.
        /// </summary>
        public bool Open(Uri page)
        {
            opened.Add(page);
            return true;
        }
    }

    [Fact]
    public void Filtering_ignores_case_and_an_empty_filter_shows_every_room()
    {
        OpenRoom("Mira", "Blue Lagoon");
        OpenRoom("Ines", "Shark Bay");
        var (peer, lobby) = InLobby("Olek");
        // Both rooms must be in the cache before filtering, or a missing entry could mean a late
        // report and not the filter.
        Assert.True(_bed.StepUntil(() => lobby.cachedRoomList.Count == 2));
        peer.Act(() =>
        {
            lobby.SetFilterName("LAGOON");
            // Setting the filter is followed by a refresh, which rebuilds the shown entries; the
            // cached rooms are not thrown away, so clearing the filter brings both back.
            lobby.RefreshRoomList();
        });
        Assert.Equal(["Blue Lagoon"], lobby.roomListEntries.Keys);
        peer.Act(() =>
        {
            lobby.SetFilterName("lagoon");
            lobby.RefreshRoomList();
        });
        Assert.Equal(["Blue Lagoon"], lobby.roomListEntries.Keys);
        peer.Act(() =>
        {
            lobby.SetFilterName("");
            lobby.RefreshRoomList();
        });
        // Sorted because the order of dictionary keys is not something to rely on.
        Assert.Equal(["Blue Lagoon", "Shark Bay"], lobby.roomListEntries.Keys.Order());
    }

    [Fact]
    public void A_room_the_lobby_reports_removed_disappears_at_the_next_update()
    {
        var (owner, ownerLobby) = InLobby("Mira");
        owner.Act(() =>
        {
            ownerLobby.SetRoomName("short lived");
            ownerLobby.CreateRoom();
        });
        var (_, lobby) = InLobby("Olek");
        Assert.True(_bed.StepUntil(() => lobby.roomListEntries.ContainsKey("short lived")));
        owner.Act(owner.Session.LeaveRoom);
        // The owner was the only player, so its leaving ends the room for the lobby.
        Assert.True(_bed.StepUntil(() => !lobby.cachedRoomList.ContainsKey("short lived")));
        // Checked without another step: the row must go in the same update that removes the room
        // from the cache.
        Assert.Empty(lobby.roomListEntries);
    }

    [Fact]
    public void Without_a_stored_world_the_room_name_defaults_to_default_and_a_number_below_999()
    {
        var (_, lobby) = InLobby("Mira");
        // The pattern takes one to three digits in brackets, so "default [7]" and "default [412]"
        // both match.
        Assert.Matches(@"^default \[\d{1,3}\]$", lobby.roomName);
        Assert.Equal(lobby.roomName, lobby.roomNameInput!.Text);
    }

    [Fact]
    public void With_a_stored_world_the_room_name_is_the_worlds_and_create_is_enabled()
    {
        var peer = _bed.AddPeer("Mira", Register);
        // The record is held before the scene loads, so the lobby finds the world's name when it
        // opens.
        peer.Store.Hold(peer.Uid, WorldRecordJson.Write(new Data { name = "Old Raft" }));
        peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
        var lobby = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
        peer.Act(() => lobby.JoinMasterServer(true));
        Assert.True(_bed.StepUntil(() => peer.Session.InLobby));
        Assert.Equal(("Old Raft", true), (lobby.roomName, lobby.createButton!.Interactable));
    }

    [Fact]
    public void Opening_create_room_first_with_a_held_world_fills_its_name_enables_create_and_shows_no_stale_message()
    {
        var peer = _bed.AddPeer("Mira", Register);
        peer.Store.Hold(peer.Uid, WorldRecordJson.Write(new Data { name = "Old Raft" }));
        peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
        var lobby = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
        _bed.Step();
        var create = lobby.navigationMenu!.Transform.Find("CreateRoom")!.Object.Get<UiButton>()!;
        // Goes through the button and not JoinMasterServer, so this press is also what starts the
        // connection.
        peer.Act(create.Click);
        Assert.True(_bed.StepUntil(() => peer.Session.InLobby));

        // The empty info text matters: a length warning from before the name was filled in must
        // not remain.
        Assert.Equal(("Old Raft", true, ""), (lobby.roomName, lobby.createButton!.Interactable, lobby.infoText!.Text));
    }

    [Fact]
    public void A_world_record_read_after_the_lobby_opened_names_the_room_unless_the_player_typed_one()
    {
        (BedPeer, LobbyManager) Unread(string name)
        {
            var peer = _bed.AddPeer(name, Register);
            // With Answers off the stored world stays unread, so the lobby has to open with its
            // default name.
            peer.Store.Answers = false;
            peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
            var lobby = peer.Runtime.Objects.FindComponent<LobbyManager>()!;
            peer.Act(() => lobby.JoinMasterServer(true));
            Assert.True(_bed.StepUntil(() => peer.Session.InLobby));
            Assert.StartsWith("default [", lobby.roomName, StringComparison.Ordinal);
            return (peer, lobby);
        }

        var (waiting, lobby) = Unread("Mira");
        var (typing, typed) = Unread("Ravi");
        // Typed before the record arrives, which is the order under test: a name the player
        // entered must not be overwritten.
        typing.Act(() => typed.SetRoomName("My own raft"));

        // Both peers now get the same record, so the only difference between them is the typed
        // name.
        waiting.Store.Hold(waiting.Uid, WorldRecordJson.Write(new Data { name = "Old Raft" }));
        typing.Store.Hold(typing.Uid, WorldRecordJson.Write(new Data { name = "Old Raft" }));
        _bed.Step(0.1);

        Assert.Equal(("Old Raft", "Old Raft", true), (lobby.roomName, lobby.roomNameInput!.Text, lobby.createButton!.Interactable));
        Assert.Equal("My own raft", typed.roomName);
    }

    [Fact]
    public void A_room_is_created_only_while_in_the_lobby_and_its_master_loads_the_game()
    {
        var (peer, lobby) = InLobby("Mira", connect: false);
        peer.Act(() =>
        {
            lobby.SetRoomName("early raft");
            lobby.CreateRoom();
        });
        // Gives a wrongly sent request half a second to take effect before the session is checked.
        _bed.Step(0.5);
        Assert.False(peer.Session.InRoom);

        peer.Act(() => lobby.JoinMasterServer(true));
        // Once the connection stands, the same two calls succeed, so it was the missing connection
        // that stopped the first attempt.
        Assert.True(_bed.StepUntil(() => NetworkManagerOf(peer).isConnecting));
        peer.Act(() =>
        {
            lobby.SetRoomName("early raft");
            lobby.CreateRoom();
        });
        Assert.True(_bed.StepUntil(() => peer.Runtime.Scenes.Current == GameScene.Name));
        // The log line ties together the room name, the limit of five players and the map, which
        // is the creator's user id.
        Assert.True(peer.Runtime.Log.Contains("Created room: early raft Max Players: 5 Map: uid-Mira"));
        Assert.Equal(ClientState.InRoom, peer.Client.State);
    }
}
