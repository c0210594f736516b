/*
 * Pairs the SQL for accounts, sessions, one-time entries, throttles and documents with helpers
 * that turn records into parameters and rows back into records. Inserts and parameter helpers
 * agree by placeholder name, while selects and readers agree by column position. A change to a
 * column list therefore has to be carried through the matching insert, parameter helper and reader
 * together. Nothing here runs a statement or moves a reader; the caller does both.
 */
using System.Data.Common;

namespace Tidewrack.Backend.Storage;

/// <summary>Statements both stores share (plain SQL that SQLite and PostgreSQL read alike), always with parameters.</summary>
internal static class StoreSql
{
    /// <summary>Throttle rows are kept this long after their window so a purge does not end a count early.</summary>
    public const long ThrottleKeepSeconds = 3600;

    /// <summary>
    /// The order is a contract: ReadAccount takes these by ordinal, from id at 0 to created_at at
    /// 6, so a column added in the middle shifts the later reads.
    /// </summary>
    private const string AccountColumns = "id, email, email_key, password_hash, display_name, device_key, created_at";
    private const string SessionColumns = "id, account_id, token_hash, token_expires, refresh_hash, refresh_expires";

    public const string InsertAccount = "INSERT INTO accounts (" + AccountColumns + ") VALUES (@id, @email, @ekey, @hash, @name, @dev, @created)";
    public const string SelectAccountById = "SELECT " + AccountColumns + " FROM accounts WHERE id = @v";
    public const string SelectAccountByEmail = "SELECT " + AccountColumns + " FROM accounts WHERE email_key = @v";
    public const string SelectAccountByDevice = "SELECT " + AccountColumns + " FROM accounts WHERE device_key = @v";
    public const string UpdatePassword = "UPDATE accounts SET password_hash = @v WHERE id = @id";
    public const string UpdateDisplayName = "UPDATE accounts SET display_name = @v WHERE id = @id";
    public const string DeleteAccount = "DELETE FROM accounts WHERE id = @id";

    public const string InsertSession = "INSERT INTO sessions (" + SessionColumns + ") VALUES (@id, @acc, @th, @te, @rh, @re)";
    public const string SelectSessionByToken = "SELECT " + SessionColumns + " FROM sessions WHERE token_hash = @v";
    /// <summary>
    /// Columns carry a table prefix because both tables have an id. Session columns fill ordinals 0
    /// to 5 and account columns 6 to 12, as ReadSignedIn expects.
    /// </summary>
    public const string SelectSignedIn =
        "SELECT s.id, s.account_id, s.token_hash, s.token_expires, s.refresh_hash, s.refresh_expires, "
        + "a.id, a.email, a.email_key, a.password_hash, a.display_name, a.device_key, a.created_at "
        + "FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @v";

    public const string SessionExists = "SELECT COUNT(*) FROM sessions WHERE id = @v";
    public const string SelectSessionByRefresh = "SELECT " + SessionColumns + " FROM sessions WHERE refresh_hash = @v";
    /// <summary>
    /// FOR UPDATE locks the found row until the transaction ends, so concurrent refreshes of a
    /// session wait for one another. It is PostgreSQL syntax that SQLite does not accept.
    /// </summary>
    public const string SelectSessionByRefreshForUpdate = SelectSessionByRefresh + " FOR UPDATE";
    public const string SelectSessionByPreviousRefresh = "SELECT " + SessionColumns + " FROM sessions WHERE previous_refresh_hash = @v";
    public const string SelectSessionByPreviousRefreshForUpdate = SelectSessionByPreviousRefresh + " FOR UPDATE";
    /// <summary>
    /// previous_refresh_hash is not in SessionColumns, so InsertSession does not set it and
    /// ReadSession does not return it.
    /// </summary>
    public const string UpdateSessionTokens = "UPDATE sessions SET token_hash = @th, token_expires = @te, refresh_hash = @rh, refresh_expires = @re, previous_refresh_hash = @prh WHERE id = @id";
    public const string DeleteSession = "DELETE FROM sessions WHERE id = @id";
    public const string DeleteSessionsOfAccount = "DELETE FROM sessions WHERE account_id = @a";
    public const string PurgeSessions = "DELETE FROM sessions WHERE refresh_expires <= @n";

    public const string InsertOneTime = "INSERT INTO one_time (hash, kind, subject, expires) VALUES (@h, @k, @s, @e)";
    /// <summary>
    /// Finds and removes the row in one statement, so a second use of the same hash gets no row.
    /// Expiry is not tested here: an expired row is deleted too, and its expires value comes back
    /// for the caller to judge.
    /// </summary>
    public const string ConsumeOneTime = "DELETE FROM one_time WHERE hash = @h AND kind = @k RETURNING subject, expires";
    public const string DeleteOneTimeOfSubject = "DELETE FROM one_time WHERE subject = @s AND kind = @k";
    public const string DeleteOneTimeOfAccount = "DELETE FROM one_time WHERE subject = @s";
    public const string PurgeOneTime = "DELETE FROM one_time WHERE expires <= @n";

    public const string SelectThrottle = "SELECT window_start, failures, locked_until FROM throttles WHERE key = @k";
    public const string SelectThrottleLock = "SELECT locked_until FROM throttles WHERE key = @k";
    /// <summary>
    /// excluded is the row the insert proposed, so an existing key has its three values replaced,
    /// not added to.
    /// </summary>
    public const string UpsertThrottle = "INSERT INTO throttles (key, window_start, failures, locked_until) VALUES (@k, @s, @c, @l) ON CONFLICT (key) DO UPDATE SET window_start = excluded.window_start, failures = excluded.failures, locked_until = excluded.locked_until";
    public const string DeleteThrottle = "DELETE FROM throttles WHERE key = @k";
    /// <summary>
    /// The failures &gt; 0 test stops the count from going below zero.
    /// </summary>
    public const string ReturnThrottleAttempt = "UPDATE throttles SET failures = failures - 1 WHERE key = @k AND failures > 0";
    public const string PurgeThrottles = "DELETE FROM throttles WHERE locked_until <= @n AND window_start <= @w";

    public const string SelectDocument = "SELECT json FROM documents WHERE key = @k";
    public const string UpsertDocument = "INSERT INTO documents (key, json) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET json = excluded.json";
    public const string DeleteDocument = "DELETE FROM documents WHERE key = @k";

    public static (string, object?)[] AccountParameters(AccountRecord a) =>
    [
        ("@id", a.Id), ("@email", a.Email), ("@ekey", a.EmailKey), ("@hash", a.PasswordHash),
        ("@name", a.DisplayName), ("@dev", a.DeviceKey), ("@created", a.CreatedAt),
    ];

    public static (string, object?)[] SessionParameters(SessionRecord s) =>
    [
        ("@id", s.Id), ("@acc", s.AccountId), ("@th", s.TokenHash), ("@te", s.TokenExpires),
        ("@rh", s.RefreshHash), ("@re", s.RefreshExpires),
    ];

    /// <summary>
    /// GetString fails on a database NULL, so the four nullable columns (1, 2, 3 and 5) are tested
    /// first.
    /// </summary>
    public static AccountRecord ReadAccount(DbDataReader r) => new(
        r.GetString(0),
        r.IsDBNull(1) ? null : r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3),
        r.GetString(4),
        r.IsDBNull(5) ? null : r.GetString(5),
        r.GetInt64(6));

    /// <summary>
    /// ReadSession can be reused because the session columns come first; the account ordinals are
    /// those of ReadAccount plus 6.
    /// </summary>
    public static SignedInRecord ReadSignedIn(DbDataReader r) => new(
        ReadSession(r),
        new AccountRecord(
            r.GetString(6),
            r.IsDBNull(7) ? null : r.GetString(7),
            r.IsDBNull(8) ? null : r.GetString(8),
            r.IsDBNull(9) ? null : r.GetString(9),
            r.GetString(10),
            r.IsDBNull(11) ? null : r.GetString(11),
            r.GetInt64(12)));

    public static SessionRecord ReadSession(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5));
}
