/*
 * Moves the rows of the five backend tables from one SQL store to another and checks the result.
 * CopyAsync prepares both stores, refuses a target with rows, copies the tables in one transaction
 * and, after the commit, compares them through VerifyAsync. The Tables list drives it all:
 * TableShape says which columns make up the key and which hold numbers, and the statements are
 * built from it. Both connections are used directly, without the stores' write gates or key locks.
 */
using System.Data.Common;
using System.Globalization;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// Copies everything one store keeps into another (SQLite to PostgreSQL, or back: a backup and its restore),
/// then reads every row back from the target and compares it with the source's. It refuses a target that holds
/// anything already, so nothing there is mixed or overwritten. Run it with the services stopped.
/// </summary>
public static class StoreCopy
{
    /// <summary>
    /// Must name every column of StoreSchema. One left out here is neither copied nor missed by the
    /// check, since both read this list. The first array is the primary key, by which VerifyAsync
    /// finds a row again.
    /// </summary>
    private static readonly TableShape[] Tables =
    [
        new("accounts", ["id"], ["email", "email_key", "password_hash", "display_name", "device_key", "created_at"]),
        new("sessions", ["id"], ["account_id", "token_hash", "token_expires", "refresh_hash", "refresh_expires", "previous_refresh_hash"]),
        new("one_time", ["hash", "kind"], ["subject", "expires"]),
        new("throttles", ["key"], ["window_start", "failures", "locked_until"]),
        new("documents", ["key"], ["json"]),
    ];

    /// <summary>Rows copied per table, in the order copied.</summary>
    public static async Task<IReadOnlyList<(string Table, long Rows)>> CopyAsync(SqlBackendStore source, SqlBackendStore target, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        // Set-up also changes the source: an older one gets the previous_refresh_hash column,
        // which the SELECT below names.
        await source.InitializeAsync(cancellationToken).ConfigureAwait(false);
        await target.InitializeAsync(cancellationToken).ConfigureAwait(false);
        await using var from = await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var to = await target.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        foreach (var table in Tables)
        {
            // All tables are checked before the first insert, so a refusal leaves the target's
            // rows as they were.
            if (await CountAsync(to, table, cancellationToken).ConfigureAwait(false) > 0)
                throw new InvalidOperationException($"The target already holds {table.Name}: copy only into an empty database.");
        }

        var copied = new List<(string, long)>();
        // One transaction for all tables: a failure part way leaves the target empty and ready for
        // another try. The block ends it before the check, which reads over the same connection
        // without a transaction.
        await using (var transaction = await to.BeginTransactionAsync(cancellationToken).ConfigureAwait(false))
        {
            foreach (var table in Tables)
                copied.Add((table.Name, await CopyTableAsync(from, to, transaction, table, cancellationToken).ConfigureAwait(false)));
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        // Reads the committed rows. A difference throws, but the copied rows stay, so another run
        // needs an emptied target.
        foreach (var table in Tables)
            await VerifyAsync(from, to, table, cancellationToken).ConfigureAwait(false);
        return copied;
    }

    private static async Task<long> CopyTableAsync(DbConnection from, DbConnection to, DbTransaction transaction, TableShape table, CancellationToken cancellationToken)
    {
        await using var read = from.CreateCommand();
        read.CommandText = $"SELECT {string.Join(", ", table.Columns)} FROM {table.Name}";
        await using var rows = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = to.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = $"INSERT INTO {table.Name} ({string.Join(", ", table.Columns)}) VALUES ({string.Join(", ", table.Columns.Select((_, i) => "@p" + i.ToString(CultureInfo.InvariantCulture)))})";
        // The Select also adds each parameter to the command, so ToArray must run it exactly once;
        // a lazy sequence would add them again each time it was walked.
        var parameters = table.Columns.Select((_, i) =>
        {
            var p = insert.CreateParameter();
            p.ParameterName = "@p" + i.ToString(CultureInfo.InvariantCulture);
            insert.Parameters.Add(p);
            return p;
        }).ToArray();
        long count = 0;
        while (await rows.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // The same parameters are refilled for each row, in the order of Columns, which is
            // also the order of the SELECT.
            for (var i = 0; i < parameters.Length; i++)
                parameters[i].Value = rows.IsDBNull(i) ? DBNull.Value : table.IsText(i) ? rows.GetString(i) : rows.GetInt64(i);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            count++;
        }
        return count;
    }

    /// <summary>Every source row is in the target with the same values, and the target has no other rows.</summary>
    private static async Task VerifyAsync(DbConnection from, DbConnection to, TableShape table, CancellationToken cancellationToken)
    {
        // Equal counts, plus a match by unique key for each source row, prove that the target has
        // no extra rows. The count alone would miss a changed value.
        var expected = await CountAsync(from, table, cancellationToken).ConfigureAwait(false);
        var found = await CountAsync(to, table, cancellationToken).ConfigureAwait(false);
        if (expected != found)
            throw new InvalidOperationException($"{table.Name}: {expected} rows in the source, {found} in the target.");
        await using var read = from.CreateCommand();
        read.CommandText = $"SELECT {string.Join(", ", table.Columns)} FROM {table.Name}";
        await using var rows = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var look = to.CreateCommand();
        look.CommandText = $"SELECT {string.Join(", ", table.Columns)} FROM {table.Name} WHERE {string.Join(" AND ", table.Key.Select((k, i) => $"{k} = @k{i.ToString(CultureInfo.InvariantCulture)}"))}";
        var keys = table.Key.Select((_, i) =>
        {
            var p = look.CreateParameter();
            p.ParameterName = "@k" + i.ToString(CultureInfo.InvariantCulture);
            look.Parameters.Add(p);
            return p;
        }).ToArray();
        while (await rows.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var source = Values(rows, table);
            // Key columns come first in Columns, so the first values of the row are the key: for
            // one_time, source[0] is the hash and source[1] the kind.
            for (var i = 0; i < keys.Length; i++)
                keys[i].Value = source[i]!;
            // Disposed at the end of each pass, so that the same command can run again for the
            // next row.
            await using var match = await look.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await match.ReadAsync(cancellationToken).ConfigureAwait(false) || !source.SequenceEqual(Values(match, table)))
                throw new InvalidOperationException($"{table.Name}: the row {string.Join("/", source.Take(keys.Length))} differs in the target.");
        }
    }

    /// <summary>
    /// Reads numbers as long on both sides. The databases' own types could differ, and a boxed int
    /// 1 doesn't equal a boxed long 1, so equal rows would seem different.
    /// </summary>
    private static object?[] Values(DbDataReader row, TableShape table) =>
        [.. table.Columns.Select((_, i) => row.IsDBNull(i) ? null : table.IsText(i) ? (object)row.GetString(i) : row.GetInt64(i))];

    private static async Task<long> CountAsync(DbConnection connection, TableShape table, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table.Name;
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    private sealed record TableShape(string Name, string[] Key, string[] Rest)
    {
        /// <summary>
        /// Key before Rest is relied on by VerifyAsync, which takes the key values from the front.
        /// </summary>
        public string[] Columns { get; } = [.. Key, .. Rest];

        /// <summary>
        /// Matched by column name alone, for all tables. A new number column must be added here, or
        /// it is read as text.
        /// </summary>
        private static readonly HashSet<string> Numbers = new(StringComparer.Ordinal)
        {
            "created_at", "token_expires", "refresh_expires", "kind", "expires", "window_start", "failures", "locked_until",
        };

        /// <summary>
        /// For sessions, column 3 is token_expires, so the answer is false and GetInt64 is used.
        /// </summary>
        public bool IsText(int column) => !Numbers.Contains(Columns[column]);
    }
}
