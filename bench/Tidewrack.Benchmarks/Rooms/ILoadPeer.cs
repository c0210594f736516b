using System.Net.Sockets;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// One simulated player: sends a state stream stamped with the send time (and, every fourth time, a remote call to
/// all, the reliable part of the traffic) and flushes it at once, and times the streams the others send.
/// </summary>
internal interface ILoadPeer : IDisposable
{
    bool Alive { get; }

    /// <summary>Its socket, waited on with the others' so that a datagram is read as it arrives.</summary>
    Socket? Socket { get; }

    /// <summary>Reads what arrived (timing each state), and gives the library its turn (acknowledgements, pings).</summary>
    void Poll(LatencyHistogram latencies);

    void Send(long timestamp, bool withCall);
}
