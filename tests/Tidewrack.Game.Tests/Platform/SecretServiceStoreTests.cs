/*
 * Checks the keyring-backed store against a live Secret Service. Each test opens its stores
 * through OpenAsync, which skips the test when none can be opened, and judges what was kept by
 * opening another store on the same folder. Writes are flushed before a second store looks for
 * them, and each test deletes its value at the end.
 */
using Tidewrack.Game.Platform;

namespace Tidewrack.Game.Tests.Platform;

/// <summary>Runs where the desktop's Secret Service answers on the session bus; skipped elsewhere.</summary>
public sealed class SecretServiceStoreTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    private async Task<SecretServiceStore> OpenAsync(string? folder = null)
    {
        var store = await SecretServiceStore.TryOpenAsync(folder ?? _folder, TimeSpan.FromSeconds(5));
        Skip.If(store is null, "No unlocked Secret Service answers on the session bus.");
        return store!;
    }

    [SkippableFact]
    public async Task A_value_kept_in_the_keyring_is_there_after_reopening_and_gone_after_deleting()
    {
        await using (var store = await OpenAsync())
        {
            store.Set("pData", "keyring-secret");
            await store.FlushAsync();
            Assert.Null(store.LastError);
        }
        await using (var again = await OpenAsync())
        {
            Assert.Equal("keyring-secret", again.Get("pData"));
            again.Delete("pData");
            await again.FlushAsync();
        }
        await using var third = await OpenAsync();
        Assert.False(third.Has("pData"));
    }

    [SkippableFact]
    public async Task Games_with_different_data_folders_keep_separate_values()
    {
        await using var one = await OpenAsync();
        await using var other = await OpenAsync(_folder + "-other");
        one.Set("pData", "first");
        await one.FlushAsync();
        // Opened after the flush, so a value leaking from the first folder would show here.
        await using var otherAgain = await OpenAsync(_folder + "-other");
        Assert.False(otherAgain.Has("pData"));
        one.Delete("pData");
        await one.FlushAsync();
    }
}
