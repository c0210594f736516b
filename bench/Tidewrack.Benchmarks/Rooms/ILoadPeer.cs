namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// One simulated player: sends a state stream stamped with the send time (and, every fourth time, a remote call to
/// all, the reliable part of the traffic), and times the streams the others send.
/// </summary>
internal interface ILoadPeer : IDisposable
{
    bool Alive { get; }

    void Poll(LatencyHistogram latencies);

    void Send(long timestamp, bool withCall);
}
