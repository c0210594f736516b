/*
 * Fills an embedded database through a running backend, moves it to PostgreSQL by running the
 * server's migrate command as a child process, and then signs in against a backend on the copy.
 * The embedded host is stopped before the move. RunServerAsync returns the exit code with the
 * printed text, and ProveAsync makes the device proof needed on both sides of the move.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Server;

/// <summary>Moving the game's own embedded database into PostgreSQL with the server's migrate command.</summary>
public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// Compared as exact text after the move, so key order and spacing must survive as well as the
    /// values.
    /// </summary>
    private const string Record = """{"nickname":"Keeper","token":"device-1","dataTime":"","map":{"name":"Raft","builds":[1,2,3]},"inventory":{"level":4}}""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact(Timeout = 180_000)]
    public async Task The_embedded_database_moves_to_PostgreSQL_checked_row_by_row_and_the_game_signs_in_against_the_copy()
    {
        await using var target = await TestDatabase.CreateAsync(StoreKind.Postgres);
        // The same key signs before and after the move; the copied account can be found again only
        // with it.
        using var device = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string uid, deviceUid;
        // What the game's embedded service leaves in its data folder.
        await using (var embedded = await BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, PasswordIterations = TestBackend.FastIterations, Logging = _ => { } }))
        {
            using var game = new BackendClient(embedded.BaseAddress);
            await game.CreateAccountAsync("keeper@example.org", "secret-pass", "Keeper");
            uid = game.UserId!;
            await game.SetRawJsonAsync($"players/{uid}", Record);
            await game.RefreshAsync();
            await Assert.ThrowsAsync<BackendException>(() => game.SignInAsync("keeper@example.org", "wrong-pass"));
            await game.SignInAsync("keeper@example.org", "secret-pass");
            // Signing in with an unknown device makes a second account, named Deckhand. That gives
            // the 2 accounts expected below, while only the keeper has a document.
            deviceUid = (await game.SignInWithDeviceAsync(await ProveAsync(game, device), "Deckhand")).Uid;
        }

        var (moved, said) = await RunServerAsync("migrate", "--from", Path.Combine(_folder, "tidewrack.db"), "--to", target.Database!);
        // The output serves as the failure message, so a failed move shows what the command
        // printed.
        Assert.True(moved == 0, said);
        Assert.Contains("accounts: 2 rows copied and checked", said, StringComparison.Ordinal);
        Assert.Contains("documents: 1 rows copied and checked", said, StringComparison.Ordinal);

        await using (var server = await BackendHost.StartAsync(TestBackend.Options(target, TimeProvider.System, new LogLines())))
        {
            using var game = new BackendClient(server.BaseAddress);
            var session = await game.SignInAsync("keeper@example.org", "secret-pass");
            Assert.Equal(uid, session.Uid);
            Assert.Equal(Record, await game.GetRawJsonAsync($"players/{uid}"));
            // No name is passed this time: the device must be recognised from the copied data and
            // get its earlier id.
            Assert.Equal(deviceUid, (await game.SignInWithDeviceAsync(await ProveAsync(game, device))).Uid);
        }

        // The target now holds rows, so a second run must stop with exit code 1 instead of writing
        // over them or beside them.
        var (again, refusal) = await RunServerAsync("migrate", "--from", Path.Combine(_folder, "tidewrack.db"), "--to", target.Database!);
        Assert.Equal(1, again);
        Assert.Contains("empty database", refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asks for a challenge for this public key and signs it with the private one. A new challenge
    /// is requested on each call, so a proof is not carried from one server to the other.
    /// </summary>
    private static async Task<DeviceProof> ProveAsync(BackendClient client, ECDsa device)
    {
        var publicKey = Base64Url.Encode(device.ExportSubjectPublicKeyInfo());
        var challenge = await client.RequestDeviceChallengeAsync(publicKey);
        return new DeviceProof(publicKey, challenge, Base64Url.Encode(device.SignData(DeviceProof.SignedBytes(challenge), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)));
    }

    private static async Task<(int Exit, string Output)> RunServerAsync(params string[] args)
    {
        // Redirecting the output requires UseShellExecute to be false. ArgumentList passes each
        // argument whole, so a path with spaces needs no quoting.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidewrack.Server.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. If reading began only after the exit, a
        // full pipe could block the child and the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // This wait gives up after 120 seconds, before the 180 seconds allowed for the whole test.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        return (process.ExitCode, await output + await errors);
    }
}
