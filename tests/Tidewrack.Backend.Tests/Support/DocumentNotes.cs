/*
 * Listens on PostgreSQL's change channel over a connection of its own and collects the document
 * keys a test cares about. ListenAsync opens the connection and subscribes, a background loop
 * waits for notifications, and their handler puts matching keys into a queue that NextAsync reads.
 * Disposal stops the loop before it closes the connection.
 */
using System.Threading.Channels;
using Npgsql;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>The change notes PostgreSQL passes between instances, as another instance would hear them.</summary>
public sealed class DocumentNotes : IAsyncDisposable
{
    private readonly NpgsqlConnection _connection;
    private readonly Channel<string> _notes = Channel.CreateUnbounded<string>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private DocumentNotes(NpgsqlConnection connection, IReadOnlySet<string> keys)
    {
        _connection = connection;
        // The handler is attached before the loop starts, because notifications are raised while
        // WaitAsync reads from the connection.
        _connection.Notification += (_, e) =>
        {
            // The channel is shared by everything that writes to this database, so notes about
            // other keys are dropped here.
            if (keys.Contains(e.Payload))
                _notes.Writer.TryWrite(e.Payload);
        };
        _loop = Task.Run(async () =>
        {
            // Cancellation is the normal end of the loop, so it is swallowed; other failures
            // surface when DisposeAsync awaits the task.
            try
            {
                while (!_stop.IsCancellationRequested)
                    await _connection.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    /// <summary>Listens for notes about these keys; null for a database without notes (SQLite).</summary>
    public static async Task<DocumentNotes?> ListenAsync(TestDatabase database, IEnumerable<string> keys)
    {
        if (!BackendOptions.IsPostgres(database.Database, out var connectionString))
            return null;
        var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // LISTEN has finished before this method returns, so changes committed afterwards are
        // heard. It takes a channel name and no parameters, hence the joined text.
        await using (var command = new NpgsqlCommand("LISTEN " + PostgresChangeListener.Channel, connection))
            await command.ExecuteNonQueryAsync();
        return new DocumentNotes(connection, keys.ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>The next <paramref name="count"/> notes, waiting generously for them.</summary>
    public async Task<string[]> NextAsync(int count)
    {
        // The 20 seconds cover all the notes together; when they run out, the read throws and the
        // test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var notes = new string[count];
        for (var i = 0; i < count; i++)
            notes[i] = await _notes.Reader.ReadAsync(timeout.Token);
        return notes;
    }

    public async ValueTask DisposeAsync()
    {
        // The loop must have left WaitAsync before the connection is disposed, as the connection
        // serves one operation at a time.
        await _stop.CancelAsync();
        await _loop;
        await _connection.DisposeAsync();
        _stop.Dispose();
    }
}
