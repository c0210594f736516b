using System.Globalization;
using System.Security.Cryptography;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// A load process: the players of some rooms (<see cref="LoadSlice"/>), driven over its standard input and output.
/// Prints "READY" once set up; then "GO" starts the streams, "OPEN t" counts messages sent from monotonic time t,
/// "CLOSE t" stops counting at t and answers "COUNTS players gc-pause-ms bucket:count...". Ends with its input.
/// </summary>
internal static class LoadGeneratorProcess
{
    public const string Command = "relay-load";

    /// <summary>Arguments: relay kind, server port, ticket key file (PKCS#8 PEM, or "-"), first room, rooms, traffic.</summary>
    public static void Run(string[] args)
    {
        using var key = args[2] == "-" ? null : ECDsa.Create();
        key?.ImportFromPem(File.ReadAllText(args[2]));
        LoadSlice slice;
        try
        {
            slice = new LoadSlice(args[0], Int(args[1]), key, Int(args[3]), Int(args[4]), Int(args[5]));
        }
        catch (TimeoutException e)
        {
            Console.WriteLine("FAILED " + e.Message);
            return;
        }
        using (slice)
        {
            Console.WriteLine("READY");
            var pauseAtOpen = TimeSpan.Zero;
            while (Console.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                switch (parts[0])
                {
                    case "GO":
                        slice.Go();
                        break;
                    case "OPEN":
                        pauseAtOpen = GC.GetTotalPauseDuration();
                        slice.Open(long.Parse(parts[1], CultureInfo.InvariantCulture));
                        break;
                    case "CLOSE":
                        slice.Close(long.Parse(parts[1], CultureInfo.InvariantCulture));
                        // the last messages of the window are still on their way
                        Thread.Sleep(250);
                        var pause = (GC.GetTotalPauseDuration() - pauseAtOpen).TotalMilliseconds;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"COUNTS {slice.Alive} {pause:0.0} {slice.CountsLine()}"));
                        break;
                }
            }
        }
    }

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
