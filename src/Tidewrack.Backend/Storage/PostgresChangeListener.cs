using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tidewrack.Backend.Database;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// Passes PostgreSQL notifications of changed documents to this instance's listeners, so a
/// write through one instance reaches listeners connected to another.
/// </summary>
public sealed class PostgresChangeListener(PostgresStore store, ListenerHub changes, ILogger<PostgresChangeListener> log) : BackgroundService
{
    public const string Channel = "tidewrack_documents";

    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the first LISTEN is in place.</summary>
    public Task Ready => _ready.Task;

    /// <summary>The note of an ended session (or of every session of an account): not a document key, which has no colon.</summary>
    public const string SessionEnded = "session-ended:";

    public const string AccountEnded = "account-ended:";

    private void Pass(string payload)
    {
        if (payload.StartsWith(SessionEnded, StringComparison.Ordinal))
            changes.EndSession(payload[SessionEnded.Length..]);
        else if (payload.StartsWith(AccountEnded, StringComparison.Ordinal))
            changes.EndAccount(payload[AccountEnded.Length..]);
        else
            changes.Publish(payload);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(store.ConnectionString) { KeepAlive = 30 }.ConnectionString);
                connection.Notification += (_, e) => Pass(e.Payload);
                await connection.OpenAsync(stoppingToken).ConfigureAwait(false);
                await using (var command = new NpgsqlCommand("LISTEN " + Channel, connection))
                    await command.ExecuteNonQueryAsync(stoppingToken).ConfigureAwait(false);
                _ready.TrySetResult();
                // Notes sent while this connection was down are lost: whatever is watched may have changed meanwhile.
                changes.RefreshAll();
                while (!stoppingToken.IsCancellationRequested)
                    await connection.WaitAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or InvalidOperationException)
            {
                log.LogWarning("Listening for changes in PostgreSQL failed, trying again: {Message}", e.Message);
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(2), stoppingToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }
}
