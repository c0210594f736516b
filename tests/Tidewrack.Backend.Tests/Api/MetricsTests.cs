/*
 * Fetches the metrics page of one running service from two sides: over loopback, where it must be
 * shown, and over the machine's own network address, where it must look as if it did not exist.
 * One registered client with an open listener gives the figures a known state before they are
 * read. On a machine with no IPv4 address besides loopback the test is skipped, as it could not
 * play the outside peer.
 */
using System.Net;
using System.Net.Sockets;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>The operator's figures, in the Prometheus text format, for this machine and the networks named only.</summary>
public sealed class MetricsTests
{
    [SkippableFact]
    public async Task Metrics_count_requests_and_listeners_and_are_shown_only_to_allowed_addresses()
    {
        // The machine's own address on a network: a peer there is not this machine, and not named either.
        var lan = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        Skip.If(lan is null, "This machine has no network address besides loopback.");
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, adjust: o => o with { MetricsFrom = ["10.255.255.0/24"], Urls = ["http://0.0.0.0:0"] });
        var client = await backend.RegisteredAsync();
        await client.SetValueAsync($"players/{client.UserId}/token", "device");
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = client.Listen($"players/{client.UserId}/token", values.Add, _ => { });
        // Once the first value is here the stream is open, so the gauge read below has to be 1.
        Assert.True(values.TryTake(out _, TimeSpan.FromSeconds(10)));
        using var http = backend.NewHttp();

        using var answer = await http.GetAsync("metrics");
        var text = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("text/plain", answer.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
        Assert.Contains("http_requests_received_total{", text, StringComparison.Ordinal);
        Assert.Contains("http_request_duration_seconds_bucket{", text, StringComparison.Ordinal);
        // The line breaks on both sides make the whole line count; without them a value of 10
        // would match as well.
        Assert.Contains("\ntidewrack_listeners 1\n", text, StringComparison.Ordinal);
        Assert.Contains("\ntidewrack_password_hashes_running 0\n", text, StringComparison.Ordinal);
        // Only the host is exchanged and the port stays. A connection to the machine's own network
        // address also comes from that address, so the service sees a peer that is not loopback.
        using var fromNetwork = new HttpClient { BaseAddress = new UriBuilder(backend.Host.BaseAddress) { Host = lan!.ToString() }.Uri };
        using var refused = await fromNetwork.GetAsync("metrics");
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        // An answer from health over the same address shows that the 404 concerns the metrics page
        // and not the way to the service.
        using var other = await fromNetwork.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }
}
