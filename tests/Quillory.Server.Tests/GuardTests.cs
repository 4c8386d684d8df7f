/*
 * Checks the server's protective limits by starting a real server per test and judging its HTTP
 * answers. Three tests shrink one limit to a handful, send more requests than it allows, and
 * expect 429 for the surplus while unrelated callers still get through. The rate tests run in real
 * time, so they accept a range of successes whose upper end comes from a stopwatch and
 * RefillsWithin. The others search captured log lines for secrets and feed spoiled options to
 * startup, which must fail naming the setting.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class GuardTests
{
    [Fact]
    public async Task An_account_over_its_rate_gets_429_however_its_token_is_written_and_other_accounts_do_not()
    {
        // The address rate is set to 0 so that it does not interfere: the accounts call from the
        // same client, and an address limit would mix their counts.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options =>
            options.RateLimits = new RateLimitOptions { PerSessionPerSecond = 1, PerSessionBurst = 3, PerAddressPerSecond = 0 });
        var busy = await server.LoginGuestAsync("device-a");
        // The device is known by now, so a second login has to present the key from the first one.
        var second = await server.LoginGuestAsync("device-a", busy.DeviceKey);
        var calm = await server.LoginGuestAsync("device-b");
        // Every spelling the server accepts, and a second session of the same account: all one bucket.
        string[] spellings = [$"Bearer {busy.Token}", $"bearer {busy.Token}", $"BEARER {busy.Token}", $"Bearer   {busy.Token}  ", $"Bearer {second.Token}"];
        var body = JsonSerializer.Serialize(new { FBid = "device-a" });

        // With 5 spellings and 15 calls, each spelling is sent three times. If every spelling had
        // its own bucket with a burst of 3, all 15 calls would pass, and the upper bound below
        // would catch that.
        var replies = new List<Reply>();
        var elapsed = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 15; i++)
            replies.Add(await server.SendAsync(HttpMethod.Post, "/functions/Quillory-live-doBlacklistCheck", body, ("Authorization", spellings[i % spellings.Length])));

        // Three from the burst, plus one refill per started second the calls took.
        Assert.InRange(replies.Count(r => r.Status == HttpStatusCode.OK), 3, 3 + RefillsWithin(elapsed));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.Status);
            Assert.Equal("too many requests", Answers.ErrorMessage(r.Answer));
            Assert.NotNull(r.RetryAfter);
        });
        // Sent straight after the busy account ran dry, so success here shows that the bucket
        // belongs to the account and not to the whole server.
        var (calmStatus, calmAnswer) = await server.CallAsync("Quillory-live-doBlacklistCheck", calm.Token, new { FBid = "device-b" });
        Answers.IsSuccess(calmStatus, calmAnswer);
    }

    [Fact]
    public async Task New_guest_accounts_and_sign_ups_from_one_address_are_capped_while_known_devices_still_log_in()
    {
        // The header support lets a request state its client address, so one test client can play
        // two addresses.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => options.RateLimits.NewIdentitiesPerAddressPerHour = 3,
            services: services => services.AddClientAddressHeader());
        var crowded = ClientAddresses.From("203.0.113.7");
        Task<Reply> Guest(string deviceId, string? key = null) =>
            server.SendAsync(HttpMethod.Post, "/identity/guest", JsonSerializer.Serialize(new { deviceId, deviceKey = key }), crowded);

        var made = new List<Reply>();
        for (var i = 0; i < 3; i++)
            made.Add(await Guest($"device-{i}"));
        // Both come after the third new guest. The sign-up is the first one made here and is still
        // refused, so guests and sign-ups draw on the same count.
        var refused = new[]
        {
            await Guest("device-3"),
            await server.SendAsync(HttpMethod.Post, "/social/signup", JsonSerializer.Serialize(new { first_name = "Anna", last_name = "Smith", email = "anna@example.com", password = SocialAccounts.Password }), crowded),
        };
        // Known device with its own key: no new identity is created, so the used-up cap does not
        // apply.
        var again = await Guest("device-0", made[0].Answer.GetProperty("deviceKey").GetString());
        // The same device id that was refused above now gets in from another address without a
        // key. That works only if the refusal stored nothing, because a known device without its
        // key is turned away.
        var elsewhere = await server.SendAsync(HttpMethod.Post, "/identity/guest", JsonSerializer.Serialize(new { deviceId = "device-3" }), ClientAddresses.From("198.51.100.1"));

        Assert.All(made, r => Answers.IsSuccess(r.Status, r.Answer));
        Assert.All(refused, r =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.Status);
            Assert.Equal("too many new accounts from this address, try again later", Answers.ErrorMessage(r.Answer));
            // The cap counts per hour, so the wait may not exceed one hour, and it must be at
            // least a second to be of use to a client.
            Assert.InRange(r.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromHours(1));
        });
        Answers.IsSuccess(again.Status, again.Answer);
        Answers.IsSuccess(elsewhere.Status, elsewhere.Answer);
    }

    [Fact]
    public async Task An_address_over_its_rate_gets_429_everywhere_but_health()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options =>
            options.RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 1, PerAddressBurst = 2 });

        var statuses = new List<HttpStatusCode>();
        var elapsed = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            using var response = await server.Http.GetAsync("/live/time");
            statuses.Add(response.StatusCode);
        }
        // Read before the health call, so that the time it takes does not widen the allowed range.
        var refills = RefillsWithin(elapsed);
        // Goes last, after ten quick calls against a burst of 2, when the address has normally
        // used up its allowance.
        using var health = await server.Http.GetAsync("/health/live");

        Assert.InRange(statuses.Count(s => s == HttpStatusCode.OK), 2, 2 + refills);
        Assert.All(statuses, s => Assert.True(s is HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task Tokens_device_keys_and_email_addresses_never_reach_the_log()
    {
        // Captures from Trace upwards, so even the most detailed lines are searched.
        var log = new LogCapture();
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, services: services =>
            services.AddLogging(logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(log)));
        const string email = "player.one@example.com";

        var guest = await server.LoginGuestAsync("device-a");
        // The calls take different paths on which a value could be logged: a valid event, a body
        // cut off after a comma so that parsing fails, an unknown function, a wrong device key, a
        // logout and a call with the revoked token. Their answers are ignored, as only the log
        // matters.
        await server.CallAsync("Framework-RecordEvent", guest.Token, new { UID = "device-a", gameName = "quillory", eventDescription = "Money_Cash_Out_Request", eventDescription2 = email });
        await server.CallAsync("Framework-RecordEvent", guest.Token, "{\"UID\":\"device-a\",\"eventDescription2\":\"" + email + "\",");
        await server.CallAsync("Quillory-live-noSuchThing", guest.Token, new { email });
        await server.PostAsync("/identity/guest", "{\"deviceId\":\"device-a\",\"deviceKey\":\"" + email + "\"}");
        await server.PostAsync("/identity/logout", "{}", guest.Token);
        await server.CallAsync("Quillory-live-doBlacklistCheck", guest.Token, new { FBid = "device-a" });

        // Without this, a capture that was never wired up would pass the search below with nothing
        // to look at.
        Assert.NotEmpty(log.Lines);
        foreach (var secret in new[] { guest.Token, guest.DeviceKey!, email })
            Assert.DoesNotContain(log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Upper bound on tokens refilled since the stopwatch started, valid only for a rate of one per
    /// second. Rounding up counts a started second as whole: 0.2 s gives 1 and 2.3 s gives 3.
    /// </summary>
    private static int RefillsWithin(System.Diagnostics.Stopwatch elapsed) => (int)Math.Ceiling(elapsed.Elapsed.TotalSeconds);

    /// <summary>
    /// Each row pairs the setting name expected in the error with an action that spoils the
    /// options. In the PerSessionBurst row both numbers are positive, but a burst of 5 is smaller
    /// than the rate of 10 per second, and the error must name the burst.
    /// </summary>
    public static TheoryData<string, Action<QuilloryServerOptions>> BadOptions() => new()
    {
        { "MaxRequestBodyBytes", o => o.MaxRequestBodyBytes = 10 },
        { "SessionLifetime", o => o.SessionLifetime = TimeSpan.Zero },
        { "DefaultCountry", o => o.DefaultCountry = "gb" },
        { "PerSessionBurst", o => o.RateLimits = new RateLimitOptions { PerSessionPerSecond = 10, PerSessionBurst = 5 } },
        { "DataFolder", o => o.DataFolder = " " },
        { "PasswordChecksAtOnce", o => o.RateLimits.PasswordChecksAtOnce = 0 },
        { "NewIdentitiesPerAddressPerHour", o => o.RateLimits.NewIdentitiesPerAddressPerHour = -1 },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task The_server_refuses_to_start_on_invalid_options_naming_the_setting(string setting, Action<QuilloryServerOptions> spoil)
    {
        // The exception has to come out of StartAsync itself, so no server is handed back and
        // there is nothing to dispose.
        var error = await Assert.ThrowsAsync<OptionsValidationException>(() => RunningServer.StartAsync(Dialects.Sqlite, spoil));

        Assert.Contains(setting, error.Message, StringComparison.Ordinal);
    }
}
