/*
 * Parses one store command from the command line, opens the two databases it names and has
 * StoreCopy copy and check the rows. Program asks IsCommand first and, when it says yes, returns
 * the result of RunAsync as the exit code without starting any service. The three commands differ
 * only in their option names and checks, since each comes down to a source and a target. The code
 * is 0 after a copy, 1 when the copy fails and 2 for wrong arguments.
 */
using Tidewrack.Backend;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Server;

/// <summary>
/// The server's store commands, run with the server stopped: "migrate" moves a database into another (the embedded
/// SQLite file into PostgreSQL), "backup" copies one into a new SQLite file, "restore" copies such a file back into
/// an empty database. Each checks every row in the target against the source afterwards.
/// </summary>
internal static class CopyCommand
{
    public const string Usage = """
        Store commands (stop the server first; the target must be empty):
          migrate --from DATABASE --to DATABASE   copy every account, session, throttle and record
          backup --database DATABASE --to FILE    copy into a new SQLite file
          restore --from FILE --database DATABASE copy a backup into an empty database
        DATABASE is a SQLite file or "postgres:" and a connection string, as --database takes it.
        """;

    /// <summary>
    /// The "or" patterns belong to the one "is" test, so an empty argument list is answered by the
    /// count and args[0] is not read.
    /// </summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "migrate" or "backup" or "restore";

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        string? from = null, to = null;
        try
        {
            for (var i = 1; i < args.Count; i++)
            {
                var name = args[i];
                // Taking the value moves the index on, so the loop's own step lands on the next
                // option name.
                var value = i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
                // The same option can mean either end: "backup --database a.db --to b.db" reads
                // a.db, while "restore --from b.db --database a.db" writes it. An option of
                // another command falls to the default and is refused.
                switch ((args[0], name))
                {
                    case ("migrate" or "restore", "--from"):
                    case ("backup", "--database"):
                        from = value;
                        break;
                    case ("migrate" or "backup", "--to"):
                    case ("restore", "--database"):
                        to = value;
                        break;
                    default:
                        throw new ArgumentException($"Unknown option '{name}' for {args[0]}.");
                }
            }
            if (from is null || to is null)
                throw new ArgumentException($"{args[0]} needs both where from and where to.");
            if (args[0] == "backup" && File.Exists(to))
                throw new ArgumentException($"{to} exists already: a backup goes into a new file.");
            // These checks come before either store is opened, so a refused command touches
            // neither database. A PostgreSQL source has no file to look for.
            if (!BackendOptions.IsPostgres(from, out _) && !File.Exists(from))
                throw new ArgumentException($"There is no database file {from}.");
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message + Environment.NewLine + Usage).ConfigureAwait(false);
            return 2;
        }

        await using var source = BackendOptions.OpenStore(from);
        await using var target = BackendOptions.OpenStore(to);
        try
        {
            var copied = await StoreCopy.CopyAsync(source, target).ConfigureAwait(false);
            foreach (var (table, rows) in copied)
                Console.WriteLine($"{table}: {rows} rows copied and checked");
            Console.WriteLine("Done. Give the servers using the copy the same ticket-key.pem as before.");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            await Console.Error.WriteLineAsync("Nothing was copied: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }
}
