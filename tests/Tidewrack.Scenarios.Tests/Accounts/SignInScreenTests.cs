/*
 * Runs the sign-in scene of a game peer against a backend started for the test and checks what the
 * player sees, what is stored on the device and which scene follows. A test starts with
 * StartAsync, which loads the scene and waits until it is ready. It then works the screen in one
 * of two ways: Act with Type calls the handlers directly, while ClickAsync, TypeIntoAsync and
 * PressAsync send mouse and keyboard input through frames. Outcomes that depend on the service are
 * awaited with RunUntilAsync; handler effects are asserted straight after the call. Peers are
 * collected in a list so that DisposeAsync can close them before the backend.
 */
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Account;
using Tidewrack.Game.Text;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Accounts;

/// <summary>The sign-in screen's handlers, driven as its controls would drive them, against a real service.</summary>
public sealed class SignInScreenTests : IAsyncLifetime
{
    /// <summary>
    /// Has to pass the screen's own entry checks, or registration through the form would never
    /// reach the service. The password below has 12 characters, well above the 5 that are refused
    /// as too short.
    /// </summary>
    private const string Email = "deckhand@example.org";
    private const string Password = "rope-and-tar";
    /// <summary>
    /// Set by InitializeAsync, which xUnit runs before the test body. xUnit makes a new instance of
    /// the class for each test case, so accounts registered in one test do not exist in another.
    /// </summary>
    private ScenarioBackend _backend = null!;
    /// <summary>
    /// Peers that DisposeAsync still has to close. A test that disposes a peer itself must take it
    /// out of the list first.
    /// </summary>
    private readonly List<GamePeer> _peers = [];

    public async Task InitializeAsync() => _backend = await ScenarioBackend.StartAsync();

    public async Task DisposeAsync()
    {
        // Peers go first because they were started against the backend and may still be talking to
        // it.
        foreach (var peer in _peers)
            await peer.DisposeAsync();
        await _backend.DisposeAsync();
    }

    /// <summary>
    /// Starts a peer whose data lives in a folder named after the device under the backend's
    /// folder. Two peers of one test need different names, unless they are meant to share settings
    /// and credentials.
    /// </summary>
    private async Task<GamePeer> StartAsync(string device)
    {
        var peer = await GamePeer.StartAsync(_backend, Path.Combine(_backend.Folder, device), device);
        // Added before the assertion below, so a peer that never gets ready is still disposed.
        _peers.Add(peer);
        peer.LoadAuthorization();
        // The status stays Unknown until the manager has finished its start-up check, so a test
        // does not press buttons before then.
        Assert.True(await peer.RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown));
        return peer;
    }

    private static string Informer(GamePeer peer) => peer.Screen.informer.Text;

    private static UiPanelAnimation LoginView(GamePeer peer) => Find(peer, "LoginView").Get<UiPanelAnimation>()!;

    private static UiPanelAnimation ResetView(GamePeer peer) => Find(peer, "ResetView").Get<UiPanelAnimation>()!;

    /// <summary>
    /// Finds inactive objects too, which lets tests assert that something is hidden. Destroyed ones
    /// are skipped because a reloaded scene uses the same names again. First throws when nothing
    /// matches, so a misspelt name fails at once.
    /// </summary>
    private static SceneObject Find(GamePeer peer, string name) =>
        peer.Runtime.Objects.All.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Types into the form as a player would: each field reports its text when left.</summary>
    private static void Type(AccountAuthorization screen, string email, string password, string? nickname = null)
    {
        // The field's text and the handler are set separately: the text is what the form shows,
        // and the handler call is what makes the screen check and keep the entry.
        screen.emailField.Text = email;
        screen.Email(email);
        screen.passwordField.Text = password;
        screen.Password(password);
        // Null means a sign-in, where the nickname is left alone. An empty string is still typed
        // and reported, which the sign-up cases with an empty nickname rely on.
        if (nickname is not null)
        {
            screen.nicknameField.Text = nickname;
            screen.NickName(nickname);
        }
    }

    /// <summary>
    /// Leaves the peer on the sign-in form with an account made but the lobby not entered. It needs
    /// a device that has not chosen e-mail sign-in before, since only the first choice opens
    /// registration.
    /// </summary>
    private static async Task RegisterThroughTheFormAsync(GamePeer peer, string nickname = "Deckhand")
    {
        var screen = peer.Screen;
        peer.Act(() => screen.AuthEmailSelected(true));
        peer.Act(() => Type(screen, Email, Password, nickname));
        peer.Act(() => screen.RegisterButtonPressed());
        // Waits for both the account and the form's return to sign-in mode, because callers go on
        // to use the form for signing in.
        Assert.True(await peer.RunUntilAsync(() => peer.Manager.player is not null && !screen.isRegistration), peer.Manager.lastFailure);
        // The expected text is looked up inside the peer's runtime, so it comes out in that peer's
        // language.
        using (peer.Runtime.Enter())
            Assert.Equal(Localization.GetText("ACCOUNTCREATED"), Informer(peer));
    }

    /// <summary>The screen of the reloaded scene, once it has started.</summary>
    private static async Task<AccountAuthorization> ShownAgainAsync(GamePeer peer, AccountAuthorization old)
    {
        // The loading check comes first, so the screen is only looked up once the scene is in
        // place. Comparing with the old screen keeps the one from before the reload from being
        // taken for the new one, so callers must capture it before they load.
        Assert.True(await peer.RunUntilAsync(() => !peer.Runtime.Scenes.IsLoading && peer.Screen != old && peer.Screen.IsStarted), "The sign-in scene did not come back.");
        return peer.Screen;
    }

    /// <summary>Clicks the middle of the named element with the mouse, as a player would.</summary>
    private static async Task ClickAsync(GamePeer peer, string name, bool settle = true)
    {
        var target = Find(peer, name);
        // Find also returns hidden objects, and a click at the place of one would hit nothing or
        // something else.
        Assert.True(target.ActiveInHierarchy, $"'{name}' is not on screen.");
        var input = peer.Runtime.Input;
        input.MoveMouse(target.Get<UiRect>()!.ScreenRect.Centre);
        input.SetMouseButton(Tidewrack.Engine.Input.MouseButton.Left, true);
        // Press and release each get a frame of their own; with both in one frame the button would
        // be up again before the screen could see it down.
        peer.Frame();
        input.SetMouseButton(Tidewrack.Engine.Input.MouseButton.Left, false);
        peer.Frame();
        // Without settling, the caller sees the state right after the release, such as a loading
        // panel that would be gone a moment later.
        if (!settle)
            return;
        // Let panel animations finish.
        await peer.RunUntilAsync(() => false, 0.05);
        peer.Runtime.Step(0.5);
    }

    private static async Task TypeIntoAsync(GamePeer peer, string field, string text)
    {
        // The click gives the field the focus that the typed text goes to.
        await ClickAsync(peer, field);
        peer.Runtime.Input.TypeText(text);
        peer.Frame();
        // Compares the whole content, so the field must be empty before typing.
        Assert.Equal(text, Find(peer, field).Get<UiInputField>()!.Text);
    }

    [Fact]
    public async Task A_new_player_registers_and_signs_in_with_mouse_and_keyboard()
    {
        var peer = await StartAsync("hands");
        peer.Runtime.Step(0.1);
        await ClickAsync(peer, "EmailSignIn");
        Assert.True(Find(peer, "Consent").ActiveInHierarchy);
        await ClickAsync(peer, "Accept");
        Assert.True(LoginView(peer).IsShown);
        await TypeIntoAsync(peer, "Email", Email);
        await TypeIntoAsync(peer, "Password", Password);
        await TypeIntoAsync(peer, "Nickname", "Handy");
        // The field shows one star for each character, here 12, while its Text keeps the real
        // password.
        Assert.Equal(new string('*', Password.Length), Find(peer, "Password").Get<UiInputField>()!.DisplayText);
        await ClickAsync(peer, "SignUp");
        Assert.True(await peer.RunUntilAsync(() => peer.Manager.player is not null), peer.Manager.lastFailure);
        Assert.False(Find(peer, "Nickname").ActiveInHierarchy);

        // Nothing is typed again here: the e-mail and password entered for registration serve for
        // the sign-in too.
        await ClickAsync(peer, "Remember");
        // Not settled, because the loading panel and the connecting message only last until the
        // service answers.
        await ClickAsync(peer, "SignIn", settle: false);
        Assert.True(Find(peer, "Loading").ActiveInHierarchy);
        using (peer.Runtime.Enter())
            Assert.Equal(Localization.GetText("CONNECT"), Informer(peer));
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
        Assert.Equal("Handy", peer.Manager.Nickname);
        Assert.Equal(Email, peer.Runtime.Settings.GetString(AccountManager.EmailKey));
    }

    [Fact]
    public async Task The_language_button_relabels_the_tagline_the_reset_view_and_the_links_with_the_rest_of_the_form()
    {
        var peer = await StartAsync("polyglot");
        peer.Runtime.Step(0.1);
        var labels = Find(peer, "SignInScreen").Get<LanguageLabels>()!;
        Assert.Contains(labels.Labels, l => l.Key == "TAGLINE");
        Assert.Contains(labels.Labels, l => l.Key == "STOREPAGE");
        // ToList takes a copy of the texts now. A lazy query would read the labels again after the
        // language change and compare the new texts with themselves.
        var english = labels.Labels.Select(l => l.Text.Text).ToList();

        // Each press moves to another language. The limit of six ends the loop if Russian never
        // comes up, and the assertion after it then reports the language reached.
        for (var presses = 0; presses < 6 && LanguageOf(peer) != "RU"; presses++)
            await ClickAsync(peer, "LanguageButton");

        Assert.Equal("RU", LanguageOf(peer));
        Assert.Equal("Вместе на плоту. Выживите в море.", Find(peer, "Tagline").Get<UiText>()!.Text);
        Assert.Equal("Сброс пароля", Find(peer, "ResetTitle").Get<UiText>()!.Text);
        using (peer.Runtime.Enter())
        {
            foreach (var (text, key) in labels.Labels)
            {
                Assert.Equal(Localization.GetText(key), text.Text);
                Assert.DoesNotContain("No text", text.Text, StringComparison.Ordinal);
            }
        }
        // Compares label by label with the English copy, so a label whose translation is the same
        // as the English text fails here as well.
        Assert.All(labels.Labels.Select(l => l.Text.Text).Zip(english), pair => Assert.NotEqual(pair.Second, pair.First));
        Assert.Equal(Find(peer, "Tagline").Get<UiText>()!.Text, Find(peer, "TaglineShadow").Get<UiText>()!.Text);
    }

    private static string LanguageOf(GamePeer peer)
    {
        using (peer.Runtime.Enter())
            return Localization.Language;
    }

    /// <summary>
    /// The accepted addresses end in two or three letters (uk, com, io); info, with four, is
    /// refused. The others lack a dot after the at sign, the at sign itself, or everything.
    /// </summary>
    [Theory]
    [InlineData("sailor@mail.co.uk", true)]
    [InlineData("first.last-name@harbour-mail.com", true)]
    [InlineData("a_b@x.io", true)]
    [InlineData("sailor@mail.info", false)]
    [InlineData("sailor@localhost", false)]
    [InlineData("sailor.example.org", false)]
    [InlineData("", false)]
    public void The_email_pattern_accepts_and_refuses_as_the_screen_expects(string email, bool valid) =>
        Assert.Equal(valid, AccountAuthorization.IsValidEmail(email));

    [Fact]
    public async Task Each_entry_shows_its_message_when_too_short_and_is_kept_only_when_long_enough()
    {
        var peer = await StartAsync("entries");
        var screen = peer.Screen;
        // Three letters are refused and leave the stored nickname empty; the five of "Bobby" are
        // kept and also clear the message.
        peer.Act(() => screen.NickName("Bob"));
        Assert.Equal(AccountAuthorization.NicknameMessage, Informer(peer));
        Assert.Equal("", screen.userNickname);
        peer.Act(() => screen.NickName("Bobby"));
        Assert.Equal(("", "Bobby"), (Informer(peer), screen.userNickname));
        peer.Act(() => screen.Password("12345"));
        Assert.Equal(AccountAuthorization.PasswordMessage, Informer(peer));
        peer.Act(() => screen.Email("sailor@mail.info"));
        Assert.Equal(AccountAuthorization.EmailMessage, Informer(peer));
        Assert.Equal("", screen.userEmail);
    }

    [Fact]
    public async Task The_first_choice_of_email_sign_in_opens_registration_with_the_consent_panel_and_later_ones_the_login_view()
    {
        var peer = await StartAsync("first-choice");
        var screen = peer.Screen;
        peer.Act(() => screen.AuthEmailSelected(true));
        Assert.True(screen.isRegistration);
        Assert.True(screen.gdprPanel.ActiveSelf);
        Assert.True(screen.nicknameObject.ActiveSelf);
        Assert.False(screen.rememberObject.ActiveSelf);
        // This stored mark is what makes later choices of e-mail sign-in skip registration.
        Assert.Equal(1, peer.Runtime.Settings.GetInt(AccountAuthorization.RegRequestKey));

        // While the form is in registration mode this button only switches it back to sign-in. The
        // loading panel staying hidden shows that no sign-in was started.
        peer.Act(() => screen.LoginButtonPressed());
        Assert.False(screen.isRegistration);
        Assert.False(screen.nicknameObject.ActiveSelf);
        Assert.False(screen.loadingPanel.ActiveSelf);

        peer.Act(() => screen.AuthEmailSelected(true));
        Assert.False(screen.isRegistration);
        Assert.True(LoginView(peer).IsShown);
    }

    [Fact]
    public async Task A_new_player_registers_and_signs_in_with_the_form_and_reaches_the_lobby()
    {
        var peer = await StartAsync("newcomer");
        await RegisterThroughTheFormAsync(peer);
        Assert.False(peer.Screen.isRegistration);
        Assert.Equal(AuthorizationScene.Name, peer.Scene);

        var screen = peer.Screen;
        peer.Act(() => Type(screen, Email, Password));
        // Must be on before the button is pressed, since the press acts on the toggle's state at
        // that moment.
        screen.rememberToggle.IsOn = true;
        peer.Act(() => screen.LoginButtonPressed());
        Assert.True(screen.loadingPanel.ActiveSelf);
        Assert.False(screen.viewPanelObject.ActiveSelf);
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
        Assert.Equal("Deckhand", peer.Manager.Nickname);
        Assert.Equal(Email, peer.Runtime.Settings.GetString(AccountManager.EmailKey));
        Assert.Equal(Password, peer.Platform.Credentials.Get(AccountManager.PasswordKey));
        // The password belongs in the credential store only. Flushing first gets pending writes
        // done before the settings file is searched for it.
        await peer.Platform.Credentials.FlushAsync();
        Assert.DoesNotContain(Password, await File.ReadAllTextAsync(Path.Combine(peer.Folder, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_remembered_credentials_the_form_opens_filled_and_turning_the_toggle_off_forgets_them()
    {
        var peer = await StartAsync("remembering");
        await RegisterThroughTheFormAsync(peer);
        // Stores the credentials through the manager without signing in, so the scene can be
        // loaded again and read them at its start.
        peer.Manager.RememberCredentials(Email, Password);
        var old = peer.Screen;
        peer.Runtime.Scenes.Load(AuthorizationScene.Name);
        var screen = await ShownAgainAsync(peer, old);
        Assert.True(screen.rememberToggle.IsOn);
        Assert.Equal((Email, Password), (screen.emailField.Text, screen.passwordField.Text));
        screen.rememberToggle.IsOn = false;
        peer.Act(() => screen.LoginButtonPressed());
        // Checked right after the press, before the lobby is reached: forgetting does not wait for
        // the sign-in to succeed. The sign-in itself still goes through with the text in the
        // fields.
        Assert.False(peer.Runtime.Settings.HasKey(AccountManager.EmailKey));
        Assert.False(peer.Platform.Credentials.Has(AccountManager.PasswordKey));
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
    }

    [Fact]
    public async Task A_remembered_sign_in_at_start_shows_the_connecting_panel_until_the_lobby()
    {
        var peer = await StartAsync("restart");
        await RegisterThroughTheFormAsync(peer);
        var screen = peer.Screen;
        peer.Act(() => Type(screen, Email, Password));
        screen.rememberToggle.IsOn = true;
        peer.Act(() => screen.LoginButtonPressed());
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
        // The next peer reads the credentials from the same folder, so they must be written before
        // this one is closed.
        await peer.Platform.Credentials.FlushAsync();
        // Taken off the list first, so DisposeAsync does not close the same peer a second time.
        _peers.Remove(peer);
        await peer.DisposeAsync();

        // Started by hand, because the StartAsync helper runs the peer until its status is known
        // and the connecting panel could come and go unseen in that time.
        var again = await GamePeer.StartAsync(_backend, peer.Folder, "restart");
        _peers.Add(again);
        again.LoadAuthorization();
        var connecting = false;
        Assert.True(await again.RunUntilAsync(() =>
        {
            // The panel only shows in passing, so the condition notes it while waiting for the
            // lobby. The scene name is tested first, so the screen is read only while the sign-in
            // scene is the current one.
            if (again.Scene == AuthorizationScene.Name && again.Screen.loadingPanel.ActiveSelf && !again.Screen.viewPanelObject.ActiveSelf)
                connecting = true;
            return again.Scene == AccountManager.LobbyScene;
        }));
        Assert.True(connecting, "The connecting panel was not shown during the automatic sign-in.");
    }

    [Fact]
    public async Task A_wrong_password_keeps_the_form_and_the_email_and_shows_the_service_reason()
    {
        var peer = await StartAsync("typo");
        await RegisterThroughTheFormAsync(peer);
        var screen = peer.Screen;
        peer.Act(() => Type(screen, Email, "rope-and-tap"));
        peer.Act(() => screen.LoginButtonPressed());
        Assert.True(screen.loadingPanel.ActiveSelf);
        Assert.True(await peer.RunUntilAsync(() => Informer(peer) == "Wrong e-mail or password."), Informer(peer));

        // The same screen object shows that the failure was handled in place, without loading the
        // scene again.
        Assert.Same(screen, peer.Screen);
        Assert.True(screen.viewPanelObject.ActiveInHierarchy);
        Assert.True(LoginView(peer).IsShown);
        Assert.False(screen.loadingPanel.ActiveSelf);
        // Only the password is cleared, so the player need not type the address again.
        Assert.Equal((Email, ""), (screen.emailField.Text, screen.passwordField.Text));

        // The right password from the same form goes through.
        peer.Act(() => Type(screen, Email, Password));
        peer.Act(() => screen.LoginButtonPressed());
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
    }

    /// <summary>
    /// Each case has a single bad field, so the message can only be about that one.
    /// </summary>
    [Theory]
    [InlineData("sailor@mail", "rope-and-tar", "Deckhand", "ERRBADEMAIL")]
    [InlineData(Email, "rope", "Deckhand", "ERRPASSLENGTH")]
    [InlineData(Email, "", "Deckhand", "ERRPASSLENGTH")]
    [InlineData(Email, "rope-and-tar", "Bob", "ERRNICKLENGTH")]
    [InlineData(Email, "rope-and-tar", "", "ERRNICKLENGTH")]
    public async Task A_sign_up_with_a_short_or_empty_field_says_why_on_submit_and_keeps_the_form(string email, string password, string nickname, string reason)
    {
        // The lengths keep the device names apart where the reason is the same: the two password
        // cases end in 2048 and 2008, from an address of 20 characters, a password of 4 or 0 and a
        // nickname of 8.
        var peer = await StartAsync("short-" + reason + email.Length + password.Length + nickname.Length);
        await ClickAsync(peer, "EmailSignIn");
        await ClickAsync(peer, "Accept");
        using (peer.Runtime.Enter())
            Assert.Equal("", Informer(peer));
        var screen = peer.Screen;
        peer.Act(() => Type(screen, email, password, nickname));
        await ClickAsync(peer, "SignUp");

        using (peer.Runtime.Enter())
            Assert.Equal(Localization.GetText(reason), Informer(peer));
        Assert.True(screen.isRegistration);
        // Even the refused entries stay in their fields, so the player can correct them instead of
        // starting over.
        Assert.Equal((email, password, nickname), (screen.emailField.Text, screen.passwordField.Text, screen.nicknameField.Text));
        Assert.Null(peer.Manager.player);
    }

    [Fact]
    public async Task The_terms_dialog_goes_back_with_its_button_or_escape_and_links_the_terms_and_the_privacy_policy()
    {
        var peer = await StartAsync("terms");
        var opened = new List<Uri>();
        // Replaces the opener in this peer's runtime, so clicks on links are recorded and no
        // browser is started.
        peer.Runtime.Statics.Set<Tidewrack.Game.Platform.IWebOpener>(new RecordingOpener(opened));
        var screen = peer.Screen;
        screen.termsAddress = "https://tidewrack.test/terms";
        screen.privacyAddress = "https://tidewrack.test/privacy";
        await ClickAsync(peer, "EmailSignIn");
        Assert.True(screen.gdprPanel.ActiveSelf);
        // The addresses were set after the screen had started, so the links have to be worked out
        // again before their buttons can be clicked.
        peer.Act(screen.ShowLinks);

        await ClickAsync(peer, "Terms");
        await ClickAsync(peer, "Privacy");
        Assert.Equal(["https://tidewrack.test/terms", "https://tidewrack.test/privacy"], opened.Select(u => u.AbsoluteUri));
        using (peer.Runtime.Enter())
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("LINKOPENED"), "https://tidewrack.test/privacy"), Informer(peer));

        await ClickAsync(peer, "ConsentBack");
        Assert.False(screen.gdprPanel.ActiveSelf);
        Assert.False(screen.isRegistration);
        Assert.True(Find(peer, "SignInButtons").ActiveInHierarchy);

        // The choice made earlier counts even though the terms were not accepted, so this time the
        // login view opens directly.
        await ClickAsync(peer, "EmailSignIn");
        Assert.True(LoginView(peer).IsShown);
        await ClickAsync(peer, "SignUp");
        Assert.True(screen.gdprPanel.ActiveSelf);
        // Going back leads to where the dialog was opened from: the login view here, the sign-in
        // buttons the first time.
        await PressAsync(peer, Tidewrack.Engine.Input.Key.Escape);
        Assert.False(screen.gdprPanel.ActiveSelf);
        Assert.False(screen.isRegistration);
        Assert.True(LoginView(peer).IsShown);
    }

    [Fact]
    public async Task Escape_closes_the_reset_view_then_the_login_view()
    {
        var peer = await StartAsync("escape");
        // Marks the first choice as already made, so the click opens the login view and not
        // registration with its consent panel.
        peer.Act(() => peer.Runtime.Settings.SetInt(AccountAuthorization.RegRequestKey, 1));
        await ClickAsync(peer, "EmailSignIn");
        await ClickAsync(peer, "Reset");
        Assert.True(ResetView(peer).IsShown);

        // One press closes only the topmost view; the login view behind it needs a second.
        await PressAsync(peer, Tidewrack.Engine.Input.Key.Escape);
        Assert.False(ResetView(peer).IsShown);
        Assert.True(LoginView(peer).IsShown);
        await PressAsync(peer, Tidewrack.Engine.Input.Key.Escape);
        Assert.False(LoginView(peer).IsShown);
        Assert.True(Find(peer, "SignInButtons").ActiveInHierarchy);
    }

    [Fact]
    public async Task A_link_without_an_address_is_hidden_and_the_others_close_up_in_their_row()
    {
        var peer = await StartAsync("links");
        var screen = peer.Screen;
        Assert.All(new[] { "Community", "Photos", "Store" }, n => Assert.False(Find(peer, n).ActiveSelf));
        Assert.False(screen.termsButton!.ActiveSelf);

        screen.photosAddress = "https://tidewrack.test/photos";
        screen.storeAddress = "https://tidewrack.test/store";
        peer.Act(screen.ShowLinks);
        Assert.False(Find(peer, "Community").ActiveSelf);
        // Community has no address and leaves no gap: Photos moves to the start of the row, and
        // Store follows one spacing later.
        Assert.Equal(0f, Find(peer, "Photos").Get<UiRect>()!.AnchoredPosition.X);
        Assert.Equal(AccountAuthorization.LinkSpacing, Find(peer, "Store").Get<UiRect>()!.AnchoredPosition.X);

        // Without a browser the address is shown, so the player can open it by hand.
        peer.Runtime.Statics.Set<Tidewrack.Game.Platform.IWebOpener>(new RecordingOpener([], opens: false));
        await ClickAsync(peer, "Store");
        using (peer.Runtime.Enter())
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("LINKNOOPENER"), "https://tidewrack.test/store"), Informer(peer));
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    private static async Task PressAsync(GamePeer peer, Tidewrack.Engine.Input.Key key)
    {
        // Down and up get a frame each, as with the mouse, so that the press is seen.
        peer.Runtime.Input.SetKey(key, true);
        peer.Frame();
        peer.Runtime.Input.SetKey(key, false);
        peer.Frame();
        await peer.RunUntilAsync(() => false, 0.05);
        peer.Runtime.Step(0.5);
    }

    /// <summary>
    /// Stands in for the browser: it notes the pages asked for and answers with the given result,
    /// where false plays a device that cannot open them.
    /// </summary>
    private sealed class RecordingOpener(List<Uri> opened, bool opens = true) : Tidewrack.Game.Platform.IWebOpener
    {
        public bool Open(Uri page)
        {
            opened.Add(page);
            return opens;
        }
    }

    [Fact]
    public async Task A_second_registration_of_an_address_shows_why_it_was_refused()
    {
        var peer = await StartAsync("twice");
        await RegisterThroughTheFormAsync(peer);
        var screen = peer.Screen;
        // From the sign-in form the first press only switches to registration; the press after
        // typing sends the request.
        peer.Act(() => screen.RegisterButtonPressed());
        peer.Act(() => Type(screen, Email, Password, "Copycat"));
        peer.Act(() => screen.RegisterButtonPressed());
        Assert.True(await peer.RunUntilAsync(() => Informer(peer) == "This e-mail address is already registered."));
    }

    [Fact]
    public async Task Sending_a_reset_request_says_so_and_closes_the_reset_view()
    {
        var peer = await StartAsync("forgetful");
        await RegisterThroughTheFormAsync(peer);
        var screen = peer.Screen;
        // Reports the address as if typed in the login form, which the reset view then takes over
        // into its own field.
        peer.Act(() => screen.Email(Email));
        peer.Act(() => screen.ResetButtonPressed(true));
        Assert.Equal(Email, screen.resetEmailField.Text);
        Assert.True(ResetView(peer).IsShown);
        peer.Act(() => screen.SentButtonPressed());
        Assert.Equal(AccountAuthorization.ResetSentMessage, Informer(peer));
        Assert.False(ResetView(peer).IsShown);
        var outbox = Path.Combine(_backend.Folder, "server", "outbox");
        // The server writes the message in its own time, so the test waits for it. The folder is
        // checked first because GetFiles throws when it does not exist yet.
        Assert.True(await peer.RunUntilAsync(() => Directory.Exists(outbox) && Directory.GetFiles(outbox, "*.eml").Length == 1));
    }
}
