using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tidewrack.Backend;
using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;
using Tidewrack.Game.Bots;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Udp;
using Tidewrack.Services;

namespace Tidewrack.Bots;

/// <summary>
/// The program as one or more bots (--bot): each bot is a game of its own (runtime, settings, device key, account
/// session, room connection) with no window, all run in turn on this thread in real time. They play on the given
/// server, or on services this process hosts on 127.0.0.1. Ctrl+C or --after ends them through their own quit, so
/// every save lands.
/// </summary>
internal static class BotRun
{
    /// <summary>Bots need fewer frames than a window: the game's physics steps are the same at any rate.</summary>
    private const double FrameSeconds = 1.0 / 30.0;

    /// <summary>The bots' accounts are signed up with this password; without it each bot signs in with its device key.</summary>
    public const string PasswordVariable = "TIDEWRACK_BOT_PASSWORD";

    public const int RoomSize = 5;

    private sealed record Bot(GameRuntime Runtime, AccountPlatform Platform, BotPlayer Player);

    public static int Run(ProgramOptions options, UserFolders folders)
    {
        var password = Environment.GetEnvironmentVariable(PasswordVariable) is { Length: > 0 } p ? p : null;
        BackendHost? embedded = null;
        RoomHost? rooms = null;
        var bots = new List<Bot>();
        try
        {
            Uri address;
            string roomHost;
            int roomPort;
            if (options.Server is null)
            {
                embedded = Task.Run(() => BackendHost.StartAsync(new BackendOptions { DataFolder = folders.Data, Urls = ["http://127.0.0.1:0"] })).GetAwaiter().GetResult();
                rooms = RoomHost.Start(new RoomHostOptions
                {
                    Manifest = GameNetworkManifest.Load(),
                    Verifier = new RoomTicketVerifier(embedded.CreateTicketPublicKey(), TimeProvider.System),
                    Address = IPAddress.Loopback,
                });
                address = embedded.BaseAddress;
                (roomHost, roomPort) = ("127.0.0.1", rooms.Port);
                Console.Error.WriteLine($"Accounts at {address}, rooms at {roomHost}:{roomPort} (UDP)");
            }
            else
            {
                address = AccountServices.ParseServer(options.Server);
                (roomHost, roomPort) = (options.ServerHost!, options.RoomPort);
            }

            for (var i = 0; i < options.BotCount; i++)
            {
                bots.Add(Start(options, folders, address, roomHost, roomPort, password, i));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
            or System.Net.Sockets.SocketException or System.Data.Common.DbException or CryptographicException)
        {
            Console.Error.WriteLine("The bots could not start: " + ex.Message);
            Stop(bots, embedded, rooms);
            return 1;
        }

        var stop = false;
        void Interrupt(PosixSignalContext context)
        {
            context.Cancel = true;
            stop = true;
        }

        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt))
        {
            RunFrames(bots, () => stop || (options.AfterSeconds is { } after && bots[0].Runtime.Clock.Time >= after));
        }

        foreach (var bot in bots)
        {
            Console.WriteLine($"{bot.Player.settings.Name}: {bot.Player.Report}");
        }

        Stop(bots, embedded, rooms);
        return 0;
    }

    private static Bot Start(ProgramOptions options, UserFolders folders, Uri address, string roomHost, int roomPort, string? password, int index)
    {
        var name = options.BotCount == 1 ? options.BotName! : options.BotName + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var folder = Path.Combine(folders.Data, "bots", name);
        Directory.CreateDirectory(folder);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Name = name,
            Seed = RandomNumberGenerator.GetInt32(int.MaxValue),
            SettingsPath = Path.Combine(folder, "settings.json"),
            LogFilePath = Path.Combine(folder, "bot.log"),
            LogToStandardError = options.BotCount == 1,
            MaxFrameTime = 0.25,
        });
        runtime.Scenes.Register(AuthorizationScene.Name, AuthorizationScene.Build);
        runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);

        var credentials = Task.Run(() => ProtectedStores.OpenAsync(folder, trySecretService: false)).GetAwaiter().GetResult();
        var platform = new AccountPlatform(new BackendClient(address), credentials, new DeviceGameService(folder), DeviceIdentity.LoadOrCreate(folder));
        runtime.Statics.Set(platform);
        runtime.Statics.Set(new NetworkPlatform(() => new UdpClientTransport(roomHost, roomPort), new BackendRoomTickets(platform.Service), roomHost));

        var baseRoom = options.BotRoom ?? options.BotName + "'s raft";
        var roomNumber = index / RoomSize;
        var room = options.JoinRoom ?? (options.BotCount > RoomSize ? $"{baseRoom} {roomNumber + 1}" : baseRoom);
        BotPlayer.Create(runtime, new BotSettings
        {
            Name = name,
            Email = password is null ? null : name.ToLowerInvariant() + "@bots.example.org",
            Password = password,
            Room = room,
            CreatesRoom = options.JoinRoom is null && index % RoomSize == 0,
            Plan = options.BotPlan ?? BotSettings.DefaultPlan,
        });
        runtime.Scenes.LoadNow(AuthorizationScene.Name);
        return new Bot(runtime, platform, BotPlayer.Of(runtime)!);
    }

    /// <summary>What a bot holds as its saved record lists it (item×count@slot, by slot), or null outside a game.</summary>
    private static string? Holdings(GameRuntime runtime)
    {
        if (runtime.Objects.FindComponent<Game.Inventory.Inventory>() is not { IsDestroyed: false, IsRestored: true } inventory)
        {
            return null;
        }

        return string.Join(";", inventory.items.OrderBy(i => i.ItemSlot).Select(i => $"{i.ItemName}×{i.ItemCount}@{i.ItemSlot}"));
    }

    /// <summary>Every bot's frames in turn, in real time, until told to stop; the slowest frame sets the pace.</summary>
    private static void RunFrames(List<Bot> bots, Func<bool> stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds - FrameSeconds;
        while (!stop() && bots.Any(b => !b.Runtime.QuitRequested))
        {
            var now = clock.Elapsed.TotalSeconds;
            foreach (var bot in bots)
            {
                if (!bot.Runtime.QuitRequested)
                {
                    bot.Runtime.RunFrame(now - last);
                }
            }

            last = now;
            var wait = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }

    /// <summary>
    /// Each bot quits as a player does; the saves get a few seconds to land before the services stop. Each bot then
    /// prints what it held ("HOLDS name uid stacks"), so a load run can hold it against what the service stored.
    /// </summary>
    private static void Stop(List<Bot> bots, BackendHost? embedded, RoomHost? rooms)
    {
        var holdings = bots.Select(b => (b.Player.settings.Name, Uid: AccountManager.Of(b.Runtime)?.AuthId ?? "", Held: Holdings(b.Runtime))).ToList();
        foreach (var bot in bots)
        {
            bot.Runtime.Quit();
        }

        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(5) && bots.Any(b => AccountManager.Of(b.Runtime) is { HasPendingWrites: true }))
        {
            foreach (var bot in bots)
            {
                bot.Runtime.RunFrame(FrameSeconds);
            }

            Thread.Sleep(5);
        }

        foreach (var (name, uid, held) in holdings.Where(h => h.Uid.Length > 0 && h.Held is not null))
        {
            Console.WriteLine($"HOLDS {name} {uid} {held}");
        }

        foreach (var bot in bots.Where(b => AccountManager.Of(b.Runtime) is { HasPendingWrites: true }))
        {
            Console.Error.WriteLine($"{bot.Player.settings.Name}: some saves had not reached the service when the bot ended.");
        }

        foreach (var bot in bots)
        {
            Task.Run(async () => await bot.Platform.Credentials.DisposeAsync()).GetAwaiter().GetResult();
            bot.Platform.GameService.Dispose();
            bot.Platform.Service.Dispose();
            bot.Runtime.Dispose();
        }

        rooms?.Dispose();
        if (embedded is not null)
        {
            Task.Run(async () => await embedded.DisposeAsync()).GetAwaiter().GetResult();
        }
    }
}
