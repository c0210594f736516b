/*
 * Publishes the registry of ServiceMetrics at /metrics. Map parses the allowed networks once, at
 * start; a middleware then checks the caller of each request under that path through Allowed, and
 * a refused one ends in the not-found error before the endpoint is reached.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Prometheus;
using Tidewrack.Backend.Metrics;

namespace Tidewrack.Backend.Api;

/// <summary>/metrics for this machine and the networks an operator names; for everyone else there is no such call.</summary>
internal static class MetricsEndpoint
{
    public const string Path = "/metrics";

    public static void Map(WebApplication app, ServiceMetrics metrics, IReadOnlyList<string> allowed)
    {
        var networks = allowed.Select(a => IPNetwork.Parse(a.Contains('/', StringComparison.Ordinal) ? a : a + (IPAddress.Parse(a).AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? "/32" : "/128"))).ToArray();
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(Path) && !Allowed(context.Connection.RemoteIpAddress, networks))
                throw Errors.NotFound();
            await next(context).ConfigureAwait(false);
        });
        app.MapMetrics(Path, metrics.Registry);
    }

    private static bool Allowed(IPAddress? from, IPNetwork[] networks)
    {
        if (from is null)
            return false;
        if (from.IsIPv4MappedToIPv6)
            from = from.MapToIPv4();
        return IPAddress.IsLoopback(from) || networks.Any(n => n.Contains(from));
    }
}
