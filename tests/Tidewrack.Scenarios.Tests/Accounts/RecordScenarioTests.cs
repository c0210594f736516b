/*
 * Follows a player's world record from the game to the service and back. Before each test
 * InitializeAsync signs in a new account under a fixed clock and waits for the first read-ahead,
 * so all tests start in the lobby with nothing stored. The tests then save through the manager,
 * poll the service until the write has landed, and where the game's own view matters, force a
 * fresh read before loading. That order matters because a load answers from the record held in
 * memory, which can be ahead of the service.
 */
using System.Globalization;
using Tidewrack.Engine.Time;
using Tidewrack.Game.Account;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Accounts;

/// <summary>The world record and the single values of a signed-in player, written and read ahead through a real service.</summary>
public sealed class RecordScenarioTests : IAsyncLifetime
{
    private const string Email = "carpenter@example.org";
    private const string Password = "planks-and-nails";
    /// <summary>
    /// Day and month are both single digits and differ, so the stored date shows the zero padding
    /// and which of them comes first.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2031, 4, 5, 17, 8, 9, TimeSpan.Zero);
    private ScenarioBackend _backend = null!;
    private GamePeer _game = null!;
    private string _uid = "";

    public async Task InitializeAsync()
    {
        _backend = await ScenarioBackend.StartAsync();
        _game = await GamePeer.StartAsync(_backend, Path.Combine(_backend.Folder, "deck"), "deck", new FixedWallClock(Now));
        _game.LoadAuthorization();
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.dependencyStatus == DependencyStatus.Available));
        var registration = _game.Manager.RegistrationAccount(Email, Password, "Carpenter");
        await _game.RunUntilDoneAsync(registration);
        Assert.True(registration.IsCompletedSuccessfully, _game.Manager.lastFailure);
        _ = _game.Manager.LoginAccount(Email, Password, remember: false);
        await _game.RunUntilSceneAsync(AccountManager.LobbyScene);
        // Known only after the sign-in; every record path in the tests is built from it.
        _uid = _game.Manager.AuthId;
        // The sign-in read both records ahead: nothing was stored yet.
        Assert.True(await _game.RunUntilAsync(() => _game.Manager.loadedMap is not null));
    }

    public async Task DisposeAsync()
    {
        await _game.DisposeAsync();
        await _backend.DisposeAsync();
    }

    /// <summary>
    /// Builds a new record on each call, so an expected value never shares objects with the one
    /// handed to the game.
    /// </summary>
    private static Data Raft() => new()
    {
        name = "Flotte №1",
        builds =
        [
            new Info { name = "Floor", position = [0f, 0f, 2f], rotation = [0f, 90f, 0f] },
            new Info { name = "Planter", position = [2f, 0.5f, 0f], someInt = 3, someStr = "Potato" },
            new Info { name = "Chest", position = [-2f, 0.25f, 0f], someStr = "{\"slots\":[]}" },
        ],
    };

    /// <summary>What players/uid/... reads now, through the service's API.</summary>
    private Task<string?> StoredAsync(string path) => _game.Platform.Service.GetRawJsonAsync(path);

    /// <summary>
    /// Saves return before the service has them, so the value is polled. The lambda keeps the last
    /// text read in a local, which serves both as the result and, evaluated after the wait, in the
    /// failure message. The condition also gets null while nothing is stored.
    /// </summary>
    private async Task<string> StoredEventuallyAsync(string path, Func<string?, bool> condition)
    {
        string? stored = null;
        Assert.True(await _game.RunUntilAsync(async () => condition(stored = await StoredAsync(path))), $"{path} did not take the expected value; it reads {stored ?? "nothing"}.");
        return stored!;
    }

    /// <summary>Runs frames until a fresh read of the world record has completed and is held.</summary>
    private async Task ReadAheadAsync()
    {
        // A completed read puts a new snapshot object in place even when the text is unchanged, so
        // the reference is compared and not the content.
        var before = _game.Manager.loadedMap;
        // The continuation reads the exception of a failed load, so it does not surface later as
        // an unobserved task exception.
        _ = _game.Manager.LoadMapJson(_uid).ContinueWith(static t => t.Exception, TaskScheduler.Default);
        Assert.True(await _game.RunUntilAsync(() => !ReferenceEquals(_game.Manager.loadedMap, before)), "The read did not complete.");
    }

    [Fact]
    public async Task A_saved_world_record_is_stored_as_the_world_code_writes_it_and_loads_one_read_later()
    {
        var before = _game.Manager.loadedMap;
        var first = _game.Manager.LoadMap(_uid);
        // The snapshot held here exists but has no record in it. The load has already failed when
        // it returns, and Task.Exception wraps the cause in an AggregateException, hence
        // InnerException.
        Assert.IsType<KeyNotFoundException>(first.Exception?.InnerException);
        // The read this load started completes before anything is saved.
        Assert.True(await _game.RunUntilAsync(() => !ReferenceEquals(_game.Manager.loadedMap, before)));

        _game.Act(() => _game.Manager.SaveMap(_uid, Raft()));
        var stored = await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => s is not null);
        Assert.Equal(WorldRecordJson.Write(Raft()), stored);
        // Whole numbers keep their decimal part: 2f is stored as 2.0, not 2.
        Assert.Contains("\"position\":[0.0,0.0,2.0]", stored, StringComparison.Ordinal);

        // Held is what this game saved, before any read brings it back.
        Assert.Equal(WorldRecordJson.Write(Raft()), WorldRecordJson.Write(await _game.Manager.LoadMap(_uid)));
        await ReadAheadAsync();
        var loaded = await _game.Manager.LoadMap(_uid);
        Assert.Equal(WorldRecordJson.Write(Raft()), WorldRecordJson.Write(loaded));
        Assert.Equal(("Flotte №1", 3, "Potato"), (loaded.name, loaded.builds[1].someInt, loaded.builds[1].someStr));
        // Another account's id never gets this account's record.
        Assert.True(_game.Manager.LoadMap("someone-else").IsFaulted);
    }

    [Fact]
    public async Task Saving_properties_copies_the_live_values_of_the_placed_blocks_into_their_entries()
    {
        var record = WorldRecordJson.Read(
            """{"name":"Raft","builds":[{"name":"Floor","someInt":1},{"name":"Planter","someStr":"Seed","someInt":2},{"name":"Odd","position":"here"},{"name":"Stove"}]}""")!;
        // The text "here" is no position, so this entry counts as damaged. It must come back
        // exactly as it was read, without the live 99 given to its block below.
        Assert.True(record.builds[2].IsDamaged);
        CraftedItem? planter = null, odd = null, stove = null;
        _game.Act(() =>
        {
            // Each live value differs from the loaded entry (someInt 2 becomes 7, "Seed" becomes
            // "Potato"), so a field that was not copied would show.
            planter = _game.Runtime.CreateObject("Planter").Add(new CraftedItem { SomeFloatValue = 12.5f, SomeBoolValue = true, SomeIntValue = 7, SomeStringValue = "Potato" });
            odd = _game.Runtime.CreateObject("Odd").Add(new CraftedItem { SomeIntValue = 99 });
            stove = _game.Runtime.CreateObject("Stove").Add(new CraftedItem { SomeIntValue = 4 });
        });

        // Block 0 has no behaviour (a static block): its entry keeps what was loaded; a fourth block has no entry. The
        // string is copied too: a chest keeps what it holds there.
        _game.Act(() => _game.Manager.SaveProperties(_uid, [null, planter, odd, stove, stove], record));

        var stored = await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => s is not null);
        Assert.Equal(
            """{"name":"Raft","builds":[""" +
            """{"name":"Floor","position":[0.0,0.0,0.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":1,"someStr":""},""" +
            """{"name":"Planter","position":[0.0,0.0,0.0],"rotation":[0.0,0.0,0.0],"someFloat":12.5,"someBool":true,"someInt":7,"someStr":"Potato"},""" +
            """{"name":"Odd","position":"here"},""" +
            """{"name":"Stove","position":[0.0,0.0,0.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":4,"someStr":""}]}""",
            stored);
    }

    [Fact]
    public async Task Saving_properties_without_blocks_or_without_an_account_id_writes_nothing()
    {
        _game.Act(() => _game.Manager.SaveMap(_uid, Raft()));
        // Waiting for the first save gives a known stored text to compare with; otherwise that
        // save could land late and hide what the calls below do.
        var saved = await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => s is not null);
        var changed = new Data { name = "Changed", builds = [new Info { name = "Floor" }] };
        CraftedItem? item = null;
        _game.Act(() => item = _game.Runtime.CreateObject("Floor").Add(new CraftedItem { SomeIntValue = 5 }));

        // Three calls that must do nothing: no block list, an empty one, and a real block with an
        // empty account id.
        _game.Act(() =>
        {
            _game.Manager.SaveProperties(_uid, null, changed);
            _game.Manager.SaveProperties(_uid, [], changed);
            _game.Manager.SaveProperties("", [item], changed);
        });
        // Nothing signals a write that does not happen, so frames are run for half a second to
        // give a wrong one time to land.
        await _game.RunUntilAsync(() => false, seconds: 0.5);

        Assert.Equal(saved, await StoredAsync(AccountManager.MapPath(_uid)));
        // The last call did pass a block with the value 5. The entry still reads 0, so the record
        // in memory is left alone too, not only the stored one.
        Assert.Equal(0, changed.builds[0].someInt);
    }

    [Fact]
    public async Task A_stored_text_that_is_no_world_record_fails_the_load_as_unreadable_not_as_missing()
    {
        // Valid JSON, so the service stores it, but builds is a string where the world code needs
        // a list.
        _game.Act(() => _game.Manager.SaveMapJson(_uid, """{"name":"Raft","builds":"lost"}"""));
        await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => s is not null);
        await ReadAheadAsync();

        var load = _game.Manager.LoadMap(_uid);

        // A missing record gives KeyNotFoundException instead, so a caller can tell a damaged
        // world from a new player.
        Assert.IsType<InvalidDataException>(load.Exception?.InnerException);
        // The raw text stays readable even though it cannot be turned into a record.
        Assert.Equal("""{"name":"Raft","builds":"lost"}""", await _game.Manager.LoadMapJson(_uid));
    }

    [Fact]
    public async Task The_room_name_and_the_last_date_are_stored_as_plain_values_beside_the_record()
    {
        _game.Act(() => _game.Manager.SaveMap(_uid, Raft()));
        await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => s is not null);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Both saves run under a culture other than the invariant one; the stored date must
            // have the fixed form expected below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            _game.Act(() =>
            {
                // The quotes and Cyrillic letters in the name have to survive being written as a
                // JSON string and read back.
                _game.Manager.SaveRoomName(_uid, "Плот \"Ёж\"");
                _game.Manager.SaveLastDate(_uid);
            });
        }
        finally
        {
            // Restored even when a save throws, so the rest of the test does not run under the
            // German culture.
            CultureInfo.CurrentCulture = culture;
        }

        await StoredEventuallyAsync($"players/{_uid}/dataTime", s => s == "\"05.04.2031 17:08:09\"");
        // The record already exists under its old name, so waiting for non-null would return too
        // early. The name is compared after parsing, which makes the way its characters are
        // escaped irrelevant.
        await StoredEventuallyAsync(AccountManager.MapPath(_uid), s => WorldRecordJson.Read(s)?.name == "Плот \"Ёж\"");
        await ReadAheadAsync();
        var loaded = await _game.Manager.LoadMap(_uid);
        Assert.Equal("Плот \"Ёж\"", loaded.name);
        // Writing the name changed one value inside the record: the three builds saved before are
        // still there.
        Assert.Equal(3, loaded.builds.Count);
    }
}
