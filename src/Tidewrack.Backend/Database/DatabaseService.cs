using System.Text;
using System.Text.Json.Nodes;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Api;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Database;

/// <summary>Values at paths: the access rule, the size limits, atomic writes and change signals.</summary>
public sealed class DatabaseService(IBackendStore store, ListenerHub changes)
{
    public const int MaxValueBytes = 1024 * 1024;
    public const int MaxDocumentBytes = 4 * 1024 * 1024;

    /// <summary>Checks the path's form and that it lies in the account's own record.</summary>
    public static DbPath Resolve(SignedIn who, string? pathText)
    {
        ArgumentNullException.ThrowIfNull(who);
        var path = DbPath.TryParse(pathText, out var error) ?? throw Errors.BadPath(error ?? "Bad path.");
        if (path.Segments[0] != AccountService.PlayersCollection || path.Segments[1] != who.Account.Id)
            throw Errors.ForbiddenPath();
        return path;
    }

    public async Task<string?> ReadAsync(DbPath path, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(path);
        var document = await store.ReadDocumentAsync(path.DocumentKey, cancellationToken).ConfigureAwait(false);
        return JsonTree.Get(document, path.Inner);
    }

    public async Task WriteAsync(DbPath path, JsonNode? value, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Segments.Count - 2 + Depth(value) > JsonTree.MaxDepth)
            throw Errors.BadPath($"Path and value together may nest at most {JsonTree.MaxDepth} levels deep.");
        // The owner is checked again inside the write: a deletion may have landed since the sign-in check.
        var written = await store.UpdateDocumentAsync(path.DocumentKey, document =>
        {
            string? after;
            try
            {
                after = JsonTree.Set(document, path.Inner, value);
            }
            catch (ArgumentException e)
            {
                throw Errors.BadPath(e.Message);
            }
            if (after is not null && Encoding.UTF8.GetByteCount(after) > MaxDocumentBytes)
                throw Errors.DocumentTooLarge(MaxDocumentBytes);
            return after;
        }, path.Segments[1], cancellationToken).ConfigureAwait(false);
        if (written == DocumentWrite.OwnerGone)
            throw Errors.InvalidToken();
        // A database that notes changes tells this instance as well, after the commit.
        if (written == DocumentWrite.Changed && !store.NotesChanges)
            changes.Publish(path.DocumentKey);
    }

    private static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 0,
    };
}
