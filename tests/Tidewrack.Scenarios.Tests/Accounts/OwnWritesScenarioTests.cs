using System.Text.Json;
using System.Text.RegularExpressions;
using Tidewrack.Game.Account;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Accounts;

/// <summary>
/// A game always reads its own writes: a save slow to land (held back on its way to the service) is waited for by
/// the read-ahead that follows it, and saves of one record land in the order they were made.
/// </summary>
public sealed partial class OwnWritesScenarioTests : IAsyncDisposable
{
    private const string Email = "bosun@example.org";
    private const string Password = "tar-and-rope";
    private ScenarioBackend _backend = null!;
    private GamePeer _game = null!;
    private HeldWrites _writes = null!;
    private string _uid = "";

    private async Task StartAsync(string heldPathEnd, int held = 1)
    {
        _backend = await ScenarioBackend.StartAsync();
        _writes = new HeldWrites(heldPathEnd, held);
        _game = await GamePeer.StartAsync(_backend, Path.Combine(_backend.Folder, "deck"), "deck", http: _writes);
        _game.LoadAuthorization();
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.dependencyStatus == DependencyStatus.Available));
        var registration = _game.Manager.RegistrationAccount(Email, Password, "Bosun");
        await _game.RunUntilDoneAsync(registration);
        Assert.True(registration.IsCompletedSuccessfully, _game.Manager.lastFailure);
        _ = _game.Manager.LoginAccount(Email, Password, remember: false);
        await _game.RunUntilSceneAsync(AccountManager.LobbyScene);
        _uid = _game.Manager.AuthId;
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.loadedMap is not null && _game.Manager.loadedInventory is not null));
    }

    public async ValueTask DisposeAsync()
    {
        _writes?.Release();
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

    private static string Raft(string name) => WorldRecordJson.Write(new Data { name = name, builds = [new Info { name = "Floor", position = [0f, 0f, 2f] }] });

    [Theory]
    [InlineData("map")]
    [InlineData("inventory")]
    public async Task A_read_ahead_started_while_a_save_is_still_on_its_way_waits_for_it_and_holds_the_saved_record(string record)
    {
        await StartAsync("/" + record);
        var map = record == "map";
        var saved = map ? Raft("Leaving the room") : """{"logs":3}""";
        DatabaseSnapshot? Held() => map ? _game.Manager.loadedMap : _game.Manager.loadedInventory;

        // Leaving a room saves; the next lobby join reads the record ahead.
        _game.Act(() =>
        {
            if (map)
            {
                _game.Manager.SaveMapJson(_uid, saved);
                _ = _game.Manager.LoadMapJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default);
            }
            else
            {
                _game.Manager.SaveInventoryJson(_uid, saved);
                _ = _game.Manager.LoadInventoryJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default);
            }
        });
        Assert.True(await _game.RunUntilAsync(() => _writes.Held == 1));
        await _game.RunUntilAsync(() => false, seconds: 0.5);
        // Nothing older than the save is held meanwhile (the game scene would rebuild it and save it over the new one):
        // what is held is what was saved.
        Assert.Equal(saved, Held()?.RawJson);

        _writes.Release();
        Assert.True(await _game.RunUntilAsync(() => Held() is not null), "The read-ahead never completed.");
        Assert.Equal(saved, Held()!.RawJson);
    }

    [Fact]
    public async Task Two_saves_of_the_world_land_in_the_order_they_were_made_even_when_the_first_is_slow()
    {
        await StartAsync("/map");
        _game.Act(() =>
        {
            _game.Manager.SaveMapJson(_uid, Raft("first"));
            _game.Manager.SaveMapJson(_uid, Raft("second"));
        });
        Assert.True(await _game.RunUntilAsync(() => _writes.Held == 1));
        await _game.RunUntilAsync(() => false, seconds: 0.5);

        _writes.Release();
        Assert.True(await _game.RunUntilAsync(() => _writes.Landed == 2), "The saves did not land.");
        Assert.Equal(Raft("second"), await _game.Platform.Service.GetRawJsonAsync(AccountManager.MapPath(_uid)));
    }

    [Fact]
    public async Task A_room_name_written_below_the_record_renames_the_held_record_at_once_and_the_next_read_agrees()
    {
        await StartAsync("/name");
        _game.Act(() => _game.Manager.SaveMapJson(_uid, Raft("old name")));
        var written = _game.Manager.loadedMap;
        _game.Act(() => _ = _game.Manager.LoadMapJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default));
        Assert.True(await _game.RunUntilAsync(() => !ReferenceEquals(_game.Manager.loadedMap, written)), "the read after the save did not complete");

        Task<Data> load = null!;
        _game.Act(() =>
        {
            _game.Manager.SaveRoomName(_uid, "new name");
            load = _game.Manager.LoadMap(_uid);
        });
        Assert.True(load.IsCompletedSuccessfully);
        var renamed = await load;
        Assert.Equal(("new name", 1), (renamed.name, renamed.builds.Count));
        Assert.True(await _game.RunUntilAsync(() => _writes.Held == 1));
        var renamedHeld = _game.Manager.loadedMap;

        // The read the load started waits for the name and brings the same text the game already held.
        _writes.Release();
        Assert.True(await _game.RunUntilAsync(() => !ReferenceEquals(_game.Manager.loadedMap, renamedHeld)), "the read after the name did not complete");
        Assert.Equal(renamedHeld!.RawJson, _game.Manager.loadedMap!.RawJson);
        Assert.Equal(renamedHeld.RawJson, await _game.Platform.Service.GetRawJsonAsync(AccountManager.MapPath(_uid)));
    }

    [Fact]
    public async Task After_a_world_save_the_next_load_hands_back_the_saved_world_without_waiting_for_a_read()
    {
        await StartAsync("/never-held");
        _game.Act(() => _game.Manager.SaveMapJson(_uid, Raft("after the game")));

        // The lobby joined right after a game: its load must not fail, or it offers "default [N]" and Create renames the raft.
        Task<Data> load = null!;
        _game.Act(() => load = _game.Manager.LoadMap(_uid));
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.InnerException?.Message);
        Assert.Equal("after the game", (await load).name);
    }

    [Fact]
    public async Task A_save_the_service_refuses_leaves_the_record_as_stored_and_the_held_one_comes_back_to_it()
    {
        await StartAsync("/never-held");
        _game.Act(() => _game.Manager.SaveMapJson(_uid, Raft("kept")));
        _game.Act(() => _ = _game.Manager.LoadMapJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default));
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.loadedMap?.RawJson == Raft("kept")));

        // Too deep for the service: refused.
        _game.Act(() => _game.Manager.SaveMapJson(_uid, new string('[', 60) + new string(']', 60)));
        Assert.True(await _game.RunUntilAsync(() => _game.Runtime.Log.Contains("Writing " + AccountManager.MapPath(_uid) + " failed")));
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.loadedMap is { RawJson: not null }), "the record was not read again");
        Assert.Equal(Raft("kept"), _game.Manager.loadedMap!.RawJson);
    }

    [Fact]
    public async Task A_new_players_record_slow_to_land_after_sign_up_keeps_the_first_sign_in_in_the_lobby_with_its_token()
    {
        _backend = await ScenarioBackend.StartAsync();
        _writes = new HeldWrites(path => WholePlayerRecord().IsMatch(path));
        _game = await GamePeer.StartAsync(_backend, Path.Combine(_backend.Folder, "deck"), "deck", http: _writes);
        _game.LoadAuthorization();
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.dependencyStatus == DependencyStatus.Available));
        var registration = _game.Manager.RegistrationAccount(Email, Password, "Bosun");
        await _game.RunUntilDoneAsync(registration);
        Assert.True(await _game.RunUntilAsync(() => _writes.Held == 1), "the new player's record was not written");

        // Signed in at once, while the record (its token empty) is still on its way.
        _ = _game.Manager.LoginAccount(Email, Password, remember: false);
        await _game.RunForAsync(0.5);
        _writes.Release();
        await _game.RunUntilSceneAsync(AccountManager.LobbyScene);
        var uid = _game.Manager.AuthId;
        Assert.True(await _game.RunUntilAsync(() => _writes.Landed == 1), "the record did not land");
        await _game.RunForAsync(1);

        // Not taken for a sign-in on another device: the token stored is this device's.
        Assert.Equal(AccountManager.LobbyScene, _game.Scene);
        Assert.Equal(JsonSerializer.Serialize(_game.Platform.DeviceId), await _game.Platform.Service.GetRawJsonAsync($"players/{uid}/token"));
    }

    /// <summary>The whole record of a player (players/uid), not a value below it.</summary>
    [GeneratedRegex("/players/[^/]+$")]
    private static partial Regex WholePlayerRecord();
}
