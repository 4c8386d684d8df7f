/*
 * Drives the server's social accounts over HTTP: sign-up, log-in, log-out, profile fields, drawn
 * pictures and access tokens. Each test starts its own server, in most cases signs up Anna first,
 * and uses the user id, token or picture address from one answer in the next call. Tests that
 * depend on storage run once per dialect, the others on SQLite alone. Time moves only where a test
 * advances the server's clock, and limits are tightened through the start options. Some tests also
 * look inside the running server, at its limiters, draw counter or database, to prove what a reply
 * alone can't show.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillory.Server.Social;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class SocialProviderTests
{
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_profile_answers_each_field_the_game_asks_for(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        // The spaces and capitals are deliberate: the profile must later return the address
        // trimmed and in lower case.
        var anna = await server.SignUpAsync("  Anna.Smith@Example.com ", "Anna", "Smith");

        var (firstStatus, first) = await server.GetProfileAsync(anna.AccessToken, "me?fields=first_name");
        var (_, last) = await server.GetProfileAsync(anna.AccessToken, "me?fields=last_name");
        var (_, email) = await server.GetProfileAsync(anna.AccessToken, "me?fields=email");
        var (_, picture) = await server.GetProfileAsync(anna.AccessToken, "me?fields=picture.type(large)");

        Answers.IsSuccess(firstStatus, first);
        Assert.Equal("Anna", first.GetProperty("first_name").GetString());
        Assert.Equal("Smith", last.GetProperty("last_name").GetString());
        Assert.Equal("anna.smith@example.com", email.GetProperty("email").GetString());
        // Each request names a single field, yet the id has to come back with every one of them.
        foreach (var answer in new[] { first, last, email, picture })
            Assert.Equal(anna.UserId, answer.GetProperty("id").GetString());
        // The id is 15 digits with no leading zero, so it keeps its length if it is read as a
        // number.
        Assert.Matches("^[1-9][0-9]{14}$", anna.UserId);
        var data = picture.GetProperty("picture").GetProperty("data");
        Assert.Equal(200, data.GetProperty("width").GetInt32());
        Assert.StartsWith(server.Address.ToString().TrimEnd('/') + "/social/picture/", data.GetProperty("url").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_profile_picture_is_a_png_of_white_initials_on_a_coloured_disc()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var anna = await server.SignUpAsync("anna@example.com", "Anna", "Smith");
        var (_, picture) = await server.GetProfileAsync(anna.AccessToken, "me?fields=picture.type(large)");

        var url = picture.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        using var response = await server.Http.GetAsync(url);
        var png = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var (width, height, pixel) = DecodePng(png);
        Assert.Equal((200, 200), (width, height));
        // The corner lies outside the disc and must be fully transparent, so the picture isn't a
        // filled square.
        Assert.Equal(0, pixel(0, 0).A);
        // This point is 80 pixels above the centre at (100, 100), inside the disc but clear of the
        // letters. It gives the background colour that the point 80 pixels below the centre must
        // match.
        var disc = pixel(100, 20);
        Assert.Equal(255, disc.A);
        Assert.NotEqual((255, 255, 255), (disc.R, disc.G, disc.B));
        // The top bar of the A, the first of the two letters centred on the disc.
        Assert.Equal((255, 255, 255, 255), pixel(60, 70));
        Assert.Equal(disc, pixel(100, 180));

        using var unknown = await server.Http.GetAsync("/social/picture/not-a-key.png");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    public static TheoryData<string, string> RefusedProfileQueries() => new()
    {
        { "me?fields=password_hash", "unknown profile field password_hash" },
        { "me?fields=picture.type(huge)", "unknown picture type huge" },
    };

    [Theory]
    [MemberData(nameof(RefusedProfileQueries))]
    public async Task A_profile_query_for_an_unknown_field_is_refused(string path, string message)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var anna = await server.SignUpAsync("anna@example.com");

        var (status, answer) = await server.GetProfileAsync(anna.AccessToken, path);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(message, Answers.ErrorMessage(answer));
    }

    /// <summary>
    /// Each row holds the expected message and then the request body. The addresses fail for
    /// lacking an @ and for a domain without a dot. A first name of one space counts as empty, and
    /// a last name left out altogether gets the same message as one of the wrong length.
    /// </summary>
    public static TheoryData<string, string> RefusedSignUps() => new()
    {
        { "email is not a valid e-mail address", JsonSerializer.Serialize(new { first_name = "Anna", last_name = "Smith", email = "anna.example.com", password = SocialAccounts.Password }) },
        { "email is not a valid e-mail address", JsonSerializer.Serialize(new { first_name = "Anna", last_name = "Smith", email = "anna@localhost", password = SocialAccounts.Password }) },
        { "password must be 8 to 128 characters", JsonSerializer.Serialize(new { first_name = "Anna", last_name = "Smith", email = "anna@example.com", password = "short" }) },
        { "first_name must be 1 to 50 printable characters", JsonSerializer.Serialize(new { first_name = " ", last_name = "Smith", email = "anna@example.com", password = SocialAccounts.Password }) },
        { "last_name must be 1 to 50 printable characters", JsonSerializer.Serialize(new { first_name = "Anna", email = "anna@example.com", password = SocialAccounts.Password }) },
    };

    [Theory]
    [MemberData(nameof(RefusedSignUps))]
    public async Task A_sign_up_with_bad_details_is_refused(string message, string request)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);

        var (status, answer) = await server.PostAsync("/social/signup", request);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(message, Answers.ErrorMessage(answer));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Log_in_needs_the_right_password_and_an_e_mail_in_use_cannot_sign_up_again(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.SignUpAsync("anna@example.com");

        // Only the case of the address differs from Anna's, so a 409 shows that addresses are
        // compared without regard to case.
        var (takenStatus, taken) = await server.PostAsync("/social/signup", JsonSerializer.Serialize(new { first_name = "Other", last_name = "Person", email = "ANNA@example.com", password = "another password" }));
        Assert.Equal(HttpStatusCode.Conflict, takenStatus);
        Answers.ErrorMessage(taken);

        // A nearly right password, an empty one and an unknown address must give the same status
        // and message. An empty password is therefore a failed log-in here and not a 400.
        foreach (var (email, password) in new[] { ("anna@example.com", SocialAccounts.Password + "!"), ("anna@example.com", ""), ("nobody@example.com", SocialAccounts.Password) })
        {
            var (status, answer) = await server.LogInAsync(email, password);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.Equal("wrong e-mail or password", Answers.ErrorMessage(answer));
        }

        var (okStatus, ok) = await server.LogInAsync("Anna@Example.com", SocialAccounts.Password);
        Answers.IsSuccess(okStatus, ok);
        Assert.Equal(anna.UserId, ok.GetProperty("user_id").GetString());
        // A log-in issues a new token and doesn't hand back the one from sign-up.
        Assert.NotEqual(anna.AccessToken, ok.GetProperty("access_token").GetString());
    }

    /// <summary>
    /// These are request headers that make calls from one test process count as coming from two
    /// different clients. They take effect on servers started through StartWithAddressesAsync,
    /// which registers the service for them.
    /// </summary>
    private static readonly (string Name, string Value)[] Stranger = ClientAddresses.From("203.0.113.7");
    private static readonly (string Name, string Value)[] Owner = ClientAddresses.From("198.51.100.20");

    private static Task<Reply> LogInFromAsync(RunningServer server, (string Name, string Value)[] address, string email, string password) =>
        server.SendAsync(HttpMethod.Post, "/social/login", JsonSerializer.Serialize(new { email, password }), address);

    /// <summary>
    /// Without a limits callback the rate limits keep the values the server starts with; the client
    /// address service is added either way.
    /// </summary>
    private static Task<RunningServer> StartWithAddressesAsync(string dialect, Action<RateLimitOptions>? limits = null) =>
        RunningServer.StartAsync(dialect, options => limits?.Invoke(options.RateLimits), services: services => services.AddClientAddressHeader());

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_unknown_e_mail_a_wrong_password_and_a_locked_account_get_the_same_answer_after_one_hash_each(string dialect)
    {
        await using var server = await StartWithAddressesAsync(dialect);
        await server.SignUpAsync("anna@example.com");
        // Four failures stop one short of the lock. The fifth is sent as a measured case below, so
        // the order of those cases matters: the two locked ones rely on it. That makes eight
        // log-ins from one address, which the default attempt limit has to let through, or a 429
        // would replace the expected 401.
        for (var i = 0; i < 4; i++)
            await LogInFromAsync(server, Stranger, "anna@example.com", "wrong password");
        // A password hash needs a lease from this limiter, so the growth in granted leases counts
        // the hashes a log-in cost.
        var checks = server.Get<PasswordHasher>().Slots.Limiter;

        var replies = new List<(string Case, Reply Reply, long Hashes)>();
        foreach (var (name, email, password) in new[]
        {
            ("unknown e-mail", "nobody@example.com", SocialAccounts.Password),
            ("wrong password, the fifth, which locks", "anna@example.com", "wrong password"),
            ("locked, right password", "anna@example.com", SocialAccounts.Password),
            ("locked, wrong password", "anna@example.com", "wrong password"),
        })
        {
            // The count is read just before and just after one awaited log-in, so the sign-up and
            // the earlier failures don't enter the difference.
            var before = checks.GetStatistics()!.TotalSuccessfulLeases;
            var reply = await LogInFromAsync(server, Stranger, email, password);
            replies.Add((name, reply, checks.GetStatistics()!.TotalSuccessfulLeases - before));
        }

        Assert.All(replies, r =>
        {
            Assert.True(r.Reply.Status == HttpStatusCode.Unauthorized, $"{r.Case}: {r.Reply.Status}");
            Assert.Equal("wrong e-mail or password", Answers.ErrorMessage(r.Reply.Answer));
            // The whole body is compared with that of the unknown e-mail, so an extra field that
            // told the cases apart would fail even with the same message.
            Assert.Equal(replies[0].Reply.Body, r.Reply.Body);
            // No hash for an unknown or locked account would make its answer quicker and so reveal
            // which case it was. The count is checked because timing itself would be unreliable in
            // a test.
            Assert.True(r.Hashes == 1, $"{r.Case}: {r.Hashes} hashes");
        });
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Wrong_passwords_lock_out_their_address_for_a_while_but_not_the_owner_elsewhere(string dialect)
    {
        await using var server = await StartWithAddressesAsync(dialect);
        var anna = await server.SignUpAsync("anna@example.com");

        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await LogInFromAsync(server, Stranger, "anna@example.com", "wrong password")).Status);
        // The password is right this time, so the 401 can only come from the lock that the five
        // failures set.
        var locked = await LogInFromAsync(server, Stranger, "anna@example.com", SocialAccounts.Password);
        // The owner has to log in before the clock moves, while the lock still holds; afterwards
        // success would prove nothing about separate addresses.
        var owner = await LogInFromAsync(server, Owner, "anna@example.com", SocialAccounts.Password);
        // Exactly 15 minutes must be enough: the stranger's next attempt, with the right password,
        // succeeds.
        server.Clock.Advance(TimeSpan.FromMinutes(15));
        var later = await LogInFromAsync(server, Stranger, "anna@example.com", SocialAccounts.Password);

        Assert.Equal(HttpStatusCode.Unauthorized, locked.Status);
        Answers.IsSuccess(owner.Status, owner.Answer);
        Assert.Equal(anna.UserId, owner.Answer.GetProperty("user_id").GetString());
        Answers.IsSuccess(later.Status, later.Answer);
    }

    [Fact]
    public async Task Password_attempts_have_a_tighter_limit_per_address_than_other_requests()
    {
        await using var server = await StartWithAddressesAsync(Dialects.Sqlite, limits => limits.PasswordAttemptsPerAddressPerMinute = 3);
        await server.SignUpAsync("anna@example.com");

        var replies = new List<Reply>();
        // Three attempts use up the limit and the fourth gets 429. Three failures are also fewer
        // than the five that lock an account, so the two rules don't mix in this test.
        for (var i = 0; i < 4; i++)
            replies.Add(await LogInFromAsync(server, Stranger, "anna@example.com", "wrong password"));
        var owner = await LogInFromAsync(server, Owner, "anna@example.com", SocialAccounts.Password);

        // The sign-up from the loopback address took no token from the stranger's bucket.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], replies.Select(r => r.Status));
        Assert.Equal("too many requests", Answers.ErrorMessage(replies[^1].Answer));
        Assert.NotNull(replies[^1].RetryAfter);
        Answers.IsSuccess(owner.Status, owner.Answer);
    }

    /// <summary>
    /// These names also select the branch in the test below, where anything other than the first is
    /// treated as the picture case.
    /// </summary>
    public static TheoryData<string> SlottedWork() => new() { "password check", "picture draw" };

    [Theory]
    [MemberData(nameof(SlottedWork))]
    public async Task Slotted_work_beyond_its_queue_is_refused_at_once_with_503(string work)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options =>
        {
            // With 0 the attempt limit doesn't step in, so a refusal here comes from the slots and
            // not from a 429.
            options.RateLimits.PasswordAttemptsPerAddressPerMinute = 0;
            // One slot and one queue place are the smallest setting that shows all three outcomes:
            // running, waiting and refused.
            options.RateLimits.PasswordChecksAtOnce = options.RateLimits.PictureDrawsAtOnce = 1;
            options.RateLimits.PasswordChecksQueued = options.RateLimits.PictureDrawsQueued = 1;
        });
        var anna = await server.SignUpAsync("anna@example.com");
        var url = (await server.GetProfileAsync(anna.AccessToken, "me?fields=picture.type(large)")).Answer.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        // Both kinds of work become a limiter and a function that sends one request. The password
        // check ignores the number, while the picture uses it as the size, so 100 and 101 are both
        // new drawings that the cache can't answer.
        var (slots, send) = work == "password check"
            ? (server.Get<PasswordHasher>().Slots.Limiter, (Func<int, Task<Reply>>)(_ => server.SendAsync(HttpMethod.Post, "/social/login", JsonSerializer.Serialize(new { email = "anna@example.com", password = SocialAccounts.Password }))))
            : (server.Get<PictureDrawer>().Slots.Limiter, size => server.SendAsync(HttpMethod.Get, url.Replace("size=200", $"size={size}", StringComparison.Ordinal)));

        // Declared outside the block because this request can finish only after the block has
        // given the slot back.
        Task<Reply> queued;
        Reply refused;
        // The test takes the only slot itself, so the server's work can't start, however fast the
        // machine is.
        using (var held = await slots.AcquireAsync(1))
        {
            Assert.True(held.IsAcquired);
            queued = send(100);
            // The second request must not be sent until the first fills the queue. If it took the
            // queue place itself, awaiting it would hang, since the slot is freed only after that
            // await.
            Assert.True(SpinWait.SpinUntil(() => slots.GetStatistics()!.CurrentQueuedCount == 1, TimeSpan.FromSeconds(30)), "the first request never queued");
            // Awaited while the slot is still held, which shows the refusal doesn't wait for
            // running work to end.
            refused = await send(101);
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
        Assert.Equal("the server is busy, try again", Answers.ErrorMessage(refused.Answer));
        Assert.NotNull(refused.RetryAfter);
        // Leaving the block released the slot, so the queued request now runs and succeeds.
        Assert.Equal(HttpStatusCode.OK, (await queued).Status);
    }

    [Fact]
    public async Task A_picture_is_drawn_once_per_key_and_size_and_then_served_from_the_cache_with_its_tag()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var anna = await server.SignUpAsync("anna@example.com", "Anna", "Smith");
        var url = (await server.GetProfileAsync(anna.AccessToken, "me?fields=picture.type(large)")).Answer.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        var drawer = server.Get<PictureDrawer>();

        var first = await server.SendAsync(HttpMethod.Get, url);
        var tag = first.Headers.ETag!.Tag;
        // An unknown query parameter and another host name must still find the cached picture;
        // otherwise a caller could force a new drawing by varying them.
        var cached = await server.SendAsync(HttpMethod.Get, url + "&ignored=1", null, ("Host", "elsewhere.example"));
        var revalidated = await server.SendAsync(HttpMethod.Get, url, null, ("If-None-Match", tag));
        // Three requests so far, one drawing: the first drew, the second came from the cache and
        // the third was answered with 304.
        Assert.Equal(1, drawer.Draws);

        var smaller = await server.SendAsync(HttpMethod.Get, url.Replace("size=200", "size=100", StringComparison.Ordinal));
        var smallerAgain = await server.SendAsync(HttpMethod.Get, url.Replace("size=200", "size=100", StringComparison.Ordinal));
        // A copy the client holds is confirmed without drawing, even when this server never drew it.
        var heldElsewhere = await server.SendAsync(HttpMethod.Get, url.Replace("size=200", "size=50", StringComparison.Ordinal), null,
            ("If-None-Match", (await server.SendAsync(HttpMethod.Get, url.Replace("size=200", "size=50", StringComparison.Ordinal))).Headers.ETag!.Tag));
        // The key is the file name between the last slash and .png.
        var key = url[(url.LastIndexOf('/') + 1)..url.IndexOf(".png", StringComparison.Ordinal)];
        // Swapping the case of each letter gives a key that differs from the real one in case
        // alone. It must give 404, so neither the cache nor the database lookup may ignore case.
        var otherCase = new string(key.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
        var otherKey = await server.SendAsync(HttpMethod.Get, url.Replace(key, otherCase, StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Contains("max-age=86400", first.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
        Assert.True(first.Headers.CacheControl.Private);
        Assert.Equal(HttpStatusCode.OK, cached.Status);
        Assert.Equal(first.Body, cached.Body);
        Assert.Equal(tag, cached.Headers.ETag!.Tag);
        Assert.Equal(HttpStatusCode.NotModified, revalidated.Status);
        Assert.Empty(revalidated.Body);
        Assert.Equal(smaller.Body, smallerAgain.Body);
        // The tag depends on the size as well, so a client holding the large picture can't have it
        // confirmed as the small one.
        Assert.NotEqual(tag, smaller.Headers.ETag!.Tag);
        Assert.Equal(HttpStatusCode.NotModified, heldElsewhere.Status);
        Assert.Equal(HttpStatusCode.NotFound, otherKey.Status);
        // One drawing each for sizes 200, 100 and 50. The repeats, the confirmations and the key
        // in the wrong case add none.
        Assert.Equal(3, drawer.Draws);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_access_token_stops_working_when_it_expires_or_is_logged_out(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.SignUpAsync("anna@example.com");
        // Anna now holds two tokens, one from sign-up and one from log-in. Only the second is
        // logged out, and the first must go on working.
        var (_, second) = await server.LogInAsync("anna@example.com", SocialAccounts.Password);
        var secondToken = second.GetProperty("access_token").GetString()!;
        const string body = """{"provider":"facebook","accessToken":"TOKEN"}""";

        var (logoutStatus, _) = await server.PostAsync("/social/logout", "{}", secondToken);
        Assert.Equal(HttpStatusCode.OK, logoutStatus);
        var (revokedStatus, revoked) = await server.GetProfileAsync(secondToken, "me?fields=email");
        Assert.Equal(HttpStatusCode.Unauthorized, revokedStatus);
        Assert.Equal("the access token was revoked", Answers.ErrorMessage(revoked));

        // One second short of 60 days the token must still work, both for the profile and for the
        // game's own log-in, which gives the social user id as the player id.
        server.Clock.Advance(TimeSpan.FromDays(60) - TimeSpan.FromSeconds(1));
        Answers.IsSuccess(HttpStatusCode.OK, (await server.GetProfileAsync(anna.AccessToken, "me?fields=email")).Answer);
        var (gameStatus, game) = await server.PostAsync("/identity/social", body.Replace("TOKEN", anna.AccessToken, StringComparison.Ordinal));
        Answers.IsSuccess(gameStatus, game);
        Assert.Equal(anna.UserId, game.GetProperty("playerId").GetString());

        // This reaches exactly 60 days, and the token is already refused: the last valid moment
        // lies before the limit, not on it.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var (expiredStatus, expired) = await server.GetProfileAsync(anna.AccessToken, "me?fields=email");
        Assert.Equal(HttpStatusCode.Unauthorized, expiredStatus);
        Assert.Equal("the access token has expired", Answers.ErrorMessage(expired));
        var (refusedStatus, _) = await server.PostAsync("/identity/social", body.Replace("TOKEN", anna.AccessToken, StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.Unauthorized, refusedStatus);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Passwords_and_access_tokens_are_never_stored_or_logged_in_the_clear(string dialect)
    {
        var logs = new LogCapture();
        // Filled by the options callback while the server starts, so it can be used only after
        // StartAsync has returned.
        string? folder = null;
        await using (var server = await RunningServer.StartAsync(dialect, options => folder = options.DataFolder, services: s => s.AddSingleton<ILoggerProvider>(logs)))
        {
            var anna = await server.SignUpAsync("anna@example.com");
            await server.LogInAsync("anna@example.com", "wrong password 1");
            var (_, login) = await server.LogInAsync("anna@example.com", SocialAccounts.Password);
            var tokens = new[] { anna.AccessToken, login.GetProperty("access_token").GetString()! };

            // Each row is joined into one string so that a single search covers all the selected
            // columns. The user row comes first and the two token rows after it, which gives the
            // count of 3 and makes stored[0] the account.
            var stored = await server.Get<Database>().ReadAsync(async sql =>
                (await sql.ListAsync<string>("SELECT email || '|' || first_name || '|' || last_name || '|' || password_hash || '|' || picture_key FROM social_users"))
                .Concat(await sql.ListAsync<string>("SELECT token_hash || '|' || user_id FROM social_tokens")).ToList(), CancellationToken.None);

            Assert.Equal(3, stored.Count);
            // The stored hash begins with its scheme and iteration count, so changing either means
            // changing this prefix too.
            Assert.StartsWith("anna@example.com|Anna|Smith|pbkdf2-sha256$120000$", stored[0], StringComparison.Ordinal);
            // The mistyped password is searched for as well, since a failed log-in could leak it
            // into the log.
            foreach (var secret in tokens.Append(SocialAccounts.Password).Append("wrong password 1"))
            {
                Assert.DoesNotContain(stored, row => row.Contains(secret, StringComparison.Ordinal));
                Assert.DoesNotContain(logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
            }
            // Only SQLite keeps its data as files in this folder, so the raw bytes can be searched
            // only for that dialect.
            if (dialect == Dialects.Sqlite)
            {
                // The database file and its write-ahead log, read while the server still has them open.
                var bytes = Directory.GetFiles(folder!).SelectMany(ReadShared).ToArray();
                // Without this check an empty folder would pass the two searches below.
                Assert.True(bytes.Length > 0);
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(SocialAccounts.Password)));
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(tokens[1])));
            }
        }
    }

    /// <summary>
    /// The server still has these files open for writing, so this handle must allow others to write
    /// and delete; a narrower share mode can make the open fail.
    /// </summary>
    private static byte[] ReadShared(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        file.CopyTo(copy);
        return copy.ToArray();
    }

    [Fact]
    public async Task Two_accounts_with_the_same_password_get_different_salted_hashes()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        await server.SignUpAsync("anna@example.com");
        await server.SignUpAsync("ben@example.com", "Ben", "Jones");

        var hashes = await server.Get<Database>().ReadAsync(sql => sql.ListAsync<string>("SELECT password_hash FROM social_users"), CancellationToken.None);

        Assert.Equal(2, hashes.Distinct().Count());
        // Split at the dollar signs, part 0 is the scheme and part 1 the iteration count, so part
        // 2 is the salt. Comparing it alone shows the salts themselves differ, not just the
        // finished hashes.
        Assert.Equal(2, hashes.Select(h => h.Split('$')[2]).Distinct().Count());
    }

    /// <summary>
    /// Reads just enough of the PNG format for these tests: it checks the signature, walks the
    /// chunks, inflates the image data and returns a function that looks up one pixel. Other
    /// layouts fail an assertion instead of giving wrong colours.
    /// </summary>
    private static (int Width, int Height, Func<int, int, (byte R, byte G, byte B, byte A)> Pixel) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var content = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(content);
                height = BinaryPrimitives.ReadInt32BigEndian(content[4..]);
                // Bit depth 8 and colour type 6 mean four bytes per pixel in the order red, green,
                // blue, alpha, which the offsets below rely on.
                Assert.Equal((8, 6), (content[8], content[9]));
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks, which form one zlib stream only
                // when joined in order.
                data.Write(content);
            }
            // A chunk has 12 bytes around its content: 4 for the length, 4 for the type and 4 for
            // the checksum, which isn't verified. The 13-byte header chunk thus moves the position
            // from 8 to 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row starts with one filter byte, so a picture 200 pixels wide has rows of 801
        // bytes, and 200 rows make 160,200.
        var stride = width * 4 + 1;
        Assert.Equal(stride * height, raw.Length);
        return (width, height, (x, y) =>
        {
            // Filter 0 means the row holds plain values. Another filter would store differences
            // from neighbouring bytes, which this reader doesn't undo.
            Assert.Equal(0, raw[y * stride]);
            // For pixel (100, 20) at width 200 this is 20 * 801 + 1 + 400 = 16,421.
            var i = y * stride + 1 + x * 4;
            return (raw[i], raw[i + 1], raw[i + 2], raw[i + 3]);
        });
    }
}
