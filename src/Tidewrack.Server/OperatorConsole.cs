/*
 * Reads operator commands line by line and answers them from the running room host, the shared
 * directory when there is one, and the database. The public RunAsync owns the loop: it splits a
 * line into a command and the rest, passes both to the private overload, reports expected failures
 * and flushes the output. Commands run one at a time, so a long backup delays the next command.
 * The loop ends at the end of the input or on cancellation, and "stop" reaches the rest of the
 * server through the delegate given to the constructor.
 */
using Tidewrack.Backend;
using Tidewrack.Backend.Storage;
using Tidewrack.Rooms.Directory.Postgres;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Server;

/// <summary>
/// Commands an operator types into the running server's standard input: the rooms and their players, closing a
/// room, every room server and room of the shared directory, a backup of the database into a new SQLite file,
/// stopping. Without a standard input it does nothing.
/// </summary>
internal sealed class OperatorConsole(RoomHost rooms, string database, TextReader input, TextWriter output, Action stop, PostgresRoomDirectory? directory = null)
{
    public const string Help = """
        Commands: rooms | players | close ROOM | directory | backup FILE | stop | help
        """;

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        // ReadLineAsync returns null at the end of the input, which ends the loop; that is also
        // how a missing standard input is handled.
        while (!cancellationToken.IsCancellationRequested && await input.ReadLineAsync(cancellationToken).ConfigureAwait(false) is { } line)
        {
            // At most two parts, so a name or path with spaces stays whole: "close Red Bay" gives
            // "close" and "Red Bay". A blank line gives no parts and is skipped.
            var words = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0)
                continue;
            try
            {
                await RunAsync(words[0], words.Length > 1 ? words[1] : null).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.Data.Common.DbException)
            {
                // These kinds of failure cost the operator one command, and the loop reads on.
                // Other exceptions leave the loop.
                await output.WriteLineAsync($"{words[0]} failed: {e.Message}").ConfigureAwait(false);
            }
            await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    private async Task RunAsync(string command, string? argument)
    {
        switch (command)
        {
            case "rooms":
                var list = await rooms.ListRoomsAsync().ConfigureAwait(false);
                if (list.Count == 0)
                    await output.WriteLineAsync("No rooms are open.").ConfigureAwait(false);
                foreach (var room in list)
                    await output.WriteLineAsync($"{room.Name}: {room.Players.Count}/{room.MaxPlayers} players, master {room.Master}{(room.HasPassword ? ", with a password" : "")}").ConfigureAwait(false);
                break;
            case "players":
                var open = await rooms.ListRoomsAsync().ConfigureAwait(false);
                // The first number counts connections and the second sums the players listed in
                // rooms, so they differ while someone is connected without being in a room.
                await output.WriteLineAsync($"{rooms.Stats.Connections} connected, {open.Sum(r => r.Players.Count)} in rooms").ConfigureAwait(false);
                foreach (var room in open)
                    await output.WriteLineAsync($"{room.Name}: {string.Join(", ", room.Players)}").ConfigureAwait(false);
                break;
            // Without a name the guard fails and the command falls through to the help text, as
            // "backup" without a file does.
            case "close" when argument is not null:
                await output.WriteLineAsync(await rooms.CloseRoomAsync(argument).ConfigureAwait(false)
                    ? $"Room '{argument}' closed; its players are back in the lobby."
                    : $"There is no room '{argument}'.").ConfigureAwait(false);
                break;
            // Must stand before the plain "directory" case, which uses the directory without a
            // null check.
            case "directory" when directory is null:
                await output.WriteLineAsync("This room server is alone: its rooms are in no shared directory.").ConfigureAwait(false);
                break;
            case "directory":
                // Servers and rooms come from two separate queries, so the counts in the server
                // lines may not match the room list that follows if something changes in between.
                foreach (var server in await directory.ListServersAsync().ConfigureAwait(false))
                    await output.WriteLineAsync($"Server {server.Id}{(server.Id == directory.Self.Id ? " (this one)" : "")} at {server.Address.Host}:{server.Address.Port}: {server.Rooms} rooms, {server.Players} players{(server.Full ? ", full" : "")}").ConfigureAwait(false);
                var listed = await directory.ListAllAsync().ConfigureAwait(false);
                if (listed.Count == 0)
                    await output.WriteLineAsync("No rooms are listed.").ConfigureAwait(false);
                foreach (var room in listed)
                    await output.WriteLineAsync($"{room.Name}: {room.Players}/{room.MaxPlayers} players on {room.ServerId}{(room.HasPassword ? ", with a password" : "")}").ConfigureAwait(false);
                break;
            case "backup" when argument is not null:
                // Tested before the stores are opened, because opening the target is what creates
                // the file. The target is built as a SqliteStore directly, so the argument is
                // taken as a file path and not as a "postgres:" value.
                if (File.Exists(argument))
                {
                    await output.WriteLineAsync($"{argument} exists already: a backup goes into a new file.").ConfigureAwait(false);
                    break;
                }
                // A second store over the same database; writes made while it copies may or may not be in the copy.
                await using (var source = BackendOptions.OpenStore(database))
                await using (var target = new SqliteStore(argument))
                {
                    // Both stores belong to this command and are disposed when the block ends, the
                    // target first, also when the copy throws.
                    var copied = await StoreCopy.CopyAsync(source, target).ConfigureAwait(false);
                    await output.WriteLineAsync($"Backed up to {argument}: {string.Join(", ", copied.Select(c => $"{c.Rows} {c.Table}"))}, every row checked.").ConfigureAwait(false);
                }
                break;
            case "stop":
                await output.WriteLineAsync("Stopping.").ConfigureAwait(false);
                // Only signals the stop; the delegate's owner does the shutting down. Program
                // passes the cancel method of the same source whose token this loop watches.
                stop();
                break;
            default:
                await output.WriteLineAsync(Help).ConfigureAwait(false);
                break;
        }
    }
}
