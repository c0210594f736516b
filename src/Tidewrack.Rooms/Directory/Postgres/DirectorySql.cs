namespace Tidewrack.Rooms.Directory.Postgres;

/// <summary>
/// The directory's tables and statements. Times are Unix milliseconds of the servers' clocks (kept in step, as the
/// tickets need too). Every change of a room's row is announced on <see cref="Channel"/> with the room's name.
/// </summary>
internal static class DirectorySql
{
    public const string Channel = "tidewrack_rooms";

    public const string Schema = """
        CREATE TABLE IF NOT EXISTS room_servers (
            id TEXT PRIMARY KEY,
            game_version TEXT NOT NULL,
            host TEXT NOT NULL,
            port INTEGER NOT NULL,
            players INTEGER NOT NULL,
            rooms INTEGER NOT NULL,
            is_full BOOLEAN NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS room_directory (
            game_version TEXT NOT NULL,
            name TEXT NOT NULL,
            server_id TEXT NOT NULL,
            players SMALLINT NOT NULL,
            max_players SMALLINT NOT NULL,
            has_password BOOLEAN NOT NULL,
            listed BYTEA NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (game_version, name));
        CREATE INDEX IF NOT EXISTS room_directory_server ON room_directory(server_id);
        """;

    /// <summary>Two servers starting together must not race on making the tables.</summary>
    public const string SchemaLock = "SELECT pg_advisory_xact_lock(7351)";

    private const string Announce = "SELECT count(*) FROM (SELECT pg_notify('" + Channel + "', c.name) FROM c) n";

    /// <summary>
    /// The name is this server's unless a live server holds it: a dead server's rows not swept yet give way. Answers the
    /// number of rows claimed (0 or 1).
    /// </summary>
    public const string Claim = """
        WITH c AS (
            INSERT INTO room_directory AS r (game_version, name, server_id, players, max_players, has_password, listed, updated_at)
            VALUES (@v, @n, @s, @p, @m, @h, @l, @now)
            ON CONFLICT (game_version, name) DO UPDATE SET server_id = EXCLUDED.server_id, players = EXCLUDED.players,
                max_players = EXCLUDED.max_players, has_password = EXCLUDED.has_password, listed = EXCLUDED.listed,
                updated_at = EXCLUDED.updated_at
            WHERE r.server_id = EXCLUDED.server_id
               OR NOT EXISTS (SELECT 1 FROM room_servers s WHERE s.id = r.server_id AND s.expires_at >= @now)
            RETURNING r.name)
        """ + Announce;

    public const string Update = """
        WITH c AS (
            UPDATE room_directory SET players = @p, updated_at = @now
            WHERE game_version = @v AND name = @n AND server_id = @s AND players <> @p
            RETURNING name)
        """ + Announce;

    public const string Release = """
        WITH c AS (DELETE FROM room_directory WHERE game_version = @v AND name = @n AND server_id = @s RETURNING name)
        """ + Announce;

    /// <summary>This server's rows that are not among its rooms (a release the database missed).</summary>
    public const string ReleaseOthers = """
        WITH c AS (DELETE FROM room_directory WHERE server_id = @s AND NOT (name = ANY(@names)) RETURNING name)
        """ + Announce;

    public const string ReleaseAll = """
        WITH c AS (DELETE FROM room_directory WHERE server_id = @s RETURNING name)
        """ + Announce;

    public const string RemoveServer = "DELETE FROM room_servers WHERE id = @s";

    /// <summary>Answers true when the row was made (a first start, or the server had been swept as dead).</summary>
    public const string Heartbeat = """
        INSERT INTO room_servers AS s (id, game_version, host, port, players, rooms, is_full, expires_at)
        VALUES (@s, @v, @host, @port, @p, @r, @f, @expires)
        ON CONFLICT (id) DO UPDATE SET game_version = EXCLUDED.game_version, host = EXCLUDED.host, port = EXCLUDED.port,
            players = EXCLUDED.players, rooms = EXCLUDED.rooms, is_full = EXCLUDED.is_full, expires_at = EXCLUDED.expires_at
        RETURNING (xmax = 0)
        """;

    /// <summary>
    /// Dead servers and their rooms go; so do rows of servers with no row at all, once they are older than a heartbeat's
    /// expiry (a server swept as dead puts its rows back with its next heartbeat).
    /// </summary>
    public const string Sweep = """
        WITH dead AS (DELETE FROM room_servers WHERE expires_at < @now RETURNING id),
        c AS (
            DELETE FROM room_directory r
            WHERE r.server_id IN (SELECT id FROM dead)
               OR (r.updated_at < @stale AND NOT EXISTS (SELECT 1 FROM room_servers s WHERE s.id = r.server_id))
            RETURNING r.name)
        """ + Announce;

    public const string LiveServers = """
        SELECT id, host, port, players, rooms, is_full FROM room_servers
        WHERE game_version = @v AND expires_at >= @now
        ORDER BY id LIMIT @cap
        """;

    private const string RoomColumns = """
        SELECT r.name, r.server_id, r.players, r.max_players, r.has_password, r.listed
        FROM room_directory r JOIN room_servers s ON s.id = r.server_id
        WHERE r.game_version = @v AND s.game_version = @v AND s.expires_at >= @now AND r.server_id <> @s
        """;

    public const string RoomsNamed = RoomColumns + " AND r.name = ANY(@names)";

    public const string AllRooms = RoomColumns + " ORDER BY r.name LIMIT @cap";

    public const string EveryRoom = """
        SELECT r.name, r.server_id, r.players, r.max_players, r.has_password, r.listed
        FROM room_directory r JOIN room_servers s ON s.id = r.server_id
        WHERE r.game_version = @v AND s.expires_at >= @now
        ORDER BY r.name LIMIT @cap
        """;
}
