using System.Diagnostics;
using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Time;
using Tidewrack.Game.Account;
using Tidewrack.Game.Platform;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// One game on its own "device": a headless runtime with its own settings file, credential store,
/// device key and id, talking to the real service. Frames run while real calls complete.
/// </summary>
public sealed class GamePeer : IAsyncDisposable
{
    private GamePeer(string folder, GameRuntime runtime, AccountPlatform platform)
    {
        Folder = folder;
        Runtime = runtime;
        Platform = platform;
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
    /// given sends its calls to the service (and may hold some back).
    /// </summary>
    public static async Task<GamePeer> StartAsync(ScenarioBackend backend, string folder, string name = "peer", IWallClock? wallClock = null, HttpMessageHandler? http = null)
    {
        Directory.CreateDirectory(folder);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Name = name,
            SettingsPath = Path.Combine(folder, "settings.json"),
            LogToStandardError = false,
            WallClock = wallClock ?? new SystemWallClock(),
        });
        var platform = new AccountPlatform(
            new BackendClient(backend.Host.BaseAddress, http) { CallTimeout = TimeSpan.FromSeconds(10) },
            await ProtectedStores.OpenAsync(folder, trySecretService: false),
            new DeviceGameService(folder),
            DeviceIdentity.LoadOrCreate(folder));
        runtime.Statics.Set(platform);
        runtime.Scenes.Register(AuthorizationScene.Name, AuthorizationScene.Build);
        runtime.Scenes.Register(AccountManager.LobbyScene, r => r.CreateObject("Lobby"));
        return new GamePeer(folder, runtime, platform);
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

    /// <summary>Runs frames until the condition holds; false when the wall-clock limit passed first.</summary>
    public async Task<bool> RunUntilAsync(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            Runtime.RunFrame(1.0 / 60.0);
            await Task.Delay(1);
        }
        return true;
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
