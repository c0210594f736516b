using Tidewrack.Backend;

namespace Tidewrack.Benchmarks.Backend.Attacks;

/// <summary>
/// The attacked service in a process of its own, as the dedicated server runs it: SQLite in a data folder, the
/// full password hash, log lines on standard output. Prints "URL address", serves until its standard input closes.
/// </summary>
internal static class AttackServerProcess
{
    public const string Command = "backend-server";

    public static void Run(string[] args) => RunAsync(args[0], args.Length > 1 ? args[1] : null).GetAwaiter().GetResult();

    private static async Task RunAsync(string dataFolder, string? database)
    {
        await using var host = await BackendHost.StartAsync(new BackendOptions { DataFolder = dataFolder, Database = database });
        Console.WriteLine("URL " + host.BaseAddress);
        Console.Out.Flush();
        await Console.In.ReadToEndAsync();
    }
}
