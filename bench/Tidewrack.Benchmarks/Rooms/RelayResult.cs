namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// What one window of traffic showed; the drops are datagrams the system threw away at the server's full socket,
/// the pause the longest total of garbage-collection pauses of one load process in the window.
/// </summary>
internal sealed record RelayResult(double ServerCpuPercent, double P50Milliseconds, double P99Milliseconds, double DeliveredPerSecond, int PeersAlive, long ServerMegabytes, long ServerDrops, double LoadGcPauseMilliseconds);
