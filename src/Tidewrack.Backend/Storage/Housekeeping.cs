/*
 * Runs a purge of the store as soon as the service starts and then every ten minutes until it is
 * stopped, passing the current unix time as the expiry limit.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tidewrack.Backend.Storage;

/// <summary>Now and then drops expired sessions, links, challenges and throttle counts.</summary>
internal sealed class Housekeeping(IBackendStore store, TimeProvider time, ILogger<Housekeeping> log) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, time);
        try
        {
            // The purge comes before the first wait, so entries that expired while the service was
            // down go at once.
            do
            {
                try
                {
                    await store.PurgeExpiredAsync(time.GetUtcNow().ToUnixTimeSeconds(), stoppingToken).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A failed purge is only logged; the next tick tries again.
                    log.LogWarning("Clearing expired entries failed: {Message}", e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
