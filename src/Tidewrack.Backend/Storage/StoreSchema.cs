/*
 * Holds the statements that make the tables and indexes, one script for PostgreSQL and three steps
 * for SQLite. SqliteStore.InitializeAsync runs Sqlite, then SqlitePreviousRefreshColumn if the
 * column is missing, then SqliteIndexes. The CREATE statements skip what exists, so they can run
 * at every start. Both scripts must define the same columns, and StoreCopy lists them again, so a
 * change here has to be made there too.
 */
namespace Tidewrack.Backend.Storage;

/// <summary>The tables, in each database's own types. Created when missing; never dropped.</summary>
internal static class StoreSchema
{
    /// <summary>
    /// An existing table is left as it is, so a column added here reaches new databases only; older
    /// ones need their own ALTER, as for previous_refresh_hash. The index on that column is kept
    /// out of this script because it would fail on a sessions table still without it.
    /// </summary>
    public const string Sqlite = """
        CREATE TABLE IF NOT EXISTS accounts (
            id TEXT PRIMARY KEY,
            email TEXT NULL,
            email_key TEXT NULL UNIQUE,
            password_hash TEXT NULL,
            display_name TEXT NOT NULL,
            device_key TEXT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            token_expires INTEGER NOT NULL,
            refresh_hash TEXT NOT NULL UNIQUE,
            refresh_expires INTEGER NOT NULL,
            previous_refresh_hash TEXT NULL);
        CREATE INDEX IF NOT EXISTS sessions_account ON sessions(account_id);
        CREATE TABLE IF NOT EXISTS one_time (
            hash TEXT NOT NULL,
            kind INTEGER NOT NULL,
            subject TEXT NOT NULL,
            expires INTEGER NOT NULL,
            PRIMARY KEY (hash, kind));
        CREATE INDEX IF NOT EXISTS one_time_subject ON one_time(subject);
        CREATE TABLE IF NOT EXISTS throttles (
            key TEXT PRIMARY KEY,
            window_start INTEGER NOT NULL,
            failures INTEGER NOT NULL,
            locked_until INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS documents (
            key TEXT PRIMARY KEY,
            json TEXT NOT NULL);
        """;

    /// <summary>
    /// Times are BIGINT because a PostgreSQL INTEGER has only 32 bits, while the store reads them
    /// as long; failures is read as an int and stays INTEGER. The ALTER stands before the index on
    /// its column, so older tables have it by then.
    /// </summary>
    public const string Postgres = """
        CREATE TABLE IF NOT EXISTS accounts (
            id TEXT PRIMARY KEY,
            email TEXT NULL,
            email_key TEXT NULL UNIQUE,
            password_hash TEXT NULL,
            display_name TEXT NOT NULL,
            device_key TEXT NULL UNIQUE,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            token_expires BIGINT NOT NULL,
            refresh_hash TEXT NOT NULL UNIQUE,
            refresh_expires BIGINT NOT NULL,
            previous_refresh_hash TEXT NULL);
        CREATE INDEX IF NOT EXISTS sessions_account ON sessions(account_id);
        CREATE TABLE IF NOT EXISTS one_time (
            hash TEXT NOT NULL,
            kind INTEGER NOT NULL,
            subject TEXT NOT NULL,
            expires BIGINT NOT NULL,
            PRIMARY KEY (hash, kind));
        CREATE INDEX IF NOT EXISTS one_time_subject ON one_time(subject);
        CREATE TABLE IF NOT EXISTS throttles (
            key TEXT PRIMARY KEY,
            window_start BIGINT NOT NULL,
            failures INTEGER NOT NULL,
            locked_until BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS documents (
            key TEXT PRIMARY KEY,
            json TEXT NOT NULL);
        ALTER TABLE sessions ADD COLUMN IF NOT EXISTS previous_refresh_hash TEXT NULL;
        CREATE INDEX IF NOT EXISTS sessions_previous_refresh ON sessions(previous_refresh_hash);
        """;

    /// <summary>What SQLite adds to a database of an earlier release, once its columns have been looked at.</summary>
    public const string SqlitePreviousRefreshColumn = "ALTER TABLE sessions ADD COLUMN previous_refresh_hash TEXT NULL";

    /// <summary>
    /// Separate from the main script so that it can run after the column has been added.
    /// </summary>
    public const string SqliteIndexes = "CREATE INDEX IF NOT EXISTS sessions_previous_refresh ON sessions(previous_refresh_hash);";
}
