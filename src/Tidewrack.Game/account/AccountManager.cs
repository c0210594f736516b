using System.Text.Json;
using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Account;

/// <summary>
/// The game's one gateway to the hosted authentication service and realtime database. Lives across
/// scene loads; a second copy destroys itself. Every completion of the services runs on the main loop.
/// </summary>
public sealed partial class AccountManager : Component
{
    public const string AuthorizationScene = "authorization";
    public const string LobbyScene = "lobby";
    public const string SignInKey = "SignIn";
    public const string EmailKey = "eData";
    public const string PasswordKey = "pData";
    public const int SignInEmail = 1;
    public const int SignInGameService = 2;
    public const int SignInOther = 3;

    // Run-time state, in the order the game's design names it.
    public AccountUser? player;
    public BackendClient? application;
    public BackendClient? authorization;
    public BackendClient? database;
    public DependencyStatus dependencyStatus;
    public DatabaseSnapshot? loadedMap;
    public DatabaseSnapshot? loadedInventory;

    /// <summary>Why the last sign-in, registration, reset or deletion was refused, for the sign-in screen to show.</summary>
    public string? lastFailure;

    /// <summary>The text key of <see cref="lastFailure"/>'s reason (a <see cref="SignInFailure"/> key).</summary>
    public string? lastFailureKey;

    private AccountPlatform _platform = null!;
    private LocalizationTable _texts = null!;
    private DatabaseListener? _tokenWatcher;
    private bool _started;
    private bool _quitting;
    private Task? _signOut;

    /// <summary>Raised when an automatic sign-in has been started at program start.</summary>
    public event Action? OnAvaliableData;

    /// <summary>The single instance of a runtime, if it has one.</summary>
    public static AccountManager? Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<Slot>().Value;
    }

    public string Nickname
    {
        get => player?.DisplayName ?? "";
        set => ChangeNickname(value);
    }

    public string AuthId => player?.UserId ?? "";

    /// <summary>Done once the dependency check and any automatic sign-in it started have been handled.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    private AccountPlatform Platform => _platform;

    private BackendClient Service => _platform.Service;

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        var slot = Runtime.Statics.Get<Slot>();
        if (slot.Value is { IsDestroyed: false } existing && existing != this)
        {
            Object.Destroy();
            return;
        }
        slot.Value = this;
        Object.KeepAcrossLoads();
        if (!Runtime.Statics.TryGet<AccountPlatform>(out var platform) || platform is null)
            throw new InvalidOperationException("The account service needs the runtime's AccountPlatform.");
        _platform = platform;
        MovePlainPassword();
    }

    protected override void Begin()
    {
        if (_started || application is not null || Runtime.Statics.Get<Slot>().Value != this)
            return;
        _started = true;
        Started = StartAsync();
    }

    // The program is ending: the session is signed out once the saves made on the way out have landed.
    protected override void AppQuit() => _quitting = true;

    protected override void OnDestroyed()
    {
        var slot = Runtime.Statics.Get<Slot>();
        if (slot.Value != this)
            return;
        slot.Value = null;
        EndSession();
    }

    /// <summary>The program ends: stop watching and sign out.</summary>
    private void EndSession()
    {
        if (Runtime.Statics.Get<Slot>().Value is { } current && current != this)
            return;
        _tokenWatcher?.Dispose();
        _tokenWatcher = null;
        if (player is not null)
        {
            player = null;
            _signOut = Service.SignOutAsync();
        }
    }

    public Task RegistrationAccount(string email, string password, string nickname) => RegistrationAsync(email, password, nickname);

    public Task LoginAccount(string email, string password, bool remember) => LoginAsync(email, password, remember, reloadOnFailure: true);

    /// <summary>
    /// The sign-in of the screen's form: like <see cref="LoginAccount"/>, but a refusal leaves the screen as it is (the
    /// task fails with the reason in <see cref="lastFailure"/>), so the form stays with what the player typed.
    /// </summary>
    public Task LoginFromForm(string email, string password, bool remember) => LoginAsync(email, password, remember, reloadOnFailure: false);

    public void GameServiceSignIn() => _ = GameServiceSignInAsync();

    public Task PasswordRequest(string email) => PasswordRequestAsync(email);

    public void ChangeNickname(string nickName)
    {
        if (player is not null)
            _ = ChangeNicknameAsync(nickName);
    }

    public void DeleteAccount()
    {
        if (player is not null)
            _ = DeleteAccountAsync();
    }

    public void LogOut() => _ = LogOutAsync();

    public void AddNewPlayerToDB(string id, string nickname) =>
        Write($"players/{id}", JsonSerializer.Serialize(new Player(nickname, "", "")));

    /// <summary>Remembers the e-mail in the settings and the password in the protected storage.</summary>
    public void RememberCredentials(string email, string password)
    {
        Runtime.Settings.SetString(EmailKey, email);
        Platform.Credentials.Set(PasswordKey, password);
    }

    public void ForgetCredentials()
    {
        Runtime.Settings.DeleteKey(EmailKey);
        Platform.Credentials.Delete(PasswordKey);
    }

    /// <summary>The remembered password, or "" when there is none.</summary>
    public string RememberedPassword => Platform.Credentials.Get(PasswordKey) ?? "";

    public bool HasRememberedPassword => Platform.Credentials.Has(PasswordKey);

    private async Task StartAsync()
    {
        HealthInfo? health = null;
        Exception? failure = null;
        try
        {
            health = await Service.CheckHealthAsync();
        }
        catch (BackendException e)
        {
            failure = e;
        }
        await new MainLoopHop(Runtime);
        dependencyStatus = health is null ? DependencyStatus.UnavailableOther
            : health.IsCompatible ? DependencyStatus.Available : DependencyStatus.UnavailableUpdateRequired;
        if (dependencyStatus != DependencyStatus.Available)
        {
            lastFailure = failure is null ? _texts.GetText(SignInFailure.UpdateNeeded) : SignInFailure.Describe(failure, _texts);
            Runtime.Log.Error($"Could not resolve all dependencies: {dependencyStatus}");
            return;
        }
        application = authorization = database = Service;

        if (!Runtime.Settings.HasKey(SignInKey))
            return;
        switch (Runtime.Settings.GetInt(SignInKey))
        {
            case SignInEmail:
                _ = LoginAccount(Runtime.Settings.GetString(EmailKey), RememberedPassword, false);
                OnAvaliableData?.Invoke();
                break;
            case SignInGameService:
                GameServiceSignIn();
                OnAvaliableData?.Invoke();
                break;
            case SignInOther:
                OnAvaliableData?.Invoke();
                break;
        }
    }

    private async Task LoginAsync(string email, string password, bool remember, bool reloadOnFailure)
    {
        BackendSession session;
        try
        {
            session = await Service.SignInAsync(email, password);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            SignInFailed(e, reloadOnFailure);
            throw;
        }
        await new MainLoopHop(Runtime);
        player = new AccountUser(session.Uid, session.DisplayName);
        await CommonSignInAsync(remember ? SignInEmail : null);
    }

    private async Task GameServiceSignInAsync()
    {
        var gameService = Platform.GameService;
        gameService.Activate();
        var authenticated = await gameService.AuthenticateAsync();
        await new MainLoopHop(Runtime);
        if (!authenticated)
        {
            lastFailure = _texts.GetText(SignInFailure.DeviceUnavailable);
            Runtime.Scenes.Load(AuthorizationScene);
            return;
        }
        BackendSession session;
        try
        {
            var code = await gameService.RequestServerSideAccessCodeAsync(Service, forceRefresh: true);
            session = await Service.SignInWithDeviceAsync(code);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            SignInFailed(e);
            return;
        }
        await new MainLoopHop(Runtime);
        player = new AccountUser(session.Uid, session.DisplayName);
        await CommonSignInAsync(SignInGameService);
    }

    private void SignInFailed(Exception e, bool reload = true)
    {
        lastFailure = SignInFailure.Describe(e, _texts);
        lastFailureKey = SignInFailure.Reason(e).Key;
        Runtime.Log.Warning("Sign-in failed: " + e.Message);
        if (reload)
            Runtime.Scenes.Load(AuthorizationScene);
    }

    private async Task CommonSignInAsync(int? remembered)
    {
        var uid = player!.UserId;
        lastFailure = null;
        _ = LoadMapJson(uid);
        _ = LoadInventoryJson(uid);
        if (remembered is { } method)
            Runtime.Settings.SetInt(SignInKey, method);

        // The watcher starts after this device's token is stored, so its first value is ours, not the last device's.
        // A whole record still on its way (a new player's, written at sign-up) lands first, or it would wipe the token
        // and the watcher would take this device for another.
        var tokenPath = $"players/{uid}/token";
        await WritesBefore(tokenPath).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        try
        {
            await Service.SetValueAsync(tokenPath, Platform.DeviceId);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            Runtime.Log.Warning("The device token could not be written: " + e.Message);
        }
        await new MainLoopHop(Runtime);
        StartTokenWatcher(uid);
        Runtime.Scenes.Load(LobbyScene);
    }

    private void StartTokenWatcher(string uid)
    {
        _tokenWatcher?.Dispose();
        var runtime = Runtime;
        DatabaseListener? watcher = null;
        watcher = Service.Listen($"players/{uid}/token",
            value => runtime.Post(() => OnTokenChanged(watcher, value)),
            error => runtime.Post(() =>
            {
                // A watcher stopped meanwhile (signing out ends its session on purpose) has nothing to report.
                if (watcher is not null && watcher == _tokenWatcher)
                    runtime.Log.Error(error.Message);
            }));
        _tokenWatcher = watcher;
    }

    private void OnTokenChanged(DatabaseListener? watcher, string? value)
    {
        if (watcher is null || watcher != _tokenWatcher)
            return;
        var token = value is null ? null : JsonSerializer.Deserialize<JsonElement>(value) is { ValueKind: JsonValueKind.String } s ? s.GetString() : value;
        if (token != Platform.DeviceId)
        {
            Runtime.Log.Info("The account has signed in on another device.");
            Runtime.Scenes.Load(AuthorizationScene);
        }
    }

    private async Task RegistrationAsync(string email, string password, string nickname)
    {
        BackendSession session;
        try
        {
            session = await Service.CreateAccountAsync(email, password, nickname);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            lastFailure = SignInFailure.Describe(e, _texts);
            Runtime.Log.Warning("Registration failed: " + e.Message);
            throw;
        }
        await new MainLoopHop(Runtime);
        lastFailure = null;
        player = new AccountUser(session.Uid, session.DisplayName);
        ChangeNickname(nickname);
        AddNewPlayerToDB(session.Uid, nickname);
    }

    private async Task PasswordRequestAsync(string email)
    {
        try
        {
            await Service.RequestPasswordResetAsync(email);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            lastFailure = SignInFailure.Describe(e, _texts);
            throw;
        }
        await new MainLoopHop(Runtime);
    }

    private async Task ChangeNicknameAsync(string nickName)
    {
        try
        {
            await Service.UpdateDisplayNameAsync(nickName);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            Runtime.Log.Warning("The display name could not be changed: " + e.Message);
            return;
        }
        await new MainLoopHop(Runtime);
        if (player is not null)
            player = player with { DisplayName = nickName };
        Runtime.Log.Info("User profile updated successfully.");
    }

    private async Task DeleteAccountAsync()
    {
        try
        {
            await Service.DeleteAccountAsync();
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            lastFailure = SignInFailure.Describe(e, _texts);
            Runtime.Log.Warning("The account could not be deleted: " + e.Message);
            return;
        }
        await new MainLoopHop(Runtime);
        _tokenWatcher?.Dispose();
        _tokenWatcher = null;
        await Service.SignOutAsync();
        await new MainLoopHop(Runtime);
        player = null;
        loadedMap = loadedInventory = null;
        // The account and its records are gone: nothing of it is sent again.
        _kept.Clear();
        ForgetCredentials();
        // A remembered sign-in without its credentials would only fail at the next start.
        Runtime.Settings.DeleteKey(SignInKey);
        Runtime.Scenes.Load(AuthorizationScene);
    }

    private async Task LogOutAsync()
    {
        // The watcher goes first: the sign-out ends its session, which is no error.
        _tokenWatcher?.Dispose();
        _tokenWatcher = null;
        try
        {
            await Service.SignOutAsync();
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            Runtime.Log.Warning("Signing out on the service failed: " + e.Message);
        }
        await new MainLoopHop(Runtime);
        player = null;
        loadedMap = loadedInventory = null;
        Runtime.Settings.DeleteKey(SignInKey);
        Runtime.Scenes.Load(AuthorizationScene);
    }

    private void MovePlainPassword()
    {
        if (!Runtime.Settings.HasKey(PasswordKey))
            return;
        Platform.Credentials.Set(PasswordKey, Runtime.Settings.GetString(PasswordKey));
        Runtime.Settings.DeleteKey(PasswordKey);
        Runtime.Log.Info("The remembered password was moved into " + Platform.Credentials.Description + ".");
    }

    /// <summary>The runtime's single instance.</summary>
    internal sealed class Slot
    {
        public AccountManager? Value { get; set; }
    }
}
