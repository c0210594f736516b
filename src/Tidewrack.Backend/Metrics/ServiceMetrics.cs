using Prometheus;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Database;

namespace Tidewrack.Backend.Metrics;

/// <summary>
/// What an operator watches, in the Prometheus text format at /metrics: requests and their latencies (the
/// library's own middleware), listeners, password hashes, and what a host in the same process adds (the room
/// server's rooms, players, messages, drops and shed peers). A registry of its own per instance, so several
/// instances in one process do not mix their figures.
/// </summary>
public sealed class ServiceMetrics
{
    private readonly Gauge _listeners;
    private readonly Counter _reads;
    private readonly Counter _frames;
    private readonly Counter _dropped;
    private readonly Gauge _hashing;
    private readonly Gauge _hashesWaiting;

    public ServiceMetrics(ListenerHub hub, PasswordHashing hashing)
    {
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(hashing);
        Factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        _listeners = Factory.CreateGauge("tidewrack_listeners", "Listening streams open now.");
        _reads = Factory.CreateCounter("tidewrack_listener_reads_total", "Records read after a change for their listeners.");
        _frames = Factory.CreateCounter("tidewrack_listener_frames_total", "Changed values framed for listeners (each sent to every listener of its path).");
        _dropped = Factory.CreateCounter("tidewrack_listeners_dropped_total", "Listening streams cut off for falling behind.");
        _hashing = Factory.CreateGauge("tidewrack_password_hashes_running", "Password hashes being computed now.");
        _hashesWaiting = Factory.CreateGauge("tidewrack_password_hashes_waiting", "Password hashes waiting for their turn.");
        Registry.AddBeforeCollectCallback(() =>
        {
            var stats = hub.Stats;
            _listeners.Set(stats.Listeners);
            _reads.IncTo(stats.Reads);
            _frames.IncTo(stats.Frames);
            _dropped.IncTo(stats.Dropped);
            _hashing.Set(hashing.InFlight);
            _hashesWaiting.Set(hashing.Waiting);
        });
    }

    public CollectorRegistry Registry { get; } = Prometheus.Metrics.NewCustomRegistry();

    /// <summary>Makes metrics in this instance's registry, for a host that adds its own.</summary>
    public IMetricFactory Factory { get; }
}
