using Npgsql;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Directory.Postgres;

/// <summary>The writing side: claims, updates and releases in the order asked, the heartbeat and the sweep of the dead.</summary>
public sealed partial class PostgresRoomDirectory
{
    /// <summary>This server's rooms as it last asked for them (the writer's own), to put back after the database lost them.</summary>
    private readonly Dictionary<string, DirectoryRoom> _own = new(StringComparer.Ordinal);

    /// <summary>The ids of the live servers at the last heartbeat; a change means rooms came or went with them.</summary>
    private HashSet<string> _liveServers = new(StringComparer.Ordinal);

    /// <summary>Set when a write was lost: the next heartbeat writes every own row again.</summary>
    private bool _republish;

    private bool _failing;

    private async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await _data.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using (var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false))
        {
            await using (var command = new NpgsqlCommand(DirectorySql.SchemaLock, connection, transaction))
            {
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            await using (var command = new NpgsqlCommand(DirectorySql.Schema, connection, transaction))
            {
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        await HeartbeatAsync(connection, cancellationToken).ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        var stop = _stop.Token;
        try
        {
            while (await _writeSignal.Reader.WaitToReadAsync(stop).ConfigureAwait(false))
            {
                _writeSignal.Reader.TryRead(out _);
                List<DirectoryWrite> writes;
                bool beat;
                lock (_gate)
                {
                    writes = _writes.TakeAll();
                    beat = _beatDue;
                    _beatDue = false;
                    _busy++;
                }
                try
                {
                    await WriteAsync(writes, beat, stop).ConfigureAwait(false);
                }
                finally
                {
                    lock (_gate)
                    {
                        _busy--;
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private async Task WriteAsync(List<DirectoryWrite> writes, bool beat, CancellationToken stop)
    {
        var done = 0;
        try
        {
            await using var connection = await _data.OpenConnectionAsync(stop).ConfigureAwait(false);
            for (; done < writes.Count; done++)
            {
                await WriteAsync(connection, writes[done], stop).ConfigureAwait(false);
            }
            if (beat)
            {
                await HeartbeatAsync(connection, stop).ConfigureAwait(false);
            }
            if (_failing)
            {
                _failing = false;
                Log("The room directory reaches the database again.");
            }
        }
        catch (Exception e) when (IsDatabaseFailure(e) && !stop.IsCancellationRequested)
        {
            if (!_failing)
            {
                _failing = true;
                Log("The room directory cannot reach the database; rooms open meanwhile are listed once it is back: " + e.Message);
            }
            _republish = true;
            lock (_gate)
            {
                // Creates that waited for a name are refused rather than left waiting.
                foreach (var write in writes.Skip(done).Where(w => w.Kind == DirectoryWriteKind.Claim))
                {
                    _news.Claims.Add((write.Name, ClaimAnswer.Failed));
                }
                if (beat)
                {
                    _beatDue = false;
                }
            }
            // The server's rooms still change meanwhile: remember them for putting back.
            foreach (var write in writes.Skip(done))
            {
                Remember(write, granted: false);
            }
        }
    }

    private async Task WriteAsync(NpgsqlConnection connection, DirectoryWrite write, CancellationToken stop)
    {
        var now = NowMs;
        switch (write.Kind)
        {
            case DirectoryWriteKind.Claim:
                var granted = await ExecuteAsync(connection, DirectorySql.Claim, stop, Row(write.Room!, now)).ConfigureAwait(false) > 0;
                Remember(write, granted);
                lock (_gate)
                {
                    _news.Claims.Add((write.Name, granted ? ClaimAnswer.Granted : ClaimAnswer.Taken));
                }
                break;
            case DirectoryWriteKind.Update:
                if (_own.ContainsKey(write.Name))
                {
                    _own[write.Name] = write.Room!;
                    await ExecuteAsync(connection, DirectorySql.Update, stop, ("v", _version), ("n", write.Name), ("s", Self.Id), ("p", (short)write.Room!.Players), ("now", now)).ConfigureAwait(false);
                }
                break;
            case DirectoryWriteKind.Release:
                _own.Remove(write.Name);
                await ExecuteAsync(connection, DirectorySql.Release, stop, ("v", _version), ("n", write.Name), ("s", Self.Id)).ConfigureAwait(false);
                break;
        }
    }

    /// <summary>What the writer keeps of this server's rows: a claim only once granted (a failed one never opened a room).</summary>
    private void Remember(DirectoryWrite write, bool granted)
    {
        switch (write.Kind)
        {
            case DirectoryWriteKind.Claim when granted:
                _own[write.Name] = write.Room!;
                break;
            case DirectoryWriteKind.Update when _own.ContainsKey(write.Name):
                _own[write.Name] = write.Room!;
                break;
            case DirectoryWriteKind.Release:
                _own.Remove(write.Name);
                break;
        }
    }

    /// <summary>
    /// This server's row with its load and a new expiry; then its rooms put back if the database had lost them, dead
    /// servers swept, and the live servers read for the news.
    /// </summary>
    private async Task HeartbeatAsync(NpgsqlConnection connection, CancellationToken stop)
    {
        ServerLoad load;
        lock (_gate)
        {
            load = _load;
        }
        var now = NowMs;
        await using (var command = Command(connection, DirectorySql.Heartbeat,
        [
            ("s", Self.Id), ("v", _version), ("host", Self.Host), ("port", Self.Port), ("p", load.Players), ("r", load.Rooms), ("f", load.Full),
            ("expires", now + (long)_options.Expiry.TotalMilliseconds),
        ]))
        {
            var made = await command.ExecuteScalarAsync(stop).ConfigureAwait(false) is true;
            if (made && _own.Count > 0)
            {
                _republish = true;
                Log("The room directory had taken this server for dead; its rooms are listed again.");
            }
        }
        if (_republish)
        {
            await RepublishAsync(connection, now, stop).ConfigureAwait(false);
        }
        await ExecuteAsync(connection, DirectorySql.Sweep, stop, ("now", now), ("stale", now - (long)_options.Expiry.TotalMilliseconds)).ConfigureAwait(false);

        var servers = new List<DirectoryServer>();
        await using (var command = Command(connection, DirectorySql.LiveServers, [("v", _version), ("now", now), ("cap", 1024)]))
        await using (var reader = await command.ExecuteReaderAsync(stop).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(stop).ConfigureAwait(false))
            {
                servers.Add(ReadServer(reader));
            }
        }
        var live = servers.Select(s => s.Id).ToHashSet(StringComparer.Ordinal);
        var changed = !live.SetEquals(_liveServers);
        _liveServers = live;
        lock (_gate)
        {
            _news.Servers = servers;
            // A server came or went: its rooms came or went with it, without a note for each.
            _fullRead |= changed;
        }
        if (changed)
        {
            _readSignal.Writer.TryWrite(true);
        }
    }

    /// <summary>Every own row written again, and own rows the server no longer holds taken out.</summary>
    private async Task RepublishAsync(NpgsqlConnection connection, long now, CancellationToken stop)
    {
        foreach (var room in _own.Values.ToList())
        {
            if (await ExecuteAsync(connection, DirectorySql.Claim, stop, Row(room, now)).ConfigureAwait(false) == 0)
            {
                Log($"The room directory lists another server's room named '{room.Name}' now; this server's is not listed.");
            }
        }
        await ExecuteAsync(connection, DirectorySql.ReleaseOthers, stop, ("s", Self.Id), ("names", _own.Keys.ToArray())).ConfigureAwait(false);
        _republish = false;
    }

    private (string, object)[] Row(DirectoryRoom room, long now)
    {
        var listed = new PacketWriter(128);
        PropertyCodec.Write(listed, room.Listed);
        return
        [
            ("v", _version), ("n", room.Name), ("s", Self.Id), ("p", (short)room.Players), ("m", (short)room.MaxPlayers),
            ("h", room.HasPassword), ("l", listed.ToArray()), ("now", now),
        ];
    }
}
