/*
 * Opens two SQLite stores in one folder, writes through both and disposes one. The process's own
 * file descriptors then show whether each database file is still held open, which the store's API
 * could not tell.
 */
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Tests.Storage;

/// <summary>Several stores live in one process: closing one must leave the others' connections alone.</summary>
public sealed class SqlitePoolTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since a skipped test ends before any store is made.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public async Task Disposing_one_store_closes_its_own_file_and_keeps_the_pooled_connections_of_another()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Open files are read from /proc.");
        var closing = new SqliteStore(Path.Combine(_folder, "closing.db"));
        await using var staying = new SqliteStore(Path.Combine(_folder, "staying.db"));
        await closing.InitializeAsync();
        await staying.InitializeAsync();
        await closing.UpdateDocumentAsync("players/a", _ => "{}");
        await staying.UpdateDocumentAsync("players/b", _ => "{}");
        // Proves that IsOpen can see an open database; without this, the False result below could
        // mean merely that the lookup never matches.
        Assert.True(IsOpen(staying.DatabaseFile));

        await closing.DisposeAsync();

        Assert.False(IsOpen(closing.DatabaseFile));
        Assert.True(IsOpen(staying.DatabaseFile));
        Assert.Equal("{}", await staying.ReadDocumentAsync("players/b"));
    }

    private static bool IsOpen(string file) =>
        Directory.EnumerateFiles("/proc/self/fd").Any(fd =>
        {
            // A descriptor can close between being listed and being read, so a link that fails to
            // resolve counts as no match.
            try
            {
                return new FileInfo(fd).LinkTarget == file;
            }
            catch (IOException)
            {
                return false;
            }
        });
}
