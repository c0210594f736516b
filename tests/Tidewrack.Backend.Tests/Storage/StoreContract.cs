/*
 * Holds the behaviour every database kind must share, written once against IBackendStore and run
 * through the concrete classes at the end. Each test gets a database and an initialized store from
 * OpenAsync, acts on them and disposes the store before the database. Times are plain numbers
 * passed in by the test, so expiry and lock limits are checked exactly and without waiting. The
 * tests cover accounts, sessions, one-time secrets, attempt limits and documents, including
 * concurrent use of the last two.
 */
using Tidewrack.Backend.Storage;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Storage;

/// <summary>What every store must do; run once per database kind.</summary>
public abstract class StoreContract(StoreKind kind)
{
    /// <summary>
    /// The third argument is the lower-case email, the form used for lookup and uniqueness, while
    /// the second keeps the spelling the user gave.
    /// </summary>
    private static AccountRecord Account(string id, string email) =>
        new(id, email, email.ToLowerInvariant(), "hash-" + id, "Name " + id, null, 1);

    /// <summary>
    /// The caller owns both results and must dispose them, the store first; the nested await using
    /// blocks in the tests do so.
    /// </summary>
    private async Task<(TestDatabase Database, IBackendStore Store)> OpenAsync()
    {
        var database = await TestDatabase.CreateAsync(kind);
        var store = database.OpenStore();
        await store.InitializeAsync();
        return (database, store);
    }

    [SkippableFact]
    public async Task An_account_is_found_by_id_email_and_device_key_and_a_second_one_with_the_same_email_is_refused()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            Assert.True(await store.CreateAccountAsync(Account("a1", "A@x.org")));
            Assert.False(await store.CreateAccountAsync(Account("a2", "a@x.org")));
            // A device account has no email or password and is told apart by its device key, so d2
            // is refused for repeating fp1.
            Assert.True(await store.CreateAccountAsync(new AccountRecord("d1", null, null, null, "Device", "fp1", 2)));
            Assert.False(await store.CreateAccountAsync(new AccountRecord("d2", null, null, null, "Device", "fp1", 2)));

            Assert.Equal("A@x.org", (await store.FindAccountByIdAsync("a1"))?.Email);
            Assert.Equal("a1", (await store.FindAccountByEmailAsync("a@x.org"))?.Id);
            Assert.Equal("d1", (await store.FindAccountByDeviceKeyAsync("fp1"))?.Id);
            // The refused account must leave no row behind.
            Assert.Null(await store.FindAccountByIdAsync("a2"));
            Assert.True(await store.SetDisplayNameAsync("a1", "Captain"));
            Assert.True(await store.SetPasswordHashAsync("a1", "new-hash"));
            var changed = await store.FindAccountByIdAsync("a1");
            Assert.Equal(("Captain", "new-hash"), (changed?.DisplayName, changed?.PasswordHash));
        }
    }

    [SkippableFact]
    public async Task A_rotated_session_answers_to_the_new_tokens_only_and_an_expired_refresh_is_refused()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            await store.CreateSessionAsync(new SessionRecord("s1", "a1", "t1", 100, "r1", 1000));
            // A refresh token that expires at 1000 is already refused at 1000. The refusal must
            // not use it up, since the next call rotates the same r1 at 500.
            Assert.Null((await store.RotateSessionAsync("r1", "t2", 200, "r2", 2000, now: 1000)).Rotated);
            var rotated = (await store.RotateSessionAsync("r1", "t2", 200, "r2", 2000, now: 500)).Rotated;
            Assert.Equal(("s1", "t2", "r2"), (rotated?.Id, rotated?.TokenHash, rotated?.RefreshHash));
            Assert.Null(await store.FindSessionByTokenAsync("t1"));
            Assert.Equal("s1", (await store.FindSessionByTokenAsync("t2"))?.Id);
            // An unknown token gives neither a rotation nor an ended session, which sets it apart
            // from a reused one.
            Assert.Equal(new SessionRotation(null, null), await store.RotateSessionAsync("r-unknown", "t3", 300, "r3", 3000, now: 500));

            // The session was stored before its account existed. FindSignedInAsync needs both
            // records, so the account has to be there before this lookup.
            await store.CreateAccountAsync(Account("a1", "one@x.org"));
            var signedIn = await store.FindSignedInAsync("t2");
            Assert.Equal(("s1", "one@x.org"), (signedIn?.Session.Id, signedIn?.Account.Email));
            Assert.Null(await store.FindSignedInAsync("t1"));

            await store.DeleteSessionAsync("s1");
            Assert.False(await store.SessionExistsAsync("s1"));
            Assert.Null(await store.FindSignedInAsync("t2"));
            Assert.Null(await store.FindSessionByTokenAsync("t2"));
        }
    }

    [SkippableFact]
    public async Task A_refresh_token_used_again_after_its_rotation_ends_the_session_and_no_other()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            // Both sessions belong to account a1, so the test can tell ending one session from
            // ending everything the account has.
            await store.CreateSessionAsync(new SessionRecord("s1", "a1", "t1", 100, "r1", 1000));
            await store.CreateSessionAsync(new SessionRecord("s2", "a1", "t9", 100, "r9", 1000));
            await store.RotateSessionAsync("r1", "t2", 200, "r2", 2000, now: 500);

            // At 600 the token r1 would not yet have expired, so it is the earlier rotation that
            // makes this call a reuse.
            var reused = await store.RotateSessionAsync("r1", "t3", 300, "r3", 3000, now: 600);

            Assert.Null(reused.Rotated);
            Assert.Equal(("s1", "a1"), (reused.EndedForReuse?.Id, reused.EndedForReuse?.AccountId));
            Assert.False(await store.SessionExistsAsync("s1"));
            // The newer token r2 dies with the session: after a reuse, neither holder of a token
            // from this session can go on.
            Assert.Null((await store.RotateSessionAsync("r2", "t4", 300, "r4", 3000, now: 600)).Rotated);
            Assert.True(await store.SessionExistsAsync("s2"));
        }
    }

    [SkippableFact]
    public async Task A_one_time_secret_works_once_and_not_after_it_expires()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            await store.StoreOneTimeAsync(OneTimeKind.PasswordReset, "h1", "a1", expires: 100);
            await store.StoreOneTimeAsync(OneTimeKind.PasswordReset, "h2", "a1", expires: 100);
            // Asking with the wrong kind finds nothing and must not consume the secret, as the
            // next line still gets it.
            Assert.Null(await store.ConsumeOneTimeAsync(OneTimeKind.DeviceChallenge, "h1", now: 50));
            Assert.Equal("a1", await store.ConsumeOneTimeAsync(OneTimeKind.PasswordReset, "h1", now: 50));
            Assert.Null(await store.ConsumeOneTimeAsync(OneTimeKind.PasswordReset, "h1", now: 50));
            // h2 was never used, so only its expiry can refuse it; a secret that expires at 100 is
            // no longer valid at 100.
            Assert.Null(await store.ConsumeOneTimeAsync(OneTimeKind.PasswordReset, "h2", now: 100));
        }
    }

    [SkippableFact]
    public async Task Attempts_lock_a_key_on_the_limit_for_a_while_and_the_lock_then_ends()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            // The attempts come at 1001, 1002 and 1003. The third reaches the limit and is still
            // let through with 0, but it sets the lock to 1003 + 30 = 1033.
            for (var i = 1; i <= 3; i++)
                Assert.Equal(0, await store.TakeAttemptAsync("k", now: 1000 + i, limit: 3, window: 60, lockSeconds: 30));
            Assert.Equal(1033, await store.GetLockedUntilAsync("k"));
            // Attempts during the lock are refused and do not stretch it.
            Assert.Equal(1033, await store.TakeAttemptAsync("k", now: 1010, limit: 3, window: 60, lockSeconds: 30));
            // At 1034 the lock is over and attempts pass again.
            Assert.Equal(0, await store.TakeAttemptAsync("k", now: 1034, limit: 3, window: 60, lockSeconds: 30));
            // Attempts spread wider than the window never lock.
            Assert.Equal(0, await store.TakeAttemptAsync("w", now: 0, limit: 2, window: 60, lockSeconds: 30));
            // The first attempt is 61 seconds old and outside the window of 60, so this one does
            // not reach the limit of 2.
            Assert.Equal(0, await store.TakeAttemptAsync("w", now: 61, limit: 2, window: 60, lockSeconds: 30));
            // A returned attempt is not counted.
            Assert.Equal(0, await store.TakeAttemptAsync("r", now: 0, limit: 2, window: 60, lockSeconds: 30));
            // Without this return, the attempt at 1 would be the second of 2 and would lock the
            // key until 31.
            await store.ReturnAttemptAsync("r");
            Assert.Equal(0, await store.TakeAttemptAsync("r", now: 1, limit: 2, window: 60, lockSeconds: 30));
            Assert.Equal(0, await store.GetLockedUntilAsync("r"));
            await store.ClearAttemptsAsync("k");
            Assert.Equal(0, await store.GetLockedUntilAsync("k"));
        }
    }

    [SkippableFact]
    public async Task Attempts_taken_at_once_get_through_only_up_to_the_limit()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            // Task.Run puts the calls on pool threads, so they overlap even where a store's work
            // completes synchronously. A count that was read and written in separate steps would
            // let more than 10 through.
            var taken = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(() => store.TakeAttemptAsync("k", now: 1000, limit: 10, window: 60, lockSeconds: 30))));
            Assert.Equal(10, taken.Count(t => t == 0));
            // The tenth attempt sets the lock at 1000 + 30, and the 30 callers after it are told
            // that same time.
            Assert.All(taken.Where(t => t != 0), t => Assert.Equal(1030, t));
        }
    }

    [SkippableFact]
    public async Task A_failing_change_leaves_the_document_as_it_was()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            await store.UpdateDocumentAsync("players/a", _ => """{"v":1}""");
            // The exception from the change function must reach the caller as it is, with the
            // stored text untouched.
            await Assert.ThrowsAsync<InvalidOperationException>(() => store.UpdateDocumentAsync("players/a", _ => throw new InvalidOperationException()));
            Assert.Equal("""{"v":1}""", await store.ReadDocumentAsync("players/a"));
            // Returning null from the change function deletes the document.
            await store.UpdateDocumentAsync("players/a", _ => null);
            Assert.Null(await store.ReadDocumentAsync("players/a"));
        }
    }

    [SkippableFact]
    public async Task A_write_that_changes_nothing_reports_so_and_tells_no_listener()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            // Notes go to every listener of the database, so the keys are this test's own.
            var (a, b, none) = ("players/" + Guid.NewGuid().ToString("N"), "players/" + Guid.NewGuid().ToString("N"), "players/" + Guid.NewGuid().ToString("N"));
            // These writes must come before the listener starts, so that their notes are not among
            // those it hears.
            Assert.Equal(DocumentWrite.Changed, await store.UpdateDocumentAsync(a, _ => """{"v":1}"""));
            Assert.Equal(DocumentWrite.Changed, await store.UpdateDocumentAsync(b, _ => """{"v":1}"""));
            // For SQLite this is null, which await using accepts, and the results of the writes
            // are then all that is checked.
            await using var notes = await DocumentNotes.ListenAsync(database, [a, b, none]);

            // Returning the text that was passed in counts as unchanged, and so does returning
            // null for a document that does not exist.
            Assert.Equal(DocumentWrite.Unchanged, await store.UpdateDocumentAsync(a, before => before));
            Assert.Equal(DocumentWrite.Unchanged, await store.UpdateDocumentAsync(none, _ => null));
            // The changes are made to b first and then a. A stray note from the unchanged write to
            // a would arrive ahead of them and break the expected order.
            Assert.Equal(DocumentWrite.Changed, await store.UpdateDocumentAsync(b, _ => """{"v":2}"""));
            Assert.Equal(DocumentWrite.Changed, await store.UpdateDocumentAsync(a, _ => null));

            // Notes arrive in commit order, so the first ones after the unchanged writes are the changed documents'.
            if (notes is not null)
                Assert.Equal([b, a], await notes.NextAsync(2));
        }
    }

    [SkippableFact]
    public async Task A_write_for_an_account_that_is_gone_stores_nothing()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            await store.CreateAccountAsync(Account("a1", "one@x.org"));
            Assert.Equal(DocumentWrite.Changed, await store.UpdateDocumentAsync("players/a1", _ => "{}", owner: "a1"));
            await store.DeleteAccountAsync("a1", "players/a1");

            // With an owner named, the write depends on that account existing. Otherwise a late
            // save could bring back the document of a deleted account. Account a2 never existed
            // and gets the same answer as the deleted a1.
            Assert.Equal(DocumentWrite.OwnerGone, await store.UpdateDocumentAsync("players/a1", _ => """{"late":1}""", owner: "a1"));
            Assert.Equal(DocumentWrite.OwnerGone, await store.UpdateDocumentAsync("players/a2", _ => "{}", owner: "a2"));

            Assert.Null(await store.ReadDocumentAsync("players/a1"));
            Assert.Null(await store.ReadDocumentAsync("players/a2"));
        }
    }

    [SkippableFact]
    public async Task Eight_concurrent_writers_of_one_document_all_finish_and_none_loses_an_update()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            const int writers = 8, each = 25;
            // Each change adds one to the number it is given and treats a missing document as 0.
            // If two writers ever started from the same value, the final sum would fall short.
            var tasks = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                for (var i = 0; i < each; i++)
                    await store.UpdateDocumentAsync("players/shared", doc => ((doc is null ? 0 : int.Parse(doc, System.Globalization.CultureInfo.InvariantCulture)) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));
            // The time limit turns a deadlock between writers into a failure instead of a test
            // that hangs.
            await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(60));
            // Eight writers with 25 additions each must leave exactly 200.
            Assert.Equal((writers * each).ToString(System.Globalization.CultureInfo.InvariantCulture), await store.ReadDocumentAsync("players/shared"));
        }
    }

    [SkippableFact]
    public async Task Deleting_an_account_removes_its_sessions_secrets_and_document_and_nothing_of_others()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            await store.CreateAccountAsync(Account("a1", "one@x.org"));
            await store.CreateAccountAsync(Account("a2", "two@x.org"));
            await store.CreateSessionAsync(new SessionRecord("s1", "a1", "t1", 100, "r1", 1000));
            await store.CreateSessionAsync(new SessionRecord("s2", "a2", "t2", 100, "r2", 1000));
            await store.StoreOneTimeAsync(OneTimeKind.PasswordReset, "h1", "a1", 100);
            await store.UpdateDocumentAsync("players/a1", _ => "{}");
            await store.UpdateDocumentAsync("players/a2", _ => "{}");

            // The document's key is passed along with the account id, so the caller decides which
            // document goes with the account.
            Assert.True(await store.DeleteAccountAsync("a1", "players/a1"));

            Assert.Null(await store.FindAccountByIdAsync("a1"));
            Assert.Null(await store.FindSessionByTokenAsync("t1"));
            // The secret expires at 100 and is asked for at 0, so null can only mean that it was
            // deleted.
            Assert.Null(await store.ConsumeOneTimeAsync(OneTimeKind.PasswordReset, "h1", 0));
            Assert.Null(await store.ReadDocumentAsync("players/a1"));
            Assert.NotNull(await store.FindAccountByIdAsync("a2"));
            Assert.NotNull(await store.FindSessionByTokenAsync("t2"));
            Assert.Equal("{}", await store.ReadDocumentAsync("players/a2"));
        }
    }

    [SkippableFact]
    public async Task Purging_drops_what_has_expired_and_keeps_the_rest()
    {
        var (database, store) = await OpenAsync();
        await using (database)
        await using (store)
        {
            // Both sessions have access tokens that ended at 10. What separates them at 100 is the
            // refresh expiry, 20 against 5000, so a session lives as long as it can be refreshed.
            await store.CreateSessionAsync(new SessionRecord("old", "a1", "t1", 10, "r1", 20));
            await store.CreateSessionAsync(new SessionRecord("new", "a1", "t2", 10, "r2", 5000));
            await store.StoreOneTimeAsync(OneTimeKind.DeviceChallenge, "c1", "fp", 20);
            await store.PurgeExpiredAsync(now: 100);
            Assert.False(await store.SessionExistsAsync("old"));
            Assert.True(await store.SessionExistsAsync("new"));
            // Asked at 0, before the expiry of 20, so the secret must be really gone and not just
            // refused as expired.
            Assert.Null(await store.ConsumeOneTimeAsync(OneTimeKind.DeviceChallenge, "c1", 0));
        }
    }
}

/// <summary>
/// The test runner finds the inherited tests on each concrete class, so a new database kind needs
/// only another such class.
/// </summary>
public sealed class SqliteStoreTests() : StoreContract(StoreKind.Sqlite);

public sealed class PostgresStoreTests() : StoreContract(StoreKind.Postgres);
