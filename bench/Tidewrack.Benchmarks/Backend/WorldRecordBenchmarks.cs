/*
 * Measures storing and fetching one large JSON document through the HTTP client, for each store
 * the backend offers. Set-up starts the backend, creates an account and builds the document once,
 * so neither benchmark pays for generating it. Both work on the same path under that account's id.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tidewrack.Backend.Client;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>Writing and reading a 50 KB world record through the HTTP API, as the game does.</summary>
[Config(typeof(LatencyConfig))]
public class WorldRecordBenchmarks
{
    private BenchBackend _backend = null!;
    private BackendClient _client = null!;
    private string _path = "";
    private string _record = "";

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    public static IEnumerable<string> Stores() => BenchBackend.Stores();

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _backend = await BenchBackend.StartAsync(Store, iterations: 1000);
        _client = new BackendClient(_backend.Host.BaseAddress);
        await _client.CreateAccountAsync("bench@example.org", "bench-password", "Bench");
        _path = $"players/{_client.UserId}/map";
        _record = WorldRecord(50 * 1024);
        // Stored once up front so that ReadWorld finds a record even when WriteWorld has not run
        // in this process.
        await _client.SetRawJsonAsync(_path, _record);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _client.Dispose();
        await _backend.DisposeAsync();
    }

    [Benchmark]
    public Task WriteWorld() => _client.SetRawJsonAsync(_path, _record);

    [Benchmark]
    public Task<string?> ReadWorld() => _client.GetRawJsonAsync(_path);

    /// <summary>A world record of placed blocks, grown to at least the given size.</summary>
    internal static string WorldRecord(int bytes)
    {
        var builds = new List<object>();
        string json;
        do
        {
            // The block's index decides all its values: block 23 is a "Floor" at x 4.5 and z 1.5,
            // turned by 270 degrees, so the same size gives the same record.
            var i = builds.Count;
            builds.Add(new
            {
                name = i % 7 == 0 ? "Chest" : "Floor",
                posX = (i % 20) * 1.5f,
                posY = 0.25f,
                posZ = (i / 20) * 1.5f,
                rotX = 0f,
                rotY = (i % 4) * 90f,
                rotZ = 0f,
                someBool = i % 3 == 0,
                someFloat = i * 0.1f,
                someInt = i % 5,
                someString = "",
            });
            // Serialized anew after each block so that the size checked is that of the whole
            // document, wrapper included; at least one block is written even for a size of zero.
            json = JsonSerializer.Serialize(new { name = "Raft of the bench", builds });
        }
        while (Encoding.UTF8.GetByteCount(json) < bytes);
        return json;
    }
}
