using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;
using Tidewrack.Rooms.Transport.Udp;
using Xunit.Abstractions;

namespace Tidewrack.Rooms.Tests.Udp;

/// <summary>
/// A connection request replayed from addresses that never answer (a forged source: the replies go to someone else)
/// must not make the server send much more than it received, while a room plays on the same server.
/// </summary>
public sealed class AmplificationTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The most the server may send an unanswering source for each byte it received from it.</summary>
    private const int MostBytesOutPerByteIn = 3;

    /// <summary>What IPv4 and UDP add to every datagram on the wire.</summary>
    private const int DatagramHeaders = 28;

    /// <summary>How long the replies to the replayed requests are counted: past the server's shipped silence timeout.</summary>
    private static readonly TimeSpan Listening = RoomHostOptions.DefaultSilenceTimeout + TimeSpan.FromSeconds(1);

    /// <summary>The server as shipped: a half-open connection lives as long as its silence timeout allows.</summary>
    private readonly UdpRig _rig = new(silence: RoomHostOptions.DefaultSilenceTimeout);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public async Task A_valid_connection_request_replayed_from_twenty_unanswering_sources_gets_at_most_three_times_its_bytes_back_from_each()
    {
        var master = await _rig.ConnectAsync("Mira");
        master.Client.CreateRoom(new RoomOptions("raft", 5, UdpRig.NoProperties(), []));
        await _rig.UntilAsync(() => master.Client.IsMaster);
        var guest = await _rig.ConnectAsync("Olek");
        guest.Client.JoinRoom("raft");
        await _rig.UntilAsync(() => guest.Client.Room is not null);
        var boat = guest.Client.Create("Boat", Vector3.Zero, Quaternion.Identity)!;

        var request = await CaptureConnectRequestAsync(_rig.Tickets.Issue("uid-Ines", "Ines"));
        var server = new IPEndPoint(IPAddress.Loopback, _rig.Host.Port);
        var sources = Enumerable.Range(0, 20).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try
        {
            foreach (var source in sources)
            {
                await source.SendAsync(request, server);
            }
            var received = new long[sources.Count];
            var datagrams = new int[sources.Count];
            var heard = 0;
            master.Client.TransformReceived += (_, _, _) => heard++;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var x = 0f;
            while (clock.Elapsed < Listening)
            {
                for (var i = 0; i < sources.Count; i++)
                {
                    while (sources[i].Available > 0)
                    {
                        received[i] += (await sources[i].ReceiveAsync()).Buffer.Length + DatagramHeaders;
                        datagrams[i]++;
                    }
                }
                guest.Client.SendTransform(boat.Id, new Vector3(x += 0.01f, 0, 0), Quaternion.Identity);
                foreach (var (client, _) in _rig.Clients)
                {
                    client.Poll();
                }
                await Task.Delay(10);
            }

            // Counted on the wire, as a flood of forged requests costs the network: datagrams with their headers.
            var sent = request.Length + DatagramHeaders;
            output.WriteLine($"request {sent} B (one datagram) from each of {sources.Count} sources; back to each: "
                + string.Join(", ", received.Zip(datagrams, (b, d) => $"{b} B in {d}"))
                + $"; in all {sent * sources.Count} B in, {received.Sum()} B out");
            Assert.All(received, bytes => Assert.InRange(bytes, 0, MostBytesOutPerByteIn * sent));
            Assert.True(heard > 0, "the room stopped playing");
            Assert.Equal(ClientState.InRoom, master.Client.State);
        }
        finally
        {
            foreach (var source in sources)
            {
                source.Dispose();
            }
        }
    }

    /// <summary>The datagram a room client sends to ask for a connection with this ticket, taken on its way.</summary>
    private static async Task<byte[]> CaptureConnectRequestAsync(string ticket)
    {
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var transport = new UdpClientTransport("127.0.0.1", ((IPEndPoint)catcher.Client.LocalEndPoint!).Port);
        var client = new RoomClient(transport);
        client.Connect(TestManifest.Version, ticket);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var datagram = await catcher.ReceiveAsync(stop.Token);
        return datagram.Buffer;
    }
}
