/*
 * Tests the encrypted store, the device key and the device id against real files. Each test works
 * in a temporary folder of its own, named by a new GUID and deleted by Dispose, so no state passes
 * between tests. Most write through one instance and then open another on the same folder, which
 * shows that the value came from disk and not from memory. The store and the device key keep their
 * files in the same subfolder, EncryptedFileStore.FolderName.
 */
using System.Text;
using Tidewrack.Game.Platform;

namespace Tidewrack.Game.Tests.Platform;

public sealed class PlatformStandInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would be the case if a test failed
        // before writing anything.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_encrypted_file_keeps_values_across_opens_without_any_in_clear()
    {
        // The block closes the first store before the second opens the same files.
        await using (var store = EncryptedFileStore.Open(_folder))
        {
            store.Set("pData", "Kx7-remembered-password");
            store.Set("other", "value");
            store.Delete("other");
            await store.FlushAsync();
        }
        await using var again = EncryptedFileStore.Open(_folder);
        Assert.Equal("Kx7-remembered-password", again.Get("pData"));
        Assert.False(again.Has("other"));
        // Searches every file under the folder. The password is plain ASCII, so if it were stored
        // in clear it would survive the UTF-8 decoding unchanged, whatever bytes surround it.
        foreach (var file in Directory.GetFiles(_folder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("Kx7-remembered-password", Encoding.UTF8.GetString(await File.ReadAllBytesAsync(file)), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_key_the_credentials_and_the_device_key_are_readable_by_the_owner_only()
    {
        await using (var store = EncryptedFileStore.Open(_folder))
        {
            store.Set("pData", "secret-pass");
            await store.FlushAsync();
        }
        using (var device = new DeviceGameService(_folder))
        {
            device.Activate();
            Assert.True(await device.AuthenticateAsync());
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var secrets = Path.Combine(_folder, EncryptedFileStore.FolderName);
        // The folder needs the execute bit as well, since without it the owner could not reach the
        // files inside; that makes 700 for the folder and 600 for the files.
        Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(secrets));
        foreach (var name in new[] { EncryptedFileStore.KeyFileName, EncryptedFileStore.DataFileName, DeviceGameService.KeyFileName })
            Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(secrets, name)));
    }

    [Fact]
    public async Task A_credentials_file_that_does_not_decrypt_is_set_aside_and_the_store_starts_empty()
    {
        await using (var store = EncryptedFileStore.Open(_folder))
        {
            store.Set("pData", "secret-pass");
            await store.FlushAsync();
        }
        var data = Path.Combine(_folder, EncryptedFileStore.FolderName, EncryptedFileStore.DataFileName);
        var bytes = await File.ReadAllBytesAsync(data);
        // Changes the last byte and keeps the length. XOR with a non-zero value always alters the
        // byte, so the damage does not depend on what was there.
        bytes[^1] ^= 0x55;
        await File.WriteAllBytesAsync(data, bytes);

        await using var again = EncryptedFileStore.Open(_folder);
        // Opening must not throw: the value is gone, OpenProblem tells why, and the damaged file
        // is kept under a new name, leaving the store usable.
        Assert.Null(again.Get("pData"));
        Assert.NotNull(again.OpenProblem);
        Assert.True(File.Exists(data + ".unreadable"));
        again.Set("pData", "fresh");
        await again.FlushAsync();
        // The second store is still open at this point, so the third can read the value only
        // because FlushAsync wrote it.
        await using var third = EncryptedFileStore.Open(_folder);
        Assert.Equal("fresh", third.Get("pData"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        var first = DeviceIdentity.LoadOrCreate(_folder);
        Assert.Equal(32, first.Length);
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(_folder));
        // Another folder gives another id, so the id belongs to the folder's stored data and not
        // to the machine alone.
        Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(Path.Combine(_folder, "other")));
    }

    [Fact]
    public async Task The_device_key_is_kept_so_the_same_device_proves_the_same_key()
    {
        string first;
        using (var device = new DeviceGameService(_folder))
        {
            // Before Activate, authentication answers false and does not throw.
            Assert.False(await device.AuthenticateAsync());
            device.Activate();
            Assert.True(await device.AuthenticateAsync());
            first = await File.ReadAllTextAsync(Path.Combine(_folder, EncryptedFileStore.FolderName, DeviceGameService.KeyFileName));
        }
        using var again = new DeviceGameService(_folder);
        again.Activate();
        Assert.True(await again.AuthenticateAsync());
        // Comparing the whole file shows that the second service took up the existing key and did
        // not write a new one.
        Assert.Equal(first, await File.ReadAllTextAsync(Path.Combine(_folder, EncryptedFileStore.FolderName, DeviceGameService.KeyFileName)));
    }
}
