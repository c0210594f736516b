/*
 * Publishes the room server's running figures as Prometheus metrics. Register creates the metrics
 * once and hooks a callback into the registry, which copies the current values from the stats
 * object just before each collection. The message path therefore never touches Prometheus, and the
 * figures are as fresh as the last scrape.
 */
using Prometheus;
using Tidewrack.Backend.Metrics;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Server;

/// <summary>The room server's figures beside the account service's, on the same /metrics.</summary>
internal static class RoomMetrics
{
    public static void Register(ServiceMetrics metrics, RoomServerStats stats)
    {
        var factory = metrics.Factory;
        var rooms = factory.CreateGauge("tidewrack_rooms", "Rooms open now.");
        var players = factory.CreateGauge("tidewrack_room_players", "Players connected to the room server now.");
        var messages = factory.CreateCounter("tidewrack_room_messages_total", "Messages the room server received.");
        // One metric with a reason label, so the two causes can be summed or read apart.
        var dropped = factory.CreateCounter("tidewrack_room_messages_dropped_total", "Messages dropped: too large, or above the sender's allowance.", ["reason"]);
        var shed = factory.CreateCounter("tidewrack_room_shed_peers_total", "Connections closed because they fell too far behind.");
        var violations = factory.CreateCounter("tidewrack_room_protocol_violations_total", "Connections closed for breaking the protocol.");
        var refused = factory.CreateCounter("tidewrack_room_refused_total", "Requests refused for want of the right (not the owner, not the master).");
        var rejected = factory.CreateCounter("tidewrack_room_rejected_connects_total", "Connection attempts turned away.");
        metrics.Registry.AddBeforeCollectCallback(() =>
        {
            rooms.Set(stats.Rooms);
            players.Set(stats.Connections);
            // The stats hold running totals, so the counter is raised to the total and not by it:
            // 1000 at one scrape and 1250 at the next adds 250. Gauges are simply overwritten, as
            // they may fall.
            messages.IncTo(stats.MessagesIn);
            dropped.WithLabels("oversize").IncTo(stats.OversizeDropped);
            dropped.WithLabels("rate").IncTo(stats.RateLimited);
            shed.IncTo(stats.OverloadDisconnects);
            violations.IncTo(stats.ProtocolViolations);
            refused.IncTo(stats.Refused);
            rejected.IncTo(stats.RejectedConnects);
        });
    }
}
