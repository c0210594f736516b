namespace Tidewrack.Benchmarks.Rooms;

/// <summary>What one window of traffic showed.</summary>
internal sealed record RelayResult(double ServerCpuPercent, double P50Milliseconds, double P99Milliseconds, double DeliveredPerSecond, int PeersAlive, long ServerMegabytes);
