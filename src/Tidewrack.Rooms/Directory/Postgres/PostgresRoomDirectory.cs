using System.Threading.Channels;
using Npgsql;
using Tidewrack.Rooms.Client;

namespace Tidewrack.Rooms.Directory.Postgres;

/// <summary>
/// The room directory in PostgreSQL, for room servers on several machines: a row per live server (its public address,
/// its load, when its heartbeat expires) and a row per room (its server, players, maximum, whether it has a password
/// and its listed properties). Every change of a room's row is announced with a notification naming the room, and each
/// server reads only the rows it was told of (all of them again after its listening connection comes back). Three
/// connections per server: one listening, two in its pool (writes, reads). The server's thread never waits for it.
/// </summary>
public sealed partial class PostgresRoomDirectory : IRoomDirectory, IAsyncDisposable
{
    private readonly NpgsqlDataSource _data;
    private readonly string _listenConnection;
    private readonly string _version;
    private readonly TimeProvider _time;
    private readonly RoomDirectoryOptions _options;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly DirectoryWrites _writes = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly Channel<bool> _writeSignal = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Channel<bool> _readSignal = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _firstRead = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DirectoryNews _news = new();
    private bool _fullRead;
    private ServerLoad _load;
    private long _nextBeat;
    private bool _beatDue;
    private Task _writer = Task.CompletedTask;
    private Task _reader = Task.CompletedTask;
    private Task _listener = Task.CompletedTask;
    private bool _disposed;
    private int _busy;

    private PostgresRoomDirectory(string connectionString, RoomServerAddress self, string gameVersion, TimeProvider time, RoomDirectoryOptions options, Action<string> log)
    {
        Self = self;
        _version = gameVersion;
        _time = time;
        _options = options;
        _log = log;
        var pooled = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = 2, ApplicationName = "tidewrack rooms " + self.Id };
        _data = NpgsqlDataSource.Create(pooled.ConnectionString);
        _listenConnection = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false, KeepAlive = 30, ApplicationName = "tidewrack rooms " + self.Id }.ConnectionString;
    }

    public RoomServerAddress Self { get; }

    /// <summary>Connections this directory keeps at most: the listening one and its pool.</summary>
    public const int Connections = 3;

    /// <summary>
    /// Makes the tables when missing, registers this server and starts listening; done once the other servers' rooms
    /// have been read.
    /// </summary>
    public static async Task<PostgresRoomDirectory> StartAsync(
        string connectionString, RoomServerAddress self, string gameVersion, TimeProvider? time = null, RoomDirectoryOptions? options = null,
        Action<string>? log = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentNullException.ThrowIfNull(self);
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        var directory = new PostgresRoomDirectory(connectionString, self, gameVersion, time ?? TimeProvider.System, options ?? new RoomDirectoryOptions(), log ?? (_ => { }));
        try
        {
            await directory.InitializeAsync(cancellationToken).ConfigureAwait(false);
            directory._writer = Task.Run(directory.WriteLoopAsync, CancellationToken.None);
            directory._reader = Task.Run(directory.ReadLoopAsync, CancellationToken.None);
            directory._listener = Task.Run(directory.ListenLoopAsync, CancellationToken.None);
            await directory._firstRead.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            return directory;
        }
        catch
        {
            await directory.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public void Claim(DirectoryRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        lock (_gate)
        {
            if (_writes.Claims >= _options.MaxPendingClaims)
            {
                _news.Claims.Add((room.Name, ClaimAnswer.Failed));
                return;
            }
            _writes.Add(new DirectoryWrite(DirectoryWriteKind.Claim, room.Name, room));
        }
        _writeSignal.Writer.TryWrite(true);
    }

    public void Update(DirectoryRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        lock (_gate)
        {
            _writes.Add(new DirectoryWrite(DirectoryWriteKind.Update, room.Name, room));
        }
        _writeSignal.Writer.TryWrite(true);
    }

    public void Release(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            _writes.Add(new DirectoryWrite(DirectoryWriteKind.Release, name, null));
        }
        _writeSignal.Writer.TryWrite(true);
    }

    public void Tick(ServerLoad load)
    {
        var now = NowMs;
        lock (_gate)
        {
            _load = load;
            if (now < _nextBeat)
            {
                return;
            }
            _nextBeat = now + (long)_options.HeartbeatInterval.TotalMilliseconds;
            _beatDue = true;
        }
        _writeSignal.Writer.TryWrite(true);
    }

    /// <summary>
    /// Nothing asked of the database is waiting or under way (notes other servers' writes are about to send aside): what
    /// a test waits for before it moves its clock.
    /// </summary>
    internal bool IsIdle
    {
        get
        {
            lock (_gate)
            {
                return _writes.Count == 0 && !_beatDue && !_fullRead && _dirty.Count == 0 && Volatile.Read(ref _busy) == 0;
            }
        }
    }

    /// <summary>Every room the directory lists now, this server's too, by name: for an operator.</summary>
    public async Task<IReadOnlyList<DirectoryRoom>> ListAllAsync(CancellationToken cancellationToken = default)
    {
        var rooms = new List<DirectoryRoom>();
        await using var connection = await _data.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, DirectorySql.EveryRoom, [("v", _version), ("now", NowMs), ("cap", _options.MaxRooms)]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            if (Decode(reader) is { } room)
            {
                rooms.Add(room);
            }
        }
        return rooms;
    }

    /// <summary>The live room servers of this game version and their loads as of their last heartbeats: for an operator.</summary>
    public async Task<IReadOnlyList<DirectoryServer>> ListServersAsync(CancellationToken cancellationToken = default)
    {
        var servers = new List<DirectoryServer>();
        await using var connection = await _data.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, DirectorySql.LiveServers, [("v", _version), ("now", NowMs), ("cap", 1024)]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            servers.Add(ReadServer(reader));
        }
        return servers;
    }

    private static DirectoryServer ReadServer(NpgsqlDataReader reader) =>
        new(new RoomServerAddress(reader.GetString(0), reader.GetString(1), reader.GetInt32(2)), reader.GetInt32(3), reader.GetInt32(4), reader.GetBoolean(5));

    public DirectoryNews? TakeNews()
    {
        lock (_gate)
        {
            if (_news.IsEmpty)
            {
                return null;
            }
            var news = _news;
            _news = new DirectoryNews();
            return news;
        }
    }

    /// <summary>
    /// Stops, then takes this server and its rooms out of the directory, so the other servers stop listing them at once
    /// rather than when the heartbeat would have expired.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        await _stop.CancelAsync().ConfigureAwait(false);
        _writeSignal.Writer.TryComplete();
        _readSignal.Writer.TryComplete();
        await Task.WhenAll(_writer, _reader, _listener).ConfigureAwait(false);
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            await using var connection = await _data.OpenConnectionAsync(timeout.Token).ConfigureAwait(false);
            await ExecuteAsync(connection, DirectorySql.ReleaseAll, timeout.Token, ("s", Self.Id)).ConfigureAwait(false);
            await ExecuteAsync(connection, DirectorySql.RemoveServer, timeout.Token, ("s", Self.Id)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsDatabaseFailure(e))
        {
            _log("The room directory could not take this server out (its heartbeat will expire): " + e.Message);
        }
        await _data.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }

    private long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private static bool IsDatabaseFailure(Exception e) => e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException;

    private static async Task<long> ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var result = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return result is long count ? count : 0;
    }

    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    private void Log(string line)
    {
        try
        {
            _log(line);
        }
#pragma warning disable CA1031 // a log that fails must not stop the directory
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
