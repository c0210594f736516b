/*
 * Starts the backend on a temporary data folder and reads Unix file modes back to check that only
 * the owner has access. One test also follows a password reset and searches the captured log for
 * its token; the other loosens the modes between two starts and expects the second start to
 * tighten them. Both are skipped away from Linux.
 */
using System.Collections.Concurrent;
using System.Runtime.Versioning;
using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>What the service leaves on disk and in its log is for its own user only, and a reset token is in neither log nor view of others.</summary>
[SupportedOSPlatform("linux")]
public sealed class SecretsOnDiskTests : IDisposable
{
    /// <summary>
    /// Octal 600 for files; PrivateFolder adds the execute bit, giving 700, because a folder can't
    /// be entered without it.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A skipped test never creates the folder, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public async Task The_data_folder_the_database_the_key_and_the_outbox_are_the_owners_alone_and_the_log_never_holds_a_reset_token()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "File modes are the owner's on Unix.");
        var links = new ConcurrentQueue<string>();
        var data = Path.Combine(_folder, "data");
        var log = new LogLines();
        await using (var host = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = data,
            Time = new ManualTime(),
            PasswordIterations = TestBackend.FastIterations,
            Logging = b => b.AddProvider(log),
            ShowResetLink = links.Enqueue,
        }))
        {
            using var client = new Tidewrack.Backend.Client.BackendClient(host.BaseAddress);
            await client.CreateAccountAsync("keeper@example.org", "secret-pass", "Keeper");
            await client.SetValueAsync($"players/{client.UserId}/token", "device");
            await client.RequestPasswordResetAsync("keeper@example.org");
            var until = DateTime.UtcNow.AddSeconds(20);
            // The link may arrive after the reset request has returned, so the test polls for up
            // to 20 seconds of real time; the host itself runs on ManualTime.
            while (links.IsEmpty && DateTime.UtcNow < until)
                await Task.Delay(20);

            var link = Assert.Single(links);
            // Takes all that follows the marker: a link ending in "#token=abc" gives "abc".
            var token = link[(link.IndexOf("#token=", StringComparison.Ordinal) + "#token=".Length)..];
            Assert.DoesNotContain(log.Lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains("#token=", StringComparison.Ordinal));
            // Shows that the log was really captured. With an empty log the check above would pass
            // without proving anything.
            Assert.Contains(log.Lines, l => l.Contains("outbox", StringComparison.Ordinal));

            Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
            Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, "outbox")));
            var mail = Assert.Single(Directory.GetFiles(Path.Combine(data, "outbox")));
            Assert.Equal(Private, File.GetUnixFileMode(mail));
            // The -wal and -shm files are SQLite's companions of an open database, so this must
            // run before the host is disposed. Pairing the name with the mode makes a failure say
            // which file is wrong.
            foreach (var file in new[] { "tidewrack.db", "tidewrack.db-wal", "tidewrack.db-shm", "ticket-key.pem" })
                Assert.Equal((file, Private), (file, File.GetUnixFileMode(Path.Combine(data, file))));
        }
    }

    [SkippableFact]
    public async Task Files_of_an_earlier_release_that_others_could_read_are_closed_at_start()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "File modes are the owner's on Unix.");
        var data = Path.Combine(_folder, "old");
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        Directory.CreateDirectory(data, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        Directory.CreateDirectory(Path.Combine(data, "outbox"));
        await File.WriteAllTextAsync(Path.Combine(data, "outbox", "old.eml"), "old mail");
        // Started and stopped only to leave a real database in the folder.
        await using (var first = await BackendHost.StartAsync(new BackendOptions { DataFolder = data, PasswordIterations = TestBackend.FastIterations, Logging = _ => { } }))
        {
        }
        // The modes are loosened after the first start, because that start may already have closed
        // them and the process umask can narrow modes given at creation. Files become 644 and
        // folders 745.
        foreach (var file in new[] { data, Path.Combine(data, "tidewrack.db"), Path.Combine(data, "outbox"), Path.Combine(data, "outbox", "old.eml") })
            File.SetUnixFileMode(file, Directory.Exists(file) ? open | UnixFileMode.UserExecute | UnixFileMode.OtherExecute : open);

        await using (var again = await BackendHost.StartAsync(new BackendOptions { DataFolder = data, PasswordIterations = TestBackend.FastIterations, Logging = _ => { } }))
        {
            // The new host only has to start: no request is sent before the modes are read.
            Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
            Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(data, "tidewrack.db")));
            Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, "outbox")));
            Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(data, "outbox", "old.eml")));
        }
    }
}
