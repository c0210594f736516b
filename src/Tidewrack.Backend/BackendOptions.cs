using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Mail;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend;

/// <summary>How to run the account and database service.</summary>
public sealed record BackendOptions
{
    public const int DefaultListenersPerAccount = 8;
    public const int DefaultMaxListeners = 4096;

    /// <summary>Where the database file, the ticket signing key and the mail outbox live.</summary>
    public required string DataFolder { get; init; }

    /// <summary>
    /// Null or empty: a SQLite file in the data folder. A path to a file: that SQLite file.
    /// "postgres:" followed by a connection string, or a connection string with "Host=": PostgreSQL.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>
    /// PostgreSQL connections this instance keeps at most (a connection string's own "Max Pool Size" wins). Every
    /// instance also holds one more for change notes, so the database needs instances × (pool + 1) connections.
    /// </summary>
    public int DatabasePoolSize { get; init; } = PostgresStore.DefaultPoolSize;

    /// <summary>Listening streams one account may hold open at once (429 beyond).</summary>
    public int ListenersPerAccount { get; init; } = DefaultListenersPerAccount;

    /// <summary>Listening streams the instance holds open at once, of all accounts (429 beyond).</summary>
    public int MaxListeners { get; init; } = DefaultMaxListeners;

    /// <summary>
    /// Reverse proxies (addresses, or networks as "10.0.0.0/8") whose X-Forwarded-For names the client. Only these:
    /// from anyone else the header is ignored, so a client cannot pick the address it is counted and limited by.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    /// <summary>Who may read /metrics besides this machine: addresses or networks ("10.0.0.0/8"). Others get 404.</summary>
    public IReadOnlyList<string> MetricsFrom { get; init; } = [];

    /// <summary>
    /// The room-ticket signing key (P-256, PKCS#8 PEM), made there on first start when missing; by default
    /// ticket-key.pem in the data folder. Instances that share players name the same file, so a ticket signed by
    /// one passes every room server.
    /// </summary>
    public string? TicketKeyFile { get; init; }

    /// <summary>Addresses to listen on; port 0 takes a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>The address players reach the service by, used in reset links; the first bound address when unset.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>When set, mail goes out through this SMTP server; otherwise it is written to the outbox folder.</summary>
    public SmtpSettings? Smtp { get; init; }

    /// <summary>PBKDF2 iterations for new password hashes.</summary>
    public int PasswordIterations { get; init; } = PasswordHashing.DefaultIterations;

    /// <summary>Password hashes computed at once; the others wait, so hashing never takes every core from other requests.</summary>
    public int ConcurrentPasswordHashes { get; init; } = PasswordHashing.DefaultConcurrency;

    /// <summary>How often one client address may sign up, ask for device challenges, room tickets and reset mails.</summary>
    public RequestLimits RequestLimits { get; init; } = RequestLimits.Default;

    /// <summary>How long a bearer token lasts before it has to be refreshed.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a refresh token lasts without use.</summary>
    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>
    /// With no mail server, where a reset link is shown to the player on this machine (the game prints it on its
    /// standard output). The log only ever says that a mail was written and where, never its link.
    /// </summary>
    public Action<string>? ShowResetLink { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where log lines go; the console when unset.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }

    /// <summary>The store a --database value names, not yet initialised; a SQLite path is taken as it is.</summary>
    public static SqlBackendStore OpenStore(string database, int poolSize = PostgresStore.DefaultPoolSize) =>
        IsPostgres(database, out var connection) ? new PostgresStore(connection, poolSize) : new SqliteStore(database);

    public static bool IsPostgres(string? database, out string connectionString)
    {
        connectionString = "";
        if (string.IsNullOrWhiteSpace(database))
            return false;
        if (database.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            connectionString = database["postgres:".Length..];
            return true;
        }
        if (database.Contains("Host=", StringComparison.OrdinalIgnoreCase))
        {
            connectionString = database;
            return true;
        }
        return false;
    }
}
