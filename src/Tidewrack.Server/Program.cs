/*
 * Starts the dedicated server and keeps it up until it is told to stop. A store command is run and
 * returned from at once; otherwise the options are parsed, then the account backend, the room host
 * and, where it applies, the shared room directory start in that order, since each needs something
 * from the one before. A single cancellation source carries the stop request from SIGTERM, Ctrl+C
 * and the operator console to the wait in Main. Leaving the backend's block then disposes rooms,
 * directory and backend in that order. Exit code 2 means wrong arguments, 1 a service that could
 * not start.
 */
using System.Runtime.InteropServices;
using Tidewrack.Backend;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Directory.Postgres;
using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        // Comes before the option parser, which would refuse "migrate" and the like as unknown
        // options.
        if (CopyCommand.IsCommand(args))
            return await CopyCommand.RunAsync(args).ConfigureAwait(false);
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ServerOptions.Usage);
            Console.WriteLine(CopyCommand.Usage);
            return 0;
        }

        using var stop = new CancellationTokenSource();
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            // Cancels the signal's default action, which would end the process before the services
            // are disposed. The Ctrl+C handler below does the same.
            c.Cancel = true;
            stop.Cancel();
        });
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };

        BackendHost backend;
        try
        {
            // Stays outside the block that disposes it, because a failed start leaves nothing to
            // dispose and returns 1.
            backend = await BackendHost.StartAsync(new BackendOptions
            {
                DataFolder = options.DataFolder,
                Database = options.Database,
                Urls = options.Urls,
                PublicUrl = options.PublicUrl,
                Smtp = options.Smtp,
                DatabasePoolSize = options.DatabasePoolSize,
                TicketKeyFile = options.TicketKeyFile,
                TrustedProxies = options.TrustedProxies,
                MetricsFrom = options.MetricsFrom,
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException or System.Security.Cryptography.CryptographicException)
        {
            await Console.Error.WriteLineAsync("The account service could not start: " + e.Message).ConfigureAwait(false);
            return 1;
        }

        // From here on each return, including the failures below, shuts the backend down first.
        await using (backend.ConfigureAwait(false))
        {
            RoomHost rooms;
            NetworkManifest manifest;
            try
            {
                manifest = NetworkManifest.Load(options.ManifestPath);
                // The verifier gets just the public key from the backend, so the room host can
                // check tickets but not sign them.
                rooms = RoomHost.Start(new RoomHostOptions
                {
                    Manifest = manifest,
                    Verifier = new RoomTicketVerifier(backend.CreateTicketPublicKey(), TimeProvider.System),
                    Address = options.RoomAddress,
                    Port = options.RoomPort,
                    Log = Console.WriteLine,
                });
            }
            catch (Exception e) when (e is ManifestException or System.Net.Sockets.SocketException)
            {
                await Console.Error.WriteLineAsync("The room service could not start: " + e.Message).ConfigureAwait(false);
                return 1;
            }
            PostgresRoomDirectory? directory;
            try
            {
                directory = await JoinDirectoryAsync(options, rooms, manifest, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or TimeoutException or OperationCanceledException)
            {
                // The using declaration for the rooms has not been reached yet, so this path has
                // to dispose them by hand.
                rooms.Dispose();
                await Console.Error.WriteLineAsync("The room directory could not start: " + e.Message).ConfigureAwait(false);
                return 1;
            }
            // The rooms stop first (their players are told), then the directory takes this server out.
            await using var stopDirectory = directory;
            using var stopRooms = rooms;
            RoomMetrics.Register(backend.Metrics, rooms.Stats);
            foreach (var address in backend.Addresses)
                Console.WriteLine($"Accounts and database listening on {address}");
            Console.WriteLine($"Data folder: {options.DataFolder}");
            Console.WriteLine(OperatorConsole.Help.Trim());
            if (options.PublicUrl is null)
                Console.WriteLine($"Password-reset links point to {backend.BaseAddress}; give --public-url for the address players reach this server by.");
            Console.Out.Flush();
            // The fallback path is the documented default database file, so the console's backup
            // reads the database the backend uses when --database is not given.
            var console = new OperatorConsole(rooms, options.Database ?? Path.Combine(options.DataFolder, "tidewrack.db"), Console.In, Console.Out, stop.Cancel, directory);
            // Reading from Console.In blocks its thread even through the async methods, so the
            // console gets a pool thread of its own. The task is not awaited, because a read still
            // waiting for input would otherwise hold up the shutdown.
            _ = Task.Run(() => console.RunAsync(stop.Token));
            try
            {
                // This wait ends only by cancellation, which makes the exception caught below the
                // normal way out.
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            Console.WriteLine("Stopping.");
        }
        return 0;
    }

    /// <summary>
    /// On PostgreSQL the room server lists its rooms in the directory every room server on the database shares, and
    /// theirs in its lobby; players go to the server that holds a room. None on SQLite or with --no-room-directory.
    /// </summary>
    private static async Task<PostgresRoomDirectory?> JoinDirectoryAsync(ServerOptions options, RoomHost rooms, NetworkManifest manifest, CancellationToken stop)
    {
        // Null is a valid answer and not a failure: the caller's await using accepts it, and the
        // console then says that the server is alone.
        if (!options.RoomDirectory || !BackendOptions.IsPostgres(options.Database, out var connection))
            return null;
        // Uses the port the host actually bound, since --room-port 0 leaves the choice to the
        // system; the rooms must therefore be started first. The id is made anew at each start.
        var self = options.RoomAddressFor(RoomServerIds.New(), rooms.Port);
        var directory = await PostgresRoomDirectory.StartAsync(connection, self, manifest.GameVersion, TimeProvider.System, log: Console.WriteLine, cancellationToken: stop).ConfigureAwait(false);
        await rooms.JoinDirectoryAsync(directory).ConfigureAwait(false);
        if (options.RoomPublicAddress is null)
            Console.WriteLine($"Players sent to this room server from another's lobby come to {self.Host}:{self.Port}; give --room-public-address if they reach it by another address.");
        return directory;
    }
}
