using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tidewrack.Backend.Storage;

/// <summary>Which database failures mean "not reachable now" (answered 503 with a wait) rather than a fault.</summary>
public static class StoreOutage
{
    /// <summary>The database is down, restarting, refusing connections or too busy: a client should try again shortly.</summary>
    public static bool IsOutage(Exception error) => error switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("53", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException n => n.IsTransient || n.InnerException is IOException or SocketException or TimeoutException,
        SqliteException s => s.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED,
        _ => false,
    };

    /// <summary>
    /// The connection broke under the call before it did anything (a pooled connection left over from before a
    /// restart, or the server closing sessions as it shut down): the call may be run again on a fresh connection.
    /// </summary>
    public static bool IsBrokenConnection(Exception error) => error switch
    {
        PostgresException p => p.SqlState is "57P01" or "57P02" or "57P03" || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException n => n.InnerException is IOException or SocketException || (n.IsTransient && n.InnerException is not TimeoutException),
        _ => false,
    };
}
