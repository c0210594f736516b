/*
 * Runs the account flow of the game from end to end: registering, signing in by e-mail or device
 * key, logging out, deleting, and saving and loading the world. A test starts a GamePeer for each
 * device, moves it on with its RunUntil methods, and compares the game's own state with what the
 * backend has stored. What a device remembers lives in a folder under the backend's, so closing a
 * peer and starting another on the same folder plays a restart. Saves and sign-ins finish some
 * time after the call, hence the waits on stored records and scenes.
 */
using Tidewrack.Engine.Logging;
using Tidewrack.Game.Account;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Accounts;

/// <summary>Games on separate "devices" in one process against a real account service on 127.0.0.1.</summary>
public sealed class AccountScenarioTests : IAsyncLifetime
{
    private const string Email = "sailor@example.org";
    private const string Password = "sea-legs-42";
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ScenarioBackend _backend = null!;
    /// <summary>
    /// Peers still to be closed when the test ends; RestartAsync takes out the ones it closes
    /// itself.
    /// </summary>
    private readonly List<GamePeer> _peers = [];

    public async Task InitializeAsync() => _backend = await ScenarioBackend.StartAsync();

    public async Task DisposeAsync()
    {
        // The games go first, as they are still clients of the backend.
        foreach (var peer in _peers)
            await peer.DisposeAsync();
        await _backend.DisposeAsync();
    }

    /// <summary>
    /// The same name gives the same folder, and with it the settings and credentials of an earlier
    /// start.
    /// </summary>
    private string Device(string name) => Path.Combine(_backend.Folder, name);

    /// <summary>
    /// Returns with the sign-in scene loaded and the dependency check finished, whatever its
    /// result. Tests that must act before that point, to subscribe to an event or plant a setting,
    /// call GamePeer.StartAsync themselves.
    /// </summary>
    private async Task<GamePeer> StartAsync(string device)
    {
        var peer = await GamePeer.StartAsync(_backend, Device(device), device);
        // Listed before anything can fail, so a failed check below still gets the peer closed.
        _peers.Add(peer);
        peer.LoadAuthorization();
        Assert.True(await peer.RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown), "The dependency check did not finish.");
        return peer;
    }

    /// <summary>
    /// Just closes the game; the caller starts the next one on the same device.
    /// </summary>
    private async Task RestartAsync(GamePeer peer)
    {
        // Removed first, so the clean-up at the end does not dispose it a second time.
        _peers.Remove(peer);
        await peer.DisposeAsync();
    }

    private static async Task RegisterAsync(GamePeer peer, string email = Email, string password = Password, string nickname = "Sailor")
    {
        var registration = peer.Manager.RegistrationAccount(email, password, nickname);
        await peer.RunUntilDoneAsync(registration);
        Assert.True(registration.IsCompletedSuccessfully, peer.Manager.lastFailure);
    }

    /// <summary>
    /// Asks the backend rather than the game, because a save returns before its record is stored.
    /// </summary>
    private async Task RunUntilStoredAsync(GamePeer game, string uid, Func<string?, bool> condition) =>
        Assert.True(await game.RunUntilAsync(async () => condition(await _backend.StoredRecordAsync(uid))), "The record was not stored.");

    private static async Task SignInAsync(GamePeer peer, bool remember, string email = Email, string password = Password)
    {
        if (remember)
            peer.Manager.RememberCredentials(email, password);
        // The task is dropped because reaching the lobby is the sign of success; a failed login
        // shows as a scene that never comes.
        _ = peer.Manager.LoginAccount(email, password, remember);
        await peer.RunUntilSceneAsync(AccountManager.LobbyScene);
    }

    [Fact]
    public async Task A_new_player_registers_signs_in_and_reaches_the_lobby_with_the_device_token_stored()
    {
        var game = await StartAsync("phone");
        Assert.Equal(DependencyStatus.Available, game.Manager.dependencyStatus);
        await RegisterAsync(game);
        // Registering does not lead into the lobby: the account exists and has its id, but the
        // player still has to sign in.
        Assert.Equal(AuthorizationScene.Name, game.Scene);
        var uid = game.Manager.AuthId;
        Assert.True(await game.RunUntilAsync(() => game.Runtime.Log.Contains("User profile updated successfully.")));
        await RunUntilStoredAsync(game, uid, r => r is not null);
        // The token stays empty until a device signs in; below, the same record differs in the
        // token alone, which is then the device id.
        Assert.Equal("""{"nickname":"Sailor","token":"","dataTime":""}""", await _backend.StoredRecordAsync(uid));

        await SignInAsync(game, remember: true);
        Assert.Equal((uid, "Sailor"), (game.Manager.AuthId, game.Manager.Nickname));
        Assert.Equal(AccountManager.SignInEmail, game.Runtime.Settings.GetInt(AccountManager.SignInKey));
        Assert.Equal($$"""{"nickname":"Sailor","token":"{{game.Platform.DeviceId}}","dataTime":""}""", await _backend.StoredRecordAsync(uid));
    }

    [Fact]
    public async Task Signing_in_on_a_second_device_sends_the_first_to_authorization_within_a_second()
    {
        var first = await StartAsync("first");
        await RegisterAsync(first);
        await SignInAsync(first, remember: false);
        var second = await StartAsync("second");
        await SignInAsync(second, remember: false);

        // The second sign-in puts its own device's token in the shared record, and the first game,
        // watching that token, has one second to react.
        await first.RunUntilSceneAsync(AuthorizationScene.Name, seconds: 1);
        // The newer device keeps playing.
        Assert.False(await second.RunUntilAsync(() => second.Scene != AccountManager.LobbyScene, seconds: 0.5));
    }

    [Fact]
    public async Task A_remembered_email_sign_in_at_start_reaches_the_lobby_without_the_form()
    {
        var game = await StartAsync("laptop");
        await RegisterAsync(game);
        await SignInAsync(game, remember: true);
        // Credentials are written in the background, so they must be on disk before the game
        // closes or the next start would not find them.
        await game.Platform.Credentials.FlushAsync();
        await RestartAsync(game);

        // Not the StartAsync helper, which runs the game until the dependency check is done: the
        // automatic sign-in could be announced before the handler below is attached.
        var again = await GamePeer.StartAsync(_backend, Device("laptop"), "laptop");
        _peers.Add(again);
        again.LoadAuthorization();
        var raised = false;
        // Notes the scene at the moment of the event, so an announcement made after the lobby has
        // appeared counts as false.
        again.Manager.OnAvaliableData += () => raised = again.Scene == AuthorizationScene.Name;
        await again.RunUntilSceneAsync(AccountManager.LobbyScene);
        Assert.True(raised, "The automatic sign-in was not announced while the sign-in scene was shown.");
        Assert.Equal("Sailor", again.Manager.Nickname);
    }

    [Fact]
    public async Task Logging_out_forgets_the_remembered_sign_in_so_the_next_start_shows_the_form()
    {
        var game = await StartAsync("tablet");
        await RegisterAsync(game);
        await SignInAsync(game, remember: true);
        game.Manager.LogOut();
        await game.RunUntilSceneAsync(AuthorizationScene.Name);
        Assert.False(game.Runtime.Settings.HasKey(AccountManager.SignInKey));
        Assert.Null(game.Manager.player);

        // Signing in again writes the token the old watcher listened to: an ordinary log-out leaves no error behind.
        await SignInAsync(game, remember: false);
        // The condition is never true, so this simply runs the game for half a second and gives a
        // late error time to reach the log.
        await game.RunUntilAsync(() => false, seconds: 0.5);
        Assert.DoesNotContain(game.Runtime.Log.History, l => l.Level == LogLevel.Error);
        game.Manager.LogOut();
        await game.RunUntilSceneAsync(AuthorizationScene.Name);
        await RestartAsync(game);

        var again = await StartAsync("tablet");
        var raised = false;
        again.Manager.OnAvaliableData += () => raised = true;
        // False is the wanted result: a whole second passed without the game leaving the sign-in
        // scene.
        Assert.False(await again.RunUntilAsync(() => again.Scene != AuthorizationScene.Name, seconds: 1));
        Assert.False(raised);
    }

    [Fact]
    public async Task Deleting_the_account_forgets_the_credentials_removes_the_account_and_its_data_and_a_new_registration_works()
    {
        var game = await StartAsync("desk");
        await RegisterAsync(game);
        await SignInAsync(game, remember: true);
        var uid = game.Manager.AuthId;
        game.Manager.SaveMapJson(uid, """{"name":"Raft","builds":[]}""");
        // A missing record gives null, which is not equal to true, so the wait goes on until a
        // record containing the name is there.
        await RunUntilStoredAsync(game, uid, r => r?.Contains("Raft", StringComparison.Ordinal) == true);

        game.Manager.DeleteAccount();
        await game.RunUntilSceneAsync(AuthorizationScene.Name);
        await game.Platform.Credentials.FlushAsync();
        // The e-mail is kept in the plain settings and the password in the protected credentials,
        // so the two are checked in different places.
        Assert.False(game.Runtime.Settings.HasKey(AccountManager.EmailKey));
        Assert.False(game.Platform.Credentials.Has(AccountManager.PasswordKey));
        Assert.Null(await _backend.StoredRecordAsync(uid));
        Assert.Null(await _backend.StoredAccountAsync(uid));

        // Uses the same e-mail as before, which is accepted because the old account is gone; the
        // new one gets another id.
        await RegisterAsync(game, nickname: "Sailor Two");
        await SignInAsync(game, remember: false);
        Assert.NotEqual(uid, game.Manager.AuthId);
        Assert.Equal("Sailor Two", game.Manager.Nickname);
    }

    [Fact]
    public async Task The_first_world_read_of_a_new_account_fails_and_after_a_save_the_next_read_returns_the_saved_record()
    {
        var game = await StartAsync("pc");
        await RegisterAsync(game);
        await SignInAsync(game, remember: false);
        var uid = game.Manager.AuthId;
        // Signing in starts both reads. A held snapshot may still stand for no data, which is why
        // the loads below fail although neither is null.
        Assert.True(await game.RunUntilAsync(() => game.Manager.loadedMap is not null && game.Manager.loadedInventory is not null));
        // Kept to be compared by reference: a finished read replaces the object even when its
        // content is the same.
        var held = game.Manager.loadedMap;
        var first = game.Manager.LoadMapJson(uid);
        // Already faulted without a wait, so the answer comes from the held snapshot while the
        // fresh read is still under way.
        Assert.True(first.IsFaulted);
        Assert.True(game.Manager.LoadInventoryJson(uid).IsFaulted);
        // The read this load started lands before the save, or it could already see the saved record.
        Assert.True(await game.RunUntilAsync(() => !ReferenceEquals(game.Manager.loadedMap, held)));

        game.Manager.SaveMapJson(uid, """{"name":"Raft","builds":[]}""");
        await RunUntilStoredAsync(game, uid, r => r?.Contains("Raft", StringComparison.Ordinal) == true);
        // The game's own save brought the held snapshot up to date.
        Assert.True(game.Manager.loadedMap?.Exists == true);
        Assert.Equal("""{"name":"Raft","builds":[]}""", await game.Manager.LoadMapJson(uid));
    }

    [Fact]
    public async Task A_wrong_password_brings_the_sign_in_scene_back_with_the_reason()
    {
        var game = await StartAsync("kiosk");
        await RegisterAsync(game);
        var login = game.Manager.LoginAccount(Email, "not-the-password", remember: true);
        await game.RunUntilDoneAsync(login);
        Assert.True(login.IsFaulted);
        Assert.Equal(AuthorizationScene.Name, game.Scene);
        Assert.Equal("Wrong e-mail or password.", game.Manager.lastFailure);
        // The login asked to be remembered, but a failed one must not leave a sign-in for the next
        // start to repeat.
        Assert.False(game.Runtime.Settings.HasKey(AccountManager.SignInKey));
        // The sign-in screen shows the reason once it is up, and takes it then.
        Assert.True(await game.RunUntilAsync(() => game.Manager.lastFailure is null));

        // The earlier reason has been taken by now, so the message checked below can come from
        // this attempt alone.
        var taken = game.Manager.RegistrationAccount(Email, Password, "Copycat");
        await game.RunUntilDoneAsync(taken);
        Assert.True(taken.IsFaulted);
        Assert.Equal("This e-mail address is already registered.", game.Manager.lastFailure);
    }

    [Fact]
    public async Task The_device_key_signs_in_and_the_same_device_gets_the_same_account_again()
    {
        var game = await StartAsync("console");
        // Nothing was registered first: signing in with the device key is enough to get an
        // account.
        game.Manager.GameServiceSignIn();
        await game.RunUntilSceneAsync(AccountManager.LobbyScene);
        var uid = game.Manager.AuthId;
        Assert.Equal(AccountManager.SignInGameService, game.Runtime.Settings.GetInt(AccountManager.SignInKey));
        await RestartAsync(game);

        var again = await GamePeer.StartAsync(_backend, Device("console"), "console");
        _peers.Add(again);
        again.LoadAuthorization();
        // No sign-in is called this time; the kind of sign-in stored in the settings makes the
        // game repeat it by itself.
        await again.RunUntilSceneAsync(AccountManager.LobbyScene);
        Assert.Equal(uid, again.Manager.AuthId);
    }

    [Fact]
    public async Task A_plain_remembered_password_in_the_settings_is_moved_into_protected_storage()
    {
        var peer = await GamePeer.StartAsync(_backend, Device("old"), "old");
        _peers.Add(peer);
        // Planted before the sign-in scene loads, because loading it is what moves the password.
        peer.Runtime.Settings.SetString(AccountManager.PasswordKey, "left-in-clear");
        peer.LoadAuthorization();
        Assert.False(peer.Runtime.Settings.HasKey(AccountManager.PasswordKey));
        Assert.Equal("left-in-clear", peer.Platform.Credentials.Get(AccountManager.PasswordKey));
        await peer.Platform.Credentials.FlushAsync();
        // Reads the file itself, as the checks above show the settings in memory and not what is
        // on disk.
        Assert.DoesNotContain("left-in-clear", await File.ReadAllTextAsync(Path.Combine(peer.Folder, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Reloading_the_sign_in_scene_keeps_one_account_service()
    {
        var game = await StartAsync("reload");
        var first = game.Manager;
        game.Runtime.Scenes.Load(AuthorizationScene.Name);
        Assert.True(await game.RunUntilAsync(() => !game.Runtime.Scenes.IsLoading, 2));
        // Runs one more frame after the load, so the count below is taken from a scene that has
        // begun to run.
        game.Frame();
        Assert.Same(first, game.Manager);
        Assert.Single(game.Runtime.Objects.All, o => o.Get<AccountManager>() is not null);
    }

    [Fact]
    public async Task An_unreachable_service_is_logged_and_nothing_else_happens()
    {
        var folder = Device("offline");
        await using var peer = await GamePeer.StartAsync(_backend, folder, "offline");
        // Stopped after the peer has started but before the sign-in scene loads, so the dependency
        // check is the first to meet the dead service.
        await _backend.Host.StopAsync();
        peer.LoadAuthorization();
        Assert.True(await peer.RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown, 15));
        Assert.Equal(DependencyStatus.UnavailableOther, peer.Manager.dependencyStatus);
        Assert.True(peer.Runtime.Log.Contains("Could not resolve all dependencies"));
        Assert.Null(peer.Manager.application);
    }
}
