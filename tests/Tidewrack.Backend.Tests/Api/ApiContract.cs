/*
 * Checks the account service from the outside: accounts, sessions, password resets, the per-player
 * database with its listeners, room tickets and device sign-in. The tests live in an abstract
 * class that takes the database kind, and the two sealed classes at the end run them on SQLite and
 * PostgreSQL. Each test starts a service of its own, so no state passes between tests.
 * BackendClient is used for the normal path, while Raw sends hand-made requests where a status, an
 * error code or an old token matters. Lifetimes are tested by moving a manual clock on, but values
 * pushed to listeners are awaited in real time.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Database;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>The service end to end over HTTP on 127.0.0.1, once per database kind.</summary>
public abstract class ApiContract(StoreKind kind)
{
    protected StoreKind Kind => kind;

    /// <summary>
    /// The client asks before any sign-in, so the check has to work without a token.
    /// </summary>
    [SkippableFact]
    public async Task The_health_check_answers_ok_with_a_compatible_version()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var health = await backend.NewClient().CheckHealthAsync();
        Assert.True(health.IsCompatible);
        Assert.Equal(BackendVersion.Current, health.Version);
    }

    [SkippableFact]
    public async Task A_new_account_signs_in_refreshes_and_after_sign_out_its_refresh_token_is_refused()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var first = await backend.RegisteredAsync("Sailor@Example.org", "secret-pass", "Sailor");
        var client = backend.NewClient();
        var session = await client.SignInAsync("sailor@example.org", "secret-pass");
        Assert.Equal((first.UserId, "Sailor"), (session.Uid, session.DisplayName));

        await client.RefreshAsync();
        Assert.NotEqual(session.Token, client.Session?.Token);
        // Kept aside because signing out clears client.Session, and both of its tokens are tried
        // again below.
        var refreshed = client.Session!;
        await client.SignOutAsync();
        Assert.Null(client.Session);

        // Raw requests are needed from here on: the client has dropped its session and could not
        // send the old tokens itself.
        using var http = backend.NewHttp();
        var refresh = await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/refresh", JsonSerializer.Serialize(new { refreshToken = refreshed.RefreshToken }));
        Assert.Equal((401, "invalid_refresh_token"), (refresh.Status, refresh.Code));
        var old = await Raw.SendAsync(http, HttpMethod.Get, "v1/accounts/me", token: refreshed.Token);
        Assert.Equal((401, "invalid_token"), (old.Status, old.Code));
        // The session the account was registered with goes on.
        Assert.Null(await first.GetRawJsonAsync($"players/{first.UserId}"));
    }

    /// <summary>
    /// A refresh token is good for one use. Using it again ends the whole session, which takes in
    /// the pair that the first use handed out and the access token from before it. Otherwise
    /// whoever refreshed first, perhaps the thief, would keep a working session.
    /// </summary>
    [SkippableFact]
    public async Task A_refresh_token_used_a_second_time_ends_its_session_for_both_holders()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var owner = await backend.RegisteredAsync();
        var stolen = owner.Session!.RefreshToken;
        using var http = backend.NewHttp();
        // The same body is sent twice outside the client, so owner.Session keeps its first tokens
        // and can be tested with them at the end.
        var body = JsonSerializer.Serialize(new { refreshToken = stolen });

        // Whoever comes first gets a new pair; the second use shows the token was copied.
        var first = await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/refresh", body);
        using var pair = JsonDocument.Parse(await first.Response.Content.ReadAsStringAsync());
        var second = await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/refresh", body);

        Assert.Equal((200, 401, "invalid_refresh_token"), (first.Status, second.Status, second.Code));
        var token = pair.RootElement.GetProperty("token").GetString();
        var refresh = pair.RootElement.GetProperty("refreshToken").GetString();
        // The "is var me" pattern matches whatever comes back and serves to name the answer inside
        // the expression, so the default branch is not reached.
        Assert.Equal((401, "invalid_token"), ((await Raw.SendAsync(http, HttpMethod.Get, "v1/accounts/me", token: token)) is var me ? (me.Status, me.Code) : default));
        Assert.Equal(401, (await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/refresh", JsonSerializer.Serialize(new { refreshToken = refresh }))).Status);
        Assert.Equal(401, (await Raw.SendAsync(http, HttpMethod.Get, "v1/accounts/me", token: owner.Session.Token)).Status);
        // The account itself goes on: a fresh sign-in works.
        await backend.NewClient().SignInAsync("sailor@example.org", "secret-pass");
    }

    /// <summary>
    /// The clock is moved past the access token's life, and then an ordinary write is made with no
    /// explicit refresh. A changed token in client.Session shows that the client renewed it during
    /// that call, and reading the value back shows that the write itself was still carried out.
    /// </summary>
    [SkippableFact]
    public async Task An_expired_token_is_refreshed_by_the_client_by_itself()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync();
        var token = client.Session!.Token;
        backend.Time.Advance(TimeSpan.FromHours(2));
        await client.SetValueAsync($"players/{client.UserId}/token", "device");
        Assert.NotEqual(token, client.Session!.Token);
        // GetRawJsonAsync returns JSON text, so a stored string comes back with its quotes.
        Assert.Equal("\"device\"", await client.GetRawJsonAsync($"players/{client.UserId}/token"));
    }

    /// <summary>
    /// The two failures are compared by status, code and message, because a difference in any of
    /// them would tell a caller which addresses have an account.
    /// </summary>
    [SkippableFact]
    public async Task An_unknown_email_and_a_wrong_password_get_the_same_answer()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await backend.RegisteredAsync("known@example.org");
        var wrong = await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().SignInAsync("known@example.org", "not-the-pass"));
        var unknown = await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().SignInAsync("nobody@example.org", "not-the-pass"));
        Assert.Equal((401, "wrong_credentials"), (wrong.Status, wrong.Code));
        Assert.Equal((wrong.Status, wrong.Code, wrong.Message), (unknown.Status, unknown.Code, unknown.Message));
    }

    [SkippableFact]
    public async Task Ten_wrong_passwords_lock_the_account_for_a_while_even_against_the_right_password()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await backend.RegisteredAsync("target@example.org", "right-pass");
        var client = backend.NewClient();
        // The guesses up to the limit are still answered as wrong passwords; the lock shows from
        // the next attempt on.
        for (var i = 0; i < SignInThrottle.AccountLimit; i++)
            Assert.Equal("wrong_credentials", (await Assert.ThrowsAsync<BackendException>(() => client.SignInAsync("target@example.org", "guess" + i))).Code);

        // The right password is used here on purpose: if it were let in, a guesser could go on
        // through the lock and learn when a guess was right.
        var locked = await Assert.ThrowsAsync<BackendException>(() => client.SignInAsync("target@example.org", "right-pass"));
        Assert.Equal((429, "too_many_attempts"), (locked.Status, locked.Code));
        // The wait must be at least a second and no longer than the full lock, so a client can
        // count it down.
        Assert.InRange(locked.RetryAfter!.Value.TotalSeconds, 1, SignInThrottle.AccountLockSeconds);

        // One second more than the lock puts the manual clock past its end without the test having
        // to wait.
        backend.Time.Advance(TimeSpan.FromSeconds(SignInThrottle.AccountLockSeconds + 1));
        Assert.NotNull(await client.SignInAsync("target@example.org", "right-pass"));
    }

    /// <summary>
    /// The limit has to hold for parallel guesses too. If a failure were counted only once its hash
    /// was finished, many requests could pass the check before the first one was recorded.
    /// </summary>
    [SkippableFact]
    public async Task A_hundred_wrong_passwords_sent_at_once_get_no_more_checks_than_the_limit()
    {
        // A hash slow enough that every guess is in flight before the first one is answered.
        await using var backend = await TestBackend.StartAsync(kind, iterations: 20_000);
        await backend.RegisteredAsync("target@example.org", "right-pass");
        using var http = backend.NewHttp();

        // The requests are started together and awaited as a group; their order does not matter,
        // since the answers are counted by code.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            Raw.SendAsync(http, HttpMethod.Post, "v1/sessions", JsonSerializer.Serialize(new { email = "target@example.org", password = "guess" + i }))));

        // The counts must be exact. With a limit of 10, for example, 10 answers say
        // wrong_credentials and the other 90 say too_many_attempts.
        Assert.Equal(SignInThrottle.AccountLimit, answers.Count(a => a.Code == "wrong_credentials"));
        Assert.Equal(100 - SignInThrottle.AccountLimit, answers.Count(a => a.Code == "too_many_attempts"));
        // The right password sent afterwards is refused as well, so the burst has left the account
        // locked.
        Assert.Equal(429, (await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions", JsonSerializer.Serialize(new { email = "target@example.org", password = "right-pass" }))).Status);
    }

    /// <summary>
    /// Many players may share one address, so successful sign-ins must not count towards its limit.
    /// </summary>
    [SkippableFact]
    public async Task Right_passwords_from_one_address_do_not_use_up_its_failures()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync("crowd@example.org", "right-pass");
        // Five more than the address limit: if successes were counted, one of these sign-ins would
        // be refused and the loop would throw.
        for (var i = 0; i < SignInThrottle.AddressLimit + 5; i++)
            await client.SignInAsync("crowd@example.org", "right-pass");
        // One failure short of the account limit, so the sign-in after it must still be accepted.
        for (var i = 0; i < SignInThrottle.AccountLimit - 1; i++)
            await Assert.ThrowsAsync<BackendException>(() => client.SignInAsync("crowd@example.org", "wrong-pass"));
        Assert.NotNull(await client.SignInAsync("crowd@example.org", "right-pass"));
    }

    /// <summary>
    /// The guesses are spread over different accounts, one for each, so the limit per account does
    /// not come into play and the refusal has to come from the count per address.
    /// </summary>
    [SkippableFact]
    public async Task One_address_guessing_at_many_accounts_is_locked_as_well()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await backend.RegisteredAsync("real@example.org", "right-pass");
        var client = backend.NewClient();
        for (var i = 0; i < SignInThrottle.AddressLimit; i++)
            await Assert.ThrowsAsync<BackendException>(() => client.SignInAsync($"user{i}@example.org", "guess"));
        // This account has had no failed attempt of its own and the password is right, so the lock
        // can be due to the address alone.
        var locked = await Assert.ThrowsAsync<BackendException>(() => client.SignInAsync("real@example.org", "right-pass"));
        Assert.Equal(429, locked.Status);
        Assert.NotNull(locked.RetryAfter);
    }

    [SkippableFact]
    public async Task A_reset_link_works_once_does_not_sign_in_and_ends_the_old_sessions()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync("forgot@example.org", "old-password");
        await client.RequestPasswordResetAsync("forgot@example.org");
        // Asking for an address without an account succeeds like the call before it, but must not
        // write a mail.
        await client.RequestPasswordResetAsync("nobody@example.org");
        var token = await ResetTokenAsync(backend);
        // Counted after the token has been awaited, because the mail goes out after the answer.
        // Two requests were made and one file is expected, the one for the known address.
        Assert.Single(Directory.GetFiles(Path.Combine(backend.Database.Folder, "outbox"), "*.eml"));

        using var http = backend.NewHttp();
        var body = JsonSerializer.Serialize(new { token, password = "new-password" });
        var done = await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets/complete", body);
        // An empty 204 answer means that no session comes with the reset; the user has to sign in
        // with the new password.
        Assert.Equal(204, done.Status);
        Assert.Empty(await done.Response.Content.ReadAsStringAsync());
        // The second attempt carries a different password, and the sign-in with "new-password"
        // further down shows that it did not take effect.
        var again = await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets/complete", JsonSerializer.Serialize(new { token, password = "third-password" }));
        Assert.Equal((400, "invalid_reset_token"), (again.Status, again.Code));

        // This client signed in before the reset and did nothing since, so its refusal shows that
        // the reset ended existing sessions.
        Assert.Equal("invalid_token", (await Assert.ThrowsAsync<BackendException>(() => client.GetRawJsonAsync($"players/{client.UserId}"))).Code);
        await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().SignInAsync("forgot@example.org", "old-password"));
        Assert.NotNull(await backend.NewClient().SignInAsync("forgot@example.org", "new-password"));
    }

    [SkippableFact]
    public async Task A_reset_link_expires_after_an_hour()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await backend.RegisteredAsync("late@example.org", "old-password");
        await backend.NewClient().RequestPasswordResetAsync("late@example.org");
        var token = await ResetTokenAsync(backend);
        // An hour is 3600 seconds, so this is one second past the end.
        backend.Time.Advance(TimeSpan.FromSeconds(3601));
        using var http = backend.NewHttp();
        var late = await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets/complete", JsonSerializer.Serialize(new { token, password = "new-password" }));
        Assert.Equal((400, "invalid_reset_token"), (late.Status, late.Code));
        // The old password still works, so a refused reset leaves the account as it was.
        Assert.NotNull(await backend.NewClient().SignInAsync("late@example.org", "old-password"));
    }

    /// <summary>
    /// Status and body are both compared, so that the answer does not give away whether an address
    /// is registered.
    /// </summary>
    [SkippableFact]
    public async Task A_reset_request_answers_the_same_for_a_known_and_an_unknown_address()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await backend.RegisteredAsync("known@example.org");
        using var http = backend.NewHttp();
        var known = await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets", """{"email":"known@example.org"}""");
        var unknown = await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets", """{"email":"unknown@example.org"}""");
        Assert.Equal((202, 202), (known.Status, unknown.Status));
        Assert.Equal(await known.Response.Content.ReadAsStringAsync(), await unknown.Response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Two clients hold separate sessions of the same account. One deletes it while the other is
    /// listening, which shows that the deletion reaches sessions other than the one that asked for
    /// it.
    /// </summary>
    [SkippableFact]
    public async Task Deleting_an_account_refuses_all_its_tokens_at_once_removes_its_data_and_ends_its_listeners()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync("gone@example.org", "secret-pass");
        var uid = client.UserId!;
        var other = backend.NewClient();
        await other.SignInAsync("gone@example.org", "secret-pass");
        var otherSession = other.Session!;
        await client.SetRawJsonAsync($"players/{uid}", """{"nickname":"Gone","token":"","dataTime":""}""");
        // Both sources run their continuations asynchronously, so the rest of the test does not
        // run inside the listener's callback.
        var errors = new TaskCompletionSource<BackendException>(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var listener = other.Listen($"players/{uid}/token", _ => first.TrySetResult(), e => errors.TrySetResult(e));
        // The first value proves that the listener is in place. Without this wait the deletion
        // could come before it, and the test would not show that a running listener is ended.
        await first.Task.WaitAsync(TimeSpan.FromSeconds(10));

        await client.DeleteAccountAsync();

        Assert.Equal("invalid_token", (await errors.Task.WaitAsync(TimeSpan.FromSeconds(10))).Code);
        using var http = backend.NewHttp();
        Assert.Equal(401, (await Raw.SendAsync(http, HttpMethod.Get, $"v1/db/players/{uid}", token: otherSession.Token)).Status);
        Assert.Equal(401, (await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/refresh", JsonSerializer.Serialize(new { refreshToken = otherSession.RefreshToken }))).Status);
        // The store is opened directly because the API now refuses these tokens and could not show
        // whether the data is really gone.
        await using var store = backend.Database.OpenStore();
        Assert.Null(await store.ReadDocumentAsync($"players/{uid}"));
        Assert.Null(await store.FindAccountByIdAsync(uid));
        // The address is free again.
        Assert.NotNull(await backend.NewClient().CreateAccountAsync("gone@example.org", "another-pass", "Back"));
    }

    /// <summary>
    /// Replays a race in a fixed order. Over HTTP the check and the write happen within one
    /// request, so the test calls the services in the host directly and puts the deletion between
    /// the two steps. The write must be refused at the time it is made, or it would bring back a
    /// record for an account that no longer exists.
    /// </summary>
    [SkippableFact]
    public async Task A_write_that_passed_its_check_before_the_account_was_deleted_is_refused_and_leaves_nothing()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync();
        var uid = client.UserId!;
        var accounts = backend.Host.Services.GetRequiredService<AccountService>();
        var database = backend.Host.Services.GetRequiredService<DatabaseService>();
        // The write's sign-in check passes, then the deletion lands before the write does.
        var who = await accounts.AuthenticateAsync(client.Session!.Token, CancellationToken.None);
        // The path is resolved while the account still exists, so the access check on it has
        // passed as well.
        var path = DatabaseService.Resolve(who, $"players/{uid}/map");
        await client.DeleteAccountAsync();

        // The exception is the service's own ApiException, not the client's BackendException,
        // because no HTTP call lies between.
        var refused = await Assert.ThrowsAsync<Tidewrack.Backend.Api.ApiException>(() => database.WriteAsync(path, new System.Text.Json.Nodes.JsonObject { ["pad"] = new string('r', 50 * 1024) }, CancellationToken.None));

        Assert.Equal((401, "invalid_token"), (refused.Status, refused.Code));
        await using var store = backend.Database.OpenStore();
        Assert.Null(await store.ReadDocumentAsync($"players/{uid}"));
    }

    [SkippableFact]
    public async Task An_account_reads_and_writes_its_own_record_and_nothing_of_another()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var one = await backend.RegisteredAsync("one@example.org");
        var two = await backend.RegisteredAsync("two@example.org");
        await one.SetRawJsonAsync($"players/{one.UserId}", """{"nickname":"One","token":"","dataTime":""}""");
        // The record has no map yet, so writing map/name has to create the object in between. The
        // next assertion shows that it is added after the existing fields, which keep their values
        // and order.
        await one.SetValueAsync($"players/{one.UserId}/map/name", "Harbour");
        Assert.Equal("""{"nickname":"One","token":"","dataTime":"","map":{"name":"Harbour"}}""", await one.GetRawJsonAsync($"players/{one.UserId}"));
        // A path inside the record that holds nothing reads as null and is not an error.
        Assert.Null(await one.GetRawJsonAsync($"players/{one.UserId}/inventory"));

        var read = await Assert.ThrowsAsync<BackendException>(() => two.GetRawJsonAsync($"players/{one.UserId}"));
        var write = await Assert.ThrowsAsync<BackendException>(() => two.SetValueAsync($"players/{one.UserId}/token", "stolen"));
        // A path outside the players branch is refused with the same code as another player's
        // record.
        var outside = await Assert.ThrowsAsync<BackendException>(() => two.SetValueAsync("rooms/all", "x"));
        Assert.All(new[] { read, write, outside }, e => Assert.Equal((403, "forbidden_path"), (e.Status, e.Code)));
        // The token is still the empty string that was first written, so the refused write changed
        // nothing.
        Assert.Equal("\"\"", await one.GetRawJsonAsync($"players/{one.UserId}/token"));
    }

    [SkippableFact]
    public async Task A_listener_on_another_client_gets_the_value_now_and_each_new_value()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var writer = await backend.RegisteredAsync("watch@example.org", "secret-pass");
        var reader = backend.NewClient();
        await reader.SignInAsync("watch@example.org", "secret-pass");
        var path = $"players/{writer.UserId}/token";
        // Values are queued in the order they arrive, so the test can take them one at a time with
        // a time limit. Errors go into the same queue with a prefix, so an unexpected one fails
        // the next comparison and shows its code.
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = reader.Listen(path, values.Add, e => values.Add("error:" + e.Code));

        // The first value comes without any write: it is the present state, null because nothing
        // is stored at this path.
        Assert.True(values.TryTake(out var now, TimeSpan.FromSeconds(10)));
        Assert.Null(now);
        await writer.SetValueAsync(path, "device-2");
        Assert.True(values.TryTake(out var pushed, TimeSpan.FromSeconds(10)));
        Assert.Equal("\"device-2\"", pushed);
        // Here the parent record is written, not the path listened to. The listener must still be
        // told, and gets its own part of the new record, not the whole of it.
        await writer.SetRawJsonAsync($"players/{writer.UserId}", """{"token":"device-3"}""");
        Assert.True(values.TryTake(out var parent, TimeSpan.FromSeconds(10)));
        Assert.Equal("\"device-3\"", parent);
    }

    /// <summary>
    /// The writer and the listener are connected to different hosts that have just the database in
    /// common, so the change has to travel through the database to reach the listener.
    /// </summary>
    [SkippableFact]
    public async Task A_write_through_one_instance_reaches_a_listener_on_another_over_the_same_database()
    {
        Skip.If(kind == StoreKind.Sqlite, "Several instances share a PostgreSQL database only.");
        await using var first = await TestBackend.StartAsync(kind);
        var time = new ManualTime();
        await using var second = await BackendHost.StartAsync(TestBackend.Options(first.Database, time, new LogLines()));
        var writer = await first.RegisteredAsync("twice@example.org", "secret-pass");
        using var reader = new BackendClient(second.BaseAddress);
        await reader.SignInAsync("twice@example.org", "secret-pass");
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = reader.Listen($"players/{writer.UserId}/token", values.Add, e => values.Add("error:" + e.Code));
        // The present value is taken off first, so that the next one in the queue is the one
        // pushed by the write.
        Assert.True(values.TryTake(out _, TimeSpan.FromSeconds(10)));
        await writer.SetValueAsync($"players/{writer.UserId}/token", "elsewhere");
        Assert.True(values.TryTake(out var pushed, TimeSpan.FromSeconds(10)));
        Assert.Equal("\"elsewhere\"", pushed);
    }

    /// <summary>
    /// A ticket is two Base64Url parts joined by a dot, the JSON payload and its signature. The
    /// test verifies it as a room server would, with the public key alone.
    /// </summary>
    [SkippableFact]
    public async Task A_room_ticket_is_signed_by_the_published_key_and_names_the_account()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync(name: "Captain");
        var ticket = await client.RequestRoomTicketAsync();
        using var http = backend.NewHttp();
        var pem = await http.GetStringAsync("v1/tickets/key");
        using var key = ECDsa.Create();
        key.ImportFromPem(pem);

        var parts = ticket.Ticket.Split('.');
        Assert.Equal(2, parts.Length);
        var signature = Base64Url.TryDecode(parts[1])!;
        // In the fixed-field format the signature is two numbers of equal length side by side,
        // here 32 bytes each. The DER format would vary in length and fail to verify below.
        Assert.Equal(64, signature.Length);
        // The signature covers the ASCII text of the encoded payload, not the decoded JSON, so a
        // verifier must check the part as received, before decoding it.
        Assert.True(key.VerifyData(Encoding.ASCII.GetBytes(parts[0]), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        using var payload = JsonDocument.Parse(Base64Url.TryDecode(parts[0])!);
        var root = payload.RootElement;
        // Names and order are both pinned. There is no srv field, because this ticket was asked
        // for without naming a server.
        Assert.Equal(["uid", "name", "aud", "exp", "jti"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((client.UserId, "Captain", "rooms"), (root.GetProperty("uid").GetString(), root.GetProperty("name").GetString(), root.GetProperty("aud").GetString()));
        // The expiry is in Unix seconds by the service's manual clock, a minute after issue; the
        // clock stands still during the test, so the match can be exact.
        Assert.Equal(backend.Time.GetUtcNow().ToUnixTimeSeconds() + 60, root.GetProperty("exp").GetInt64());
        Assert.Equal(60, ticket.ExpiresIn);
        // RoomServices takes its key this way when the rooms run in the same process, so it must
        // match the published one.
        using var inProcess = backend.Host.CreateTicketPublicKey();
        Assert.True(inProcess.VerifyData(Encoding.ASCII.GetBytes(parts[0]), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    [SkippableFact]
    public async Task A_room_ticket_asked_for_one_room_server_names_it_and_a_name_that_is_no_server_id_is_refused()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync(name: "Captain");
        var ticket = await client.RequestRoomTicketAsync("rooms-b.7f3a90c1");
        using var payload = JsonDocument.Parse(Base64Url.TryDecode(ticket.Ticket.Split('.')[0])!);
        Assert.Equal("rooms-b.7f3a90c1", payload.RootElement.GetProperty("srv").GetString());
        Assert.Equal(client.UserId, payload.RootElement.GetProperty("uid").GetString());

        // The refused names are an empty one, one with a space, one with a slash, one of 65
        // characters and one with a letter outside ASCII.
        foreach (var bad in new[] { "", "rooms b", "rooms/b", new string('r', 65), "röoms" })
        {
            var error = await Assert.ThrowsAsync<BackendException>(() => client.RequestRoomTicketAsync(bad));
            Assert.Equal((400, "bad_request"), (error.Status, error.Code));
        }
    }

    [SkippableFact]
    public async Task A_device_key_signs_in_with_a_signed_challenge_that_works_only_once()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        using var device = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var publicKey = Base64Url.Encode(device.ExportSubjectPublicKeyInfo());
        var client = backend.NewClient();

        // Asks for a new challenge on each call and signs it with the device's private key. A
        // proof is used up by one sign-in, so each further sign-in needs another call.
        async Task<DeviceProof> ProveAsync()
        {
            var challenge = await client.RequestDeviceChallengeAsync(publicKey);
            var signature = device.SignData(DeviceProof.SignedBytes(challenge), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
            return new DeviceProof(publicKey, challenge, Base64Url.Encode(signature));
        }

        var proof = await ProveAsync();
        var first = await client.SignInWithDeviceAsync(proof, "Deckhand");
        Assert.Equal("Deckhand", first.DisplayName);
        // The same proof again: its signature is still valid, so the refusal comes from the
        // challenge having been used.
        Assert.Equal("device_refused", (await Assert.ThrowsAsync<BackendException>(() => client.SignInWithDeviceAsync(proof))).Code);
        // A fresh proof without a name leads to the same account, so the account is tied to the
        // public key.
        var second = await client.SignInWithDeviceAsync(await ProveAsync());
        Assert.Equal(first.Uid, second.Uid);

        // The stranger signs a genuine, unused challenge but with another private key, while the
        // proof names the device's public key. This leaves the signature as the reason for the
        // refusal.
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var challenge = await client.RequestDeviceChallengeAsync(publicKey);
        var forged = stranger.SignData(DeviceProof.SignedBytes(challenge), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        Assert.Equal("device_refused", (await Assert.ThrowsAsync<BackendException>(() => client.SignInWithDeviceAsync(new DeviceProof(publicKey, challenge, Base64Url.Encode(forged))))).Code);
    }

    [SkippableFact]
    public async Task The_display_name_changes_and_a_bad_one_is_refused()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync(name: "Sailor");
        await client.UpdateDisplayNameAsync("Captain");
        Assert.Equal("Captain", client.DisplayName);
        Assert.Equal("bad_display_name", (await Assert.ThrowsAsync<BackendException>(() => client.UpdateDisplayNameAsync(new string('x', 33)))).Code);
        // The name is read from a new ticket because client.DisplayName shows just the client's
        // side. The ticket shows what the service has stored, and that the refused name did not
        // replace it.
        Assert.Equal("Captain", (await client.RequestRoomTicketAsync()) is { } t ? JsonDocument.Parse(Base64Url.TryDecode(t.Ticket.Split('.')[0])!).RootElement.GetProperty("name").GetString() : null);
    }

    /// <summary>
    /// Two hosts run one after the other over the same database, the first with 1000 iterations and
    /// the second with 2000. A hash can be made again only while the clear password is at hand,
    /// which is why the upgrade happens during a sign-in.
    /// </summary>
    [SkippableFact]
    public async Task A_weaker_stored_hash_is_upgraded_at_the_next_sign_in()
    {
        var database = await TestDatabase.CreateAsync(kind);
        await using (database)
        {
            var time = new ManualTime();
            // This block ends, and the weak host is disposed, before the strong one opens the
            // database.
            await using (var weak = await BackendHost.StartAsync(TestBackend.Options(database, time, new LogLines(), iterations: 1000)))
            {
                using var client = new BackendClient(weak.BaseAddress);
                await client.CreateAccountAsync("old@example.org", "secret-pass", "Old");
            }
            await using var strong = await BackendHost.StartAsync(TestBackend.Options(database, time, new LogLines(), iterations: 2000));
            using (var client = new BackendClient(strong.BaseAddress))
                await client.SignInAsync("old@example.org", "secret-pass");
            await using var store = database.OpenStore();
            var hash = Convert.FromBase64String((await store.FindAccountByEmailAsync("old@example.org"))!.PasswordHash!);
            // The iteration count is stored in the hash itself, as four big-endian bytes from
            // offset 5.
            Assert.Equal(2000, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(hash.AsSpan(5, 4)));
        }
    }

    [SkippableFact]
    public async Task The_service_hashes_with_PBKDF2_SHA512_at_210000_iterations_unless_told_otherwise()
    {
        // The service's own default is passed in explicitly, so the test pins the constant, and
        // the figure of 210,000 is written out below so that a change to the constant fails here.
        await using var backend = await TestBackend.StartAsync(kind, iterations: PasswordHashing.DefaultIterations);
        await backend.RegisteredAsync("strong@example.org");
        await using var store = backend.Database.OpenStore();
        var hash = Convert.FromBase64String((await store.FindAccountByEmailAsync("strong@example.org"))!.PasswordHash!);
        // The decoded hash starts with a header of nine bytes: one at offset 0, a four-byte number
        // at offset 1 and the iteration count at offset 5.
        Assert.Equal(1, hash[0]);
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(hash.AsSpan(1, 4)));
        Assert.Equal(210_000, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(hash.AsSpan(5, 4)));
    }

    [SkippableFact]
    public async Task A_password_appears_nowhere_in_clear_neither_in_the_log_nor_in_the_data_folder()
    {
        // The passwords are unusual strings, so finding one in a log line or a file cannot be a
        // coincidence.
        const string first = "Zq8-first-secret", second = "Zq8-second-secret";
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync("clear@example.org", first);
        // The wrong password contains the right one, so a failed attempt written to the log would
        // be found by the same search.
        await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().SignInAsync("clear@example.org", first + "x"));
        await client.RequestPasswordResetAsync("clear@example.org");
        var token = await ResetTokenAsync(backend);
        using var http = backend.NewHttp();
        Assert.Equal(204, (await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets/complete", JsonSerializer.Serialize(new { token, password = second }))).Status);
        await backend.NewClient().SignInAsync("clear@example.org", second);

        Assert.DoesNotContain(backend.Log.Lines, l => l.Contains(first, StringComparison.Ordinal) || l.Contains(second, StringComparison.Ordinal));
        // The host is stopped before the files are read, so that the search covers what it leaves
        // behind and does not run alongside its writes.
        await backend.Host.StopAsync();
        foreach (var file in Directory.GetFiles(backend.Database.Folder, "*", SearchOption.AllDirectories))
        {
            var bytes = await File.ReadAllBytesAsync(file);
            // IndexOf gives -1 when the bytes are absent; the file name is passed as the message,
            // so a failure says where the password was found.
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(first)) < 0, file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(second)) < 0, file);
        }
    }

    /// <summary>
    /// The reset link carries its token after the "#", a part that browsers do not send to the
    /// server. The page's script reads it from location.hash and posts it to the API, so the token
    /// stays out of request addresses.
    /// </summary>
    [SkippableFact]
    public async Task The_reset_page_is_served_with_a_strict_content_policy_and_keeps_the_token_out_of_requests()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        using var http = backend.NewHttp();
        using var page = await http.GetAsync("reset");
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Equal("no-referrer", page.Headers.GetValues("Referrer-Policy").Single());
        // The policy allows scripts from the site itself, so the page has to load its script as a
        // separate file; an inline one would be blocked.
        Assert.Contains("<script src=\"/reset.js\">", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var script = await http.GetStringAsync("reset.js");
        Assert.Contains("location.hash", script, StringComparison.Ordinal);
        Assert.Contains("/v1/password-resets/complete", script, StringComparison.Ordinal);
    }

    /// <summary>
    /// The error code is checked along with the status, since a bare 404 without the JSON body
    /// would leave clients nothing to read.
    /// </summary>
    [SkippableFact]
    public async Task Unknown_calls_answer_404_in_the_error_form()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        using var http = backend.NewHttp();
        var missing = await Raw.SendAsync(http, HttpMethod.Get, "v1/nothing");
        Assert.Equal((404, "not_found"), (missing.Status, missing.Code));
    }

    /// <summary>
    /// Three writes follow, of which just the last changes the value. The queue shows that the
    /// listener heard of no other, and the hub's read counter shows that the service did no extra
    /// reading for the first two.
    /// </summary>
    [SkippableFact]
    public async Task Writing_the_value_a_path_holds_already_wakes_no_listener()
    {
        await using var backend = await TestBackend.StartAsync(kind);
        var client = await backend.RegisteredAsync();
        var path = $"players/{client.UserId}/map";
        var hub = backend.Host.Services.GetRequiredService<ListenerHub>();
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = client.Listen(path, values.Add, e => values.Add("error:" + e.Code));
        Assert.True(values.TryTake(out _, TimeSpan.FromSeconds(10)));
        await client.SetRawJsonAsync(path, """{"raft":[1,2,3]}""");
        Assert.True(values.TryTake(out _, TimeSpan.FromSeconds(10)));
        // Taken after both earlier values have arrived, so that the reads they caused are already
        // in the count.
        var reads = hub.Stats.Reads;

        // The same JSON with other spacing, so values must be compared by content and not by text.
        // The write after it sets null where nothing is stored, which changes nothing either.
        await client.SetRawJsonAsync(path, """{ "raft": [1, 2, 3] }""");
        await client.SetRawJsonAsync($"players/{client.UserId}/nothing", "null");
        await client.SetRawJsonAsync(path, """{"raft":[1,2]}""");

        // Had one of the first two writes woken the listener, its value would be in the queue
        // ahead of this one and the comparison would fail.
        Assert.True(values.TryTake(out var next, TimeSpan.FromSeconds(10)));
        Assert.Equal("""{"raft":[1,2]}""", next);
        Assert.Equal(reads + 1, hub.Stats.Reads);
    }

    /// <summary>The token of the reset link the outbox showed (the mail goes out after the answer).</summary>
    protected static async Task<string> ResetTokenAsync(TestBackend backend)
    {
        const string marker = "/reset#token=";
        // The limit uses the real clock, because the service's manual clock does not move on by
        // itself and the wait would not end.
        var until = DateTime.UtcNow.AddSeconds(10);
        string? link;
        // Looks every 20 milliseconds for up to 10 seconds and takes the newest link, so a test
        // that asks for several resets gets the last one shown.
        while ((link = backend.ResetLinks.LastOrDefault()) is null)
        {
            Assert.True(DateTime.UtcNow < until, "No reset link was shown.");
            await Task.Delay(20);
        }
        // Cuts off everything up to and including the marker: a link ending in "/reset#token=abc"
        // gives "abc".
        return link[(link.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..];
    }
}

/// <summary>
/// xUnit runs inherited tests for concrete classes, so deriving from ApiContract with a store kind
/// is enough to run the whole set.
/// </summary>
public sealed class SqliteApiTests() : ApiContract(StoreKind.Sqlite);

public sealed class PostgresApiTests() : ApiContract(StoreKind.Postgres);
