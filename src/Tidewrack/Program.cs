using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Window;
using Tidewrack.Game.Account;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;
using Tidewrack.Services;

namespace Tidewrack;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        var folders = UserFolders.Resolve(Environment.GetEnvironmentVariable, options.DataFolder);
        try
        {
            folders.Create();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game's folders could not be made ({folders.Settings}, {folders.Data}): {ex.Message}");
            return 1;
        }

        if (options.BotName is not null)
        {
            return Bots.BotRun.Run(options, folders);
        }

        using var runtime = new GameRuntime(new RuntimeOptions
        {
            Name = "game",
            Seed = RandomNumberGenerator.GetInt32(int.MaxValue),
            SettingsPath = folders.SettingsFile,
            LogFilePath = folders.LogFile,
            MaxFrameTime = 0.25,
            HasWindow = !options.Headless,
        });

        runtime.Scenes.Register(AuthorizationScene.Name, r =>
        {
            // The rewarded-video gate comes with the first scene and stays for the whole run.
            MediationManager.Create(r);
            AuthorizationScene.Build(r);
        });
        runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);

        // While the player signs in, the code a raft's rebuild runs is compiled, so the first game does not wait for it;
        // the sounds are made meanwhile too.
        RebuildWarmUp.Start();
        if (!options.Headless && !options.NoSound && SoundHardware.Likely(Environment.GetEnvironmentVariable))
        {
            _ = Task.Run(SoundLibrary.WarmUp);
        }

        GameSound.InstallInterfaceSounds(runtime);
        runtime.AddSystem(new FrameTimeOverlay(runtime));

        // The window or full screen (F11) and the volume the player chose, on every screen from the first.
        DisplaySettings.Of(runtime);
        runtime.Statics.Set(new PlayerDebugKeys.Switch { On = options.Debug });
        if (options.TimeOfDay is { } hour)
        {
            runtime.Statics.Set(new DaySky.Start { Hour = hour });
        }

        // Ctrl+C and a polite kill end the game through its own quit, so everything saves.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            runtime.Post(runtime.Quit);
        }

        // The account services start before the first scene: the sign-in scene needs them at once.
        AccountServices services;
        try
        {
            services = Task.Run(() => AccountServices.StartAsync(runtime, folders.Data, options.Server, options.Host)).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.Data.Common.DbException or CryptographicException)
        {
            Console.Error.WriteLine("The account service could not start: " + ex.Message);
            return 1;
        }

        using var stopServices = new ServicesStop(services);
        RoomServices rooms;
        try
        {
            rooms = RoomServices.Start(runtime, services, options.ServerHost, options.RoomPort, options.Host);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or InvalidOperationException or Tidewrack.Rooms.Manifest.ManifestException)
        {
            Console.Error.WriteLine("The room service could not start: " + ex.Message);
            return 1;
        }

        using var stopRooms = rooms;
        var scene = options.Scene ?? (options.ScreenshotPath is not null ? GameScene.Name : AuthorizationScene.Name);
        if (!runtime.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}.");
            return 2;
        }

        // The game scene needs a signed-in player in a room: go there by the real road, unattended.
        string? screenshotScene = null;
        QuickPlay? quickPlay = null;
        if (scene == GameScene.Name)
        {
            var driver = runtime.CreateObject("Quick play");
            driver.KeepAcrossLoads();
            quickPlay = driver.Add(new QuickPlay { JoinRoomName = options.JoinRoom });
            screenshotScene = scene;
            scene = AuthorizationScene.Name;
        }

        // The game scene counts from its world being built: the sign-in and the world's read may take a while on a busy machine.
        Func<bool>? worldBuilt = screenshotScene == GameScene.Name ? () => runtime.Objects.FindComponent<GameManager>() is { WorldReady: true } : null;
        if (options.ScreenshotPath is null && options.AfterSeconds is { } after)
        {
            var timer = runtime.CreateObject("Quit after");
            timer.KeepAcrossLoads();
            timer.Add(new QuitAfter { Seconds = after, Ready = worldBuilt, ReadyPatience = quickPlay?.GiveUpAfter ?? 0 });
        }

        if (options.Headless)
        {
            runtime.Scenes.LoadNow(scene);
            HeadlessLoop.Run(runtime);
            FinishSaves(runtime, () => runtime.RunFrame(1.0 / 60.0));
            return 0;
        }

        using var window = new GameWindow(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            VSync = options.VSync,
            FrameCap = options.FrameCap,
            Audio = !options.NoSound,
            Screenshot = options.ScreenshotPath is { } path
                ? new ScreenshotRequest(path, options.AfterSeconds ?? 2.0, screenshotScene) { Ready = worldBuilt }
                : null,
            Characters = ShippedCharacters.All(),
        });

        // The scene is built once the window is open, so its first frame already measures text with the real font.
        var code = window.Run(() => runtime.Scenes.LoadNow(scene));
        FinishSaves(runtime, () => window.Frame(1.0 / 60.0));
        if (options.FrameReport)
        {
            Console.WriteLine(window.Report);
        }

        return code;
    }

    /// <summary>
    /// The saves made on the way out (the inventory, the world) are given a few seconds to reach the service, and a
    /// refused one another try, before the services stop.
    /// </summary>
    private static void FinishSaves(GameRuntime runtime, Action frame)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            using (runtime.Enter())
            {
                if (AccountManager.instance is not { HasPendingWrites: true })
                {
                    return;
                }
            }
            frame();
            Thread.Sleep(5);
        }
        Console.Error.WriteLine("Some saves had not reached the service when the game ended.");
    }
}
