/*
 * Starts three backends with separate data folders, two of them given the same ticket key file,
 * and verifies a room ticket from the first against the public keys of the others. The shared key
 * must accept the signature and the separate key must reject it.
 */
using System.Security.Cryptography;
using System.Text;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>Instances with data folders of their own sign room tickets with one key when they are told its file.</summary>
public sealed class SharedTicketKeyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_ticket_from_one_instance_passes_the_key_of_another_that_shares_the_key_file_and_not_of_one_that_does_not()
    {
        // The test creates neither this file nor its folder; that is left to the hosts. They start
        // one after another, so the second finds the key already there.
        var shared = Path.Combine(_folder, "keys", "tickets.pem");
        BackendOptions Options(string name, string? key) => new() { DataFolder = Path.Combine(_folder, name), TicketKeyFile = key, PasswordIterations = TestBackend.FastIterations, Logging = _ => { } };
        await using var first = await BackendHost.StartAsync(Options("first", shared));
        await using var second = await BackendHost.StartAsync(Options("second", shared));
        await using var alone = await BackendHost.StartAsync(Options("alone", null));
        using var client = new BackendClient(first.BaseAddress);
        await client.CreateAccountAsync("sailor@example.org", "secret-pass", "Sailor");
        var parts = (await client.RequestRoomTicketAsync()).Ticket.Split('.');

        // The signature covers the first part of the ticket as sent, in its encoded text, so it is
        // not decoded before the check. The signature bytes are r and s side by side, not DER.
        bool Passes(BackendHost host)
        {
            using var key = host.CreateTicketPublicKey();
            return key.VerifyData(Encoding.ASCII.GetBytes(parts[0]), Base64Url.TryDecode(parts[1])!, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }

        Assert.True(Passes(second));
        Assert.False(Passes(alone));
        // An instance told of a key file must not also write a key into its own data folder.
        Assert.False(File.Exists(Path.Combine(_folder, "first", "ticket-key.pem")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(shared));
    }
}
