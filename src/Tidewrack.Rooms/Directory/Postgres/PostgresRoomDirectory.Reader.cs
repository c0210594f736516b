/*
 * Tracks other servers' rooms by pairing database notifications with reads. The listen loop turns
 * each notification into a name in _dirty, or into a _fullRead request, and wakes the read loop
 * through _readSignal. That loop takes a batch of names or the whole list, queries the rows,
 * compares them with _view and puts the differences in _news. The two loops share _fullRead and
 * _dirty, so both touch them under _gate, while queries run outside the lock.
 */
using Npgsql;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Directory.Postgres;

/// <summary>The reading side: notes of changed rooms, and the rows they name read in batches against what is known.</summary>
public sealed partial class PostgresRoomDirectory
{
    /// <summary>Other servers' rooms as last read (the reader's own).</summary>
    private readonly Dictionary<string, DirectoryRoom> _view = new(StringComparer.Ordinal);

    /// <summary>Names read at most at once; more wait for the next read.</summary>
    private const int ReadBatch = 512;

    private async Task ListenLoopAsync()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(_listenConnection);
                connection.Notification += (_, e) => Noted(e.Payload);
                await connection.OpenAsync(stop).ConfigureAwait(false);
                await using (var command = new NpgsqlCommand("LISTEN " + DirectorySql.Channel, connection))
                {
                    await command.ExecuteNonQueryAsync(stop).ConfigureAwait(false);
                }
                // Notes sent while this connection was away are lost: read everything once more.
                lock (_gate)
                {
                    // Set only after LISTEN has taken effect: a change committed before it is
                    // found by this full read, and a later one arrives as a note. Reading first
                    // would leave a gap between the two.
                    _fullRead = true;
                }
                _readSignal.Writer.TryWrite(true);
                while (!stop.IsCancellationRequested)
                {
                    await connection.WaitAsync(stop).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (IsDatabaseFailure(e))
            {
                Log("The room directory stopped hearing of changes, trying again: " + e.Message);
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(1), stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private void Noted(string name)
    {
        lock (_gate)
        {
            // A note is delivered after its change commits, so a full read that has not started
            // yet will see that change and the name need not be kept.
            if (_fullRead)
            {
                return;
            }
            // Too much to read name by name: read it all instead (capped), which also bounds this set.
            if (_dirty.Count >= _options.MaxRooms)
            {
                _dirty.Clear();
                _fullRead = true;
            }
            else
            {
                _dirty.Add(name);
            }
        }
        _readSignal.Writer.TryWrite(true);
    }

    private async Task ReadLoopAsync()
    {
        var stop = _stop.Token;
        try
        {
            while (await _readSignal.Reader.WaitToReadAsync(stop).ConfigureAwait(false))
            {
                // The signal is consumed before the work is taken, so a note that arrives after
                // the lock below is released leaves a fresh signal and wakes the loop again.
                _readSignal.Reader.TryRead(out _);
                bool full;
                List<string> names;
                lock (_gate)
                {
                    full = _fullRead;
                    _fullRead = false;
                    // With 1,300 names waiting, successive rounds take 512, 512 and 276; the
                    // finally block signals again while names remain.
                    names = full ? [] : [.. _dirty.Take(ReadBatch)];
                    if (full)
                    {
                        _dirty.Clear();
                    }
                    else
                    {
                        // Names leave the set before the query runs, so a room that changes again
                        // during the read is added anew and read once more.
                        _dirty.ExceptWith(names);
                    }
                    _busy++;
                }
                try
                {
                    if (full || names.Count > 0)
                    {
                        await ReadAsync(full, names, stop).ConfigureAwait(false);
                    }
                    if (full)
                    {
                        // Reached only when a full read succeeded; later full reads find the task
                        // already completed, which TrySetResult tolerates.
                        _firstRead.TrySetResult();
                    }
                }
                catch (Exception e) when (IsDatabaseFailure(e) && !stop.IsCancellationRequested)
                {
                    Log("The room directory could not read the rooms, trying again: " + e.Message);
                    lock (_gate)
                    {
                        // The failed batch has already left _dirty, so only a full read is sure to
                        // cover its names.
                        _fullRead = true;
                    }
                    await Task.Delay(TimeSpan.FromSeconds(1), stop).ConfigureAwait(false);
                }
                finally
                {
                    lock (_gate)
                    {
                        _busy--;
                        if (_fullRead || _dirty.Count > 0)
                        {
                            _readSignal.Writer.TryWrite(true);
                        }
                    }
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>
    /// Collects all rows before touching _view or _news, so a query that fails halfway leaves both
    /// as they were and can simply be repeated.
    /// </summary>
    private async Task ReadAsync(bool full, List<string> names, CancellationToken stop)
    {
        var rows = new Dictionary<string, DirectoryRoom>(StringComparer.Ordinal);
        await using (var connection = await _data.OpenConnectionAsync(stop).ConfigureAwait(false))
        await using (var command = Command(connection, full ? DirectorySql.AllRooms : DirectorySql.RoomsNamed,
            full ? [("v", _version), ("now", NowMs), ("s", Self.Id), ("cap", _options.MaxRooms)] : [("v", _version), ("now", NowMs), ("s", Self.Id), ("names", names.ToArray())]))
        await using (var reader = await command.ExecuteReaderAsync(stop).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(stop).ConfigureAwait(false))
            {
                if (Decode(reader) is { } room)
                {
                    rows[room.Name] = room;
                }
            }
        }
        // A full read judges every known room, a named read only the names it asked for. Rooms now
        // held by this server also count as gone, because the queries leave out its own rows.
        var gone = full ? _view.Keys.Where(name => !rows.ContainsKey(name)).ToList() : names.Where(name => !rows.ContainsKey(name) && _view.ContainsKey(name)).ToList();
        lock (_gate)
        {
            // Removals come first to make space: with _view at its limit, one room gone and one
            // new, the new one still fits.
            foreach (var name in gone)
            {
                _view.Remove(name);
                _news.Rooms[name] = null;
            }
            foreach (var room in rows.Values)
            {
                if (_view.TryGetValue(room.Name, out var known) && known.SameAs(room))
                {
                    continue;
                }
                // The limit turns away only unknown names; a room already in _view is still
                // updated when it is full.
                if (!_view.ContainsKey(room.Name) && _view.Count >= _options.MaxRooms)
                {
                    continue;
                }
                _view[room.Name] = room;
                _news.Rooms[room.Name] = room;
            }
        }
    }

    /// <summary>A row as a room; none when its listed properties do not read (no server of ours writes such a row).</summary>
    private static DirectoryRoom? Decode(NpgsqlDataReader reader)
    {
        try
        {
            var bytes = (byte[])reader.GetValue(5);
            var listed = new PacketReader(bytes);
            var properties = PropertyCodec.Read(ref listed);
            listed.EnsureEnd();
            // Clamping precedes the cast because a smallint can exceed a byte: 300 becomes 255,
            // where a bare unchecked cast would give 44.
            return new DirectoryRoom(reader.GetString(0), reader.GetString(1), (byte)Math.Clamp((int)reader.GetInt16(2), 0, 255),
                (byte)Math.Clamp((int)reader.GetInt16(3), 0, 255), reader.GetBoolean(4), properties);
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
