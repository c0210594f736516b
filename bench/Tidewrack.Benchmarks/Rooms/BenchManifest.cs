/*
 * Supplies the manifest for the benchmark rooms, whose Ping call and int-and-long stream match
 * what the bare load peers send.
 */
using Tidewrack.Rooms.Manifest;

namespace Tidewrack.Benchmarks.Rooms;

internal static class BenchManifest
{
    /// <summary>
    /// Repeats the JSON's gameVersion; change both together.
    /// </summary>
    public const string Version = "bench";

    public const string Template = "Bench";

    public static NetworkManifest Load() => NetworkManifest.Parse("""
        {
          "gameVersion": "bench",
          "remoteCalls": [ { "name": "Ping", "args": ["long"], "targets": ["all"] } ],
          "templates": [ { "name": "Bench", "stream": ["int", "long"] }, { "name": "Mover" } ]
        }
        """);
}
