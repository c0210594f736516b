using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Time;
using Tidewrack.Game.Account;
using Tidewrack.Game.Platform;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// One game on its own "device": a headless runtime with its own settings file, credential store,
/// device key and id, talking to the real service. It runs on the service's manual clock: each frame moves it, and
/// while a call to the service is on its way the clock stands (see <see cref="FramePacer"/>).
/// </summary>
public sealed class GamePeer : IAsyncDisposable
{
    /// <summary>Longest a call to the service may take on the wall clock; well inside the pacer's own safety stop.</summary>
    public static readonly TimeSpan CallSafetyStop = TimeSpan.FromSeconds(60);

    private readonly ManualClock _clock;
    private readonly FramePacer _pacer;

    private GamePeer(string folder, GameRuntime runtime, AccountPlatform platform, ScenarioBackend backend)
    {
        Folder = folder;
        Runtime = runtime;
        Platform = platform;
        _clock = backend.Clock;
        // The service pushes changes (another device's sign-in) unasked: the frames keep to the wall clock.
        _pacer = new FramePacer(backend.Outside, realTime: true);
    }

    public string Folder { get; }

    public GameRuntime Runtime { get; }

    public AccountPlatform Platform { get; }

    public string? Scene => Runtime.Scenes.Current;

    public AccountManager Manager
    {
        get
        {
            using (Runtime.Enter())
                return AccountManager.instance ?? throw new InvalidOperationException("No account service is running.");
        }
    }

    /// <summary>
    /// Starts a game in the folder (a device); the same folder again is the same device after a restart. A handler
    /// given sees the game's calls first (and may hold some back or refuse them); the counted call to the service goes
    /// under it.
    /// </summary>
    public static async Task<GamePeer> StartAsync(ScenarioBackend backend, string folder, string name = "peer", IWallClock? wallClock = null, DelegatingHandler? http = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        HttpMessageHandler calls = backend.Outside.Handler();
        if (http is not null)
        {
            http.InnerHandler = calls;
            calls = http;
        }
        Directory.CreateDirectory(folder);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Name = name,
            SettingsPath = Path.Combine(folder, "settings.json"),
            LogToStandardError = false,
            WallClock = wallClock ?? backend.Clock,
        });
        var platform = new AccountPlatform(
            // The call's own wall-clock limit is a safety stop only: a busy machine (or a process full of other tests'
            // services) may take many seconds to answer, and the scenario's clock stands meanwhile.
            new BackendClient(backend.Host.BaseAddress, calls) { CallTimeout = CallSafetyStop },
            await ProtectedStores.OpenAsync(folder, trySecretService: false),
            new DeviceGameService(folder),
            DeviceIdentity.LoadOrCreate(folder));
        runtime.Statics.Set(platform);
        runtime.Scenes.Register(AuthorizationScene.Name, AuthorizationScene.Build);
        runtime.Scenes.Register(AccountManager.LobbyScene, r => r.CreateObject("Lobby"));
        return new GamePeer(folder, runtime, platform, backend);
    }

    /// <summary>The sign-in screen of the current scene (when the peer was started with one).</summary>
    public AccountAuthorization Screen => Runtime.Objects.All.Select(o => o.Get<AccountAuthorization>()).First(a => a is { IsDestroyed: false })!;

    /// <summary>Runs game code as a control of the screen would, with this runtime current.</summary>
    public void Act(Action action)
    {
        using (Runtime.Enter())
            action();
    }

    public void LoadAuthorization() => Runtime.Scenes.LoadNow(AuthorizationScene.Name);

    /// <summary>Runs frames until the condition holds; false when <paramref name="seconds"/> of game time passed first.</summary>
    public Task<bool> RunUntilAsync(Func<bool> condition, double seconds = 10) => _pacer.RunUntilAsync(condition, seconds, Frame);

    public Task<bool> RunUntilAsync(Func<Task<bool>> condition, double seconds = 10) => _pacer.RunUntilAsync(condition, seconds, Frame);

    /// <summary>Runs frames for this much game time.</summary>
    public Task RunForAsync(double seconds) => RunUntilAsync(() => false, seconds);

    /// <summary>One frame: the clock moves, then the game runs.</summary>
    public void Frame()
    {
        _clock.Advance(ManualClock.Frame);
        Runtime.RunFrame(ManualClock.Frame);
    }

    public async Task RunUntilSceneAsync(string scene, double seconds = 10) =>
        Assert.True(await RunUntilAsync(() => Scene == scene && !Runtime.Scenes.IsLoading, seconds), $"{Runtime.Name} did not reach '{scene}' (in '{Scene}').");

    public async Task RunUntilDoneAsync(Task task, double seconds = 10) =>
        Assert.True(await RunUntilAsync(() => task.IsCompleted, seconds), "The call did not complete.");

    public async ValueTask DisposeAsync()
    {
        await Platform.Credentials.DisposeAsync();
        Platform.GameService.Dispose();
        Platform.Service.Dispose();
        Runtime.Dispose();
    }
}
