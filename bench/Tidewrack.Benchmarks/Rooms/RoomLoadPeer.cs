/*
 * Plays one load player whose states carry their own send time. Send writes the timestamp into the
 * second value, and the receive handler of another player subtracts nothing itself but hands it,
 * with the arrival time, to the histogram given to its latest Poll.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>A player on the room server, through the game's own room client.</summary>
internal sealed class RoomLoadPeer : ILoadPeer
{
    private readonly UdpClientTransport _transport;
    private readonly NetValue[] _values = new NetValue[2];
    private LatencyHistogram? _latencies;

    public RoomLoadPeer(int port, int index)
    {
        Index = index;
        _transport = new UdpClientTransport("127.0.0.1", port, manual: true);
        Client = new RoomClient(_transport);
        Client.StateReceived += (_, values) => _latencies?.Add(values[1].AsLong(), Stopwatch.GetTimestamp());
        _values[0] = NetValue.From(index);
    }

    public int Index { get; }

    public RoomClient Client { get; }

    public NetworkObject? Object { get; set; }

    public bool Alive => Client.State == ClientState.InRoom;

    public Socket? Socket => _transport.Socket;

    public void Poll(LatencyHistogram latencies)
    {
        // Set before polling, so that states this poll delivers are counted in the caller's
        // histogram, be it scratch or measured.
        _latencies = latencies;
        Client.Poll();
    }

    public void Send(long timestamp, bool withCall)
    {
        // Without a successful CreateObject there is nothing to send for, and the turn passes
        // silently.
        if (Object is null)
        {
            return;
        }
        _values[1] = NetValue.From(timestamp);
        Client.SendState(Object.Id, _values);
        if (withCall)
        {
            Client.Call(Object.Id, "Ping", RpcTarget.All, [_values[1]]);
        }
        Client.Flush();
    }

    public NetworkObject? CreateObject() => Object = Client.Create(BenchManifest.Template, Vector3.Zero, Quaternion.Identity);

    public void Dispose() => _transport.Dispose();
}
