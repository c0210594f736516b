/*
 * Drives a signed-in game against a real backend while a handler in its HTTP path refuses a chosen
 * number of inventory writes. Each test calls StartAsync first with that number, then saves, runs
 * frames until the game has counted a refusal, and finally compares the text stored by the service
 * with the record expected to win. The level of the record is what tells one save from another.
 */
using Tidewrack.Game.Account;
using Tidewrack.Game.Inventory;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Accounts;

/// <summary>A save of the inventory the service does not take is sent again, and the game reads back its own save meanwhile.</summary>
public sealed class InventorySaveScenarioTests : IAsyncDisposable
{
    private const string Email = "cooper@example.org";
    private const string Password = "hoops-and-staves";
    private ScenarioBackend _backend = null!;
    private GamePeer _game = null!;
    private RefusedWrites _writes = null!;
    private string _uid = "";

    /// <summary>
    /// Called from the test body because the number of refusals differs per test. On return the
    /// player is in the lobby, _uid is set and the first inventory read has completed, so that read
    /// cannot be mistaken for a later one.
    /// </summary>
    private async Task StartAsync(int refused)
    {
        _backend = await ScenarioBackend.StartAsync();
        _writes = new RefusedWrites("/inventory", refused);
        _game = await GamePeer.StartAsync(_backend, Path.Combine(_backend.Folder, "deck"), "deck", http: _writes);
        _game.LoadAuthorization();
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.dependencyStatus == DependencyStatus.Available));
        var registration = _game.Manager.RegistrationAccount(Email, Password, "Cooper");
        await _game.RunUntilDoneAsync(registration);
        Assert.True(registration.IsCompletedSuccessfully, _game.Manager.lastFailure);
        // Not awaited: the login needs frames to go on, and reaching the lobby scene is the proof
        // that it succeeded.
        _ = _game.Manager.LoginAccount(Email, Password, remember: false);
        await _game.RunUntilSceneAsync(AccountManager.LobbyScene);
        _uid = _game.Manager.AuthId;
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.loadedInventory is not null));
    }

    /// <summary>
    /// StartAsync can fail halfway, so each field may still be null here. The game goes first,
    /// while the backend it talks to and the handler it sends through still exist.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_game is not null)
        {
            await _game.DisposeAsync();
        }
        if (_backend is not null)
        {
            await _backend.DisposeAsync();
        }
        _writes?.Dispose();
    }

    private static InventoryData Record(int level) => new() { level = level, db_items = [new ItemData { slot_id = 0, item_id = 82, item_count = 1, item_deterioration = 100f }] };

    private Task<string?> StoredAsync() => _game.Platform.Service.GetRawJsonAsync(AccountManager.InventoryPath(_uid));

    [Fact]
    public async Task A_refused_save_is_sent_again_until_it_lands_and_is_what_the_game_reads_meanwhile()
    {
        await StartAsync(refused: 2);

        _game.Act(() => _game.Manager.SaveInventory(_uid, Record(4)));
        // With two refusals set up, a count of 1 is the moment between the first refusal and the
        // second: the save has failed but is still pending.
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.FailedInventorySaves(_uid) == 1), "The refusal was not noticed.");
        // A read started now brings the service's old value; the game still holds its own save.
        _game.Act(() => _ = _game.Manager.LoadInventoryJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default));
        // The service has stored no inventory yet, so level 4 can only come from the save the game
        // is holding.
        Assert.Equal(4, (await _game.Manager.LoadInventory(_uid)).level);
        Assert.True(_game.Manager.HasPendingWrites);

        Assert.True(await _game.RunUntilAsync(() => _game.Manager.FailedInventorySaves(_uid) == 0 && !_game.Manager.HasPendingWrites, seconds: 30), "The save never landed.");
        // Exactly two writes were refused, so the third attempt is the one that landed.
        Assert.Equal(2, _writes.Refused);
        Assert.Equal(InventoryRecordJson.Write(Record(4)), await StoredAsync());
    }

    [Fact]
    public async Task A_newer_save_replaces_a_refused_one_so_the_older_never_lands_over_it()
    {
        await StartAsync(refused: 1);

        _game.Act(() => _game.Manager.SaveInventory(_uid, Record(2)));
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.FailedInventorySaves(_uid) == 1));
        _game.Act(() => _game.Manager.SaveInventory(_uid, Record(3)));
        Assert.True(await _game.RunUntilAsync(() => !_game.Manager.HasPendingWrites, seconds: 30));
        // The condition is never true, so this just runs frames for the given time. A leftover
        // retry of level 2 would land in it and show up in the comparison below.
        await _game.RunUntilAsync(() => false, seconds: 3);

        Assert.Equal(InventoryRecordJson.Write(Record(3)), await StoredAsync());
    }
}
