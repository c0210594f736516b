using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Tidewrack.Backend.Storage;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Benchmarks.Load;

/// <summary>
/// Rooms of five bots (the game's own bot player, a whole headless game each) on one dedicated server, the bots in
/// several processes: it starts the server program and the bot processes, measures the server's processor time, its
/// room traffic and the account service's save latencies over a window, and once the bots have quit holds what each
/// said it held against what the service stored.
/// <code>dotnet run -c Release --project bench/Tidewrack.Benchmarks -- bot-load [--rooms N] [--processes P] [--seconds S] [--passwords]</code>
/// The game and the server are built in Release first (<c>dotnet build -c Release</c>).
/// </summary>
internal static class BotLoad
{
    public const string Command = "bot-load";
    private const int PerRoom = 5;

    public static void Run(string[] args)
    {
        var rooms = Option(args, "--rooms", 200);
        var processes = Option(args, "--processes", 8);
        var seconds = Option(args, "--seconds", 120);
        var root = RepositoryRoot();
        var server = Path.Combine(root, "src/Tidewrack.Server/bin/Release/net10.0/Tidewrack.Server.dll");
        var game = Path.Combine(root, "src/Tidewrack/bin/Release/net10.0/Tidewrack.dll");
        if (!File.Exists(server) || !File.Exists(game))
        {
            Console.Error.WriteLine("Build the game and the server first: dotnet build -c Release");
            return;
        }

        var folder = Directory.CreateTempSubdirectory("tidewrack-bot-load-").FullName;
        var http = FreePort(SocketType.Stream, ProtocolType.Tcp);
        var udp = FreePort(SocketType.Dgram, ProtocolType.Udp);
        // The bots sign in with their device keys: a password's hash is meant to be slow, and a thousand sign-ups
        // in a minute would measure the hashing rather than the game (the scripted run signs up with passwords).
        var password = args.Contains("--passwords") ? Convert.ToHexString(RandomNumberGenerator.GetBytes(12)) : null;
        Console.WriteLine($"{rooms} rooms of {PerRoom} bots in {processes} processes, {seconds} s; server data in {folder}");

        using var serverProcess = Start("dotnet", [server, "--urls", $"http://127.0.0.1:{http}", "--data", Path.Combine(folder, "server"), "--room-port", udp.ToString(CultureInfo.InvariantCulture), "--room-address", "127.0.0.1"], folder, null, redirectInput: true);
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{http}/"), Timeout = TimeSpan.FromSeconds(10) };
        if (!WaitFor(() => client.GetAsync("health").GetAwaiter().GetResult().IsSuccessStatusCode, TimeSpan.FromSeconds(60)))
        {
            Console.Error.WriteLine("The server did not answer.");
            Stop(serverProcess);
            return;
        }

        // The bots of each process fill rooms of five; every process gets its share of the rooms.
        var bots = new List<(Process Process, List<string> Output)>();
        // A safety stop: the bots are told to quit once the window is over.
        var botSeconds = seconds + 600;
        for (var p = 0; p < processes; p++)
        {
            var count = (rooms / processes) + (p < rooms % processes ? 1 : 0);
            if (count == 0)
            {
                continue;
            }

            var output = new List<string>();
            var process = Start("dotnet", [game, "--bot", $"P{p}x", "--bots", (count * PerRoom).ToString(CultureInfo.InvariantCulture), "--server", $"127.0.0.1:{http}",
                "--room-port", udp.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(folder, $"bots{p}"), "--after", botSeconds.ToString(CultureInfo.InvariantCulture)],
                folder, password, redirectInput: false);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    lock (output)
                    {
                        output.Add(line);
                    }
                }
            };
            process.BeginOutputReadLine();
            bots.Add((process, output));
        }

        // The window opens once the rooms have filled (or after three minutes), and lasts the seconds asked for.
        var expected = rooms * PerRoom;
        var filling = Stopwatch.StartNew();
        WaitFor(() => Metric(client, "tidewrack_room_players") >= expected * 0.95, TimeSpan.FromSeconds(180));
        Console.WriteLine($"{Metric(client, "tidewrack_room_players"):0} players in rooms after {filling.Elapsed.TotalSeconds:0} s");
        var before = Sample(client, serverProcess);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = Sample(client, serverProcess);
        var window = (after.At - before.At).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {window:0} s: players {after.Players:0} of {expected}, rooms {after.Rooms:0} of {rooms}; server CPU {100 * (after.Cpu - before.Cpu) / window:0} % of a core, {after.MemoryMb:0} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"room messages {(after.Messages - before.Messages) / window:0}/s in; dropped {after.Dropped - before.Dropped:0}, shed {after.Shed - before.Shed:0}, protocol violations {after.Violations - before.Violations:0}"));
        var saves = Delta(before.Saves, after.Saves);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"saves (PUT /v1/db): {saves.Values.LastOrDefault():0} in the window ({saves.Values.LastOrDefault() / window:0.0}/s), p50 {Quantile(saves, 0.5) * 1000:0.0} ms, p99 {Quantile(saves, 0.99) * 1000:0.0} ms (bucket bounds)"));

        // Each bot process quits as Ctrl+C makes it: every bot leaves, saves and says what it holds.
        foreach (var (process, _) in bots)
        {
            Signal(process);
        }

        foreach (var (process, _) in bots)
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
            }
        }

        Stop(serverProcess);
        Check(folder, bots.SelectMany(b => b.Output).ToList());
    }

    /// <summary>What each bot said it held at its quit against what the server's database holds for it.</summary>
    private static void Check(string folder, List<string> output)
    {
        var holds = output.Where(l => l.StartsWith("HOLDS ", StringComparison.Ordinal)).Select(l => l.Split(' ', 4)).Where(p => p.Length == 4).ToList();
        var reports = output.Count(l => l.Contains(": rooms ", StringComparison.Ordinal));
        var failures = output.Where(l => l.Contains(": rooms ", StringComparison.Ordinal)).Sum(l => int.Parse(l[(l.LastIndexOf("failures ", StringComparison.Ordinal) + 9)..], CultureInfo.InvariantCulture));
        var store = new SqliteStore(Path.Combine(folder, "server", "tidewrack.db"));
        var lost = new List<string>();
        foreach (var parts in holds)
        {
            var document = store.ReadDocumentAsync("players/" + parts[2]).GetAwaiter().GetResult();
            var stored = document is null ? null : JsonDocument.Parse(document).RootElement.TryGetProperty("inventory", out var inv) ? InventoryRecordJson.Read(inv.GetRawText()) : null;
            var text = stored is null ? "nothing" : string.Join(";", stored.db_items.OrderBy(i => i.slot_id).Select(i => $"{ItemCatalogue.Shipped.Get(i.item_id)?.itemName}×{i.item_count}@{i.slot_id}"));
            if (text != parts[3])
            {
                lost.Add($"{parts[1]}: held {parts[3]}, stored {text}");
            }
        }

        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Console.WriteLine($"bots reporting {reports}, in a game at the end {holds.Count}, failures on their road {failures}; stored inventories differing from what was held: {lost.Count}");
        foreach (var line in lost.Take(10))
        {
            Console.WriteLine("  " + line);
        }
    }

    private sealed record Snapshot(DateTime At, double Cpu, double MemoryMb, double Players, double Rooms, double Messages, double Dropped, double Shed, double Violations, SortedDictionary<double, double> Saves);

    private static Snapshot Sample(HttpClient client, Process server)
    {
        var text = client.GetStringAsync("metrics").GetAwaiter().GetResult();
        server.Refresh();
        return new Snapshot(DateTime.UtcNow, server.TotalProcessorTime.TotalSeconds, server.WorkingSet64 / 1048576.0,
            Value(text, "tidewrack_room_players"), Value(text, "tidewrack_rooms"), Value(text, "tidewrack_room_messages_total"),
            Sum(text, "tidewrack_room_messages_dropped_total"), Value(text, "tidewrack_room_shed_peers_total"), Value(text, "tidewrack_room_protocol_violations_total"),
            Buckets(text));
    }

    private static double Metric(HttpClient client, string name) => Value(client.GetStringAsync("metrics").GetAwaiter().GetResult(), name);

    private static double Value(string text, string name) =>
        text.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Select(l => double.Parse(l[(name.Length + 1)..], CultureInfo.InvariantCulture)).FirstOrDefault();

    private static double Sum(string text, string name) =>
        text.Split('\n').Where(l => l.StartsWith(name + "{", StringComparison.Ordinal)).Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    /// <summary>The request-duration histogram's buckets of the database writes, summed over their status codes.</summary>
    private static SortedDictionary<double, double> Buckets(string text)
    {
        var buckets = new SortedDictionary<double, double>();
        foreach (var line in text.Split('\n').Where(l => l.StartsWith("http_request_duration_seconds_bucket{", StringComparison.Ordinal) && l.Contains("method=\"PUT\"", StringComparison.Ordinal) && l.Contains("/v1/db", StringComparison.Ordinal)))
        {
            var le = line[(line.IndexOf("le=\"", StringComparison.Ordinal) + 4)..];
            le = le[..le.IndexOf('"', StringComparison.Ordinal)];
            var bound = le == "+Inf" ? double.PositiveInfinity : double.Parse(le, CultureInfo.InvariantCulture);
            buckets[bound] = buckets.GetValueOrDefault(bound) + double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        }

        return buckets;
    }

    private static SortedDictionary<double, double> Delta(SortedDictionary<double, double> from, SortedDictionary<double, double> to)
    {
        var d = new SortedDictionary<double, double>();
        foreach (var (bound, count) in to)
        {
            d[bound] = count - from.GetValueOrDefault(bound);
        }

        return d;
    }

    /// <summary>The upper bound of the bucket the quantile falls in (the histogram's own resolution).</summary>
    private static double Quantile(SortedDictionary<double, double> cumulative, double q)
    {
        var total = cumulative.Values.LastOrDefault();
        return total == 0 ? double.NaN : cumulative.First(b => b.Value >= q * total).Key;
    }

    private static Process Start(string file, string[] args, string folder, string? password, bool redirectInput)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = !redirectInput, RedirectStandardInput = redirectInput, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        if (password is not null)
        {
            info.Environment["TIDEWRACK_BOT_PASSWORD"] = password;
        }

        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
    }

    /// <summary>A polite stop (the server saves and closes), then a hard one.</summary>
    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }

        Signal(process);
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill(entireProcessTree: true);
        }
    }

    private static void Signal(Process process)
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            try
            {
                if (condition())
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
            }

            Thread.Sleep(500);
        }

        return false;
    }

    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tidewrack.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}
