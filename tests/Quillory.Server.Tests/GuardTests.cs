using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class GuardTests
{
    [Fact]
    public async Task A_session_over_its_rate_gets_429_with_an_error_answer_and_other_sessions_do_not()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options =>
            options.RateLimits = new RateLimitOptions { PerSessionPerSecond = 1, PerSessionBurst = 3, PerAddressPerSecond = 0 });
        var busy = await server.LoginGuestAsync("device-a");
        var calm = await server.LoginGuestAsync("device-b");

        var answers = new List<(HttpStatusCode Status, System.Text.Json.JsonElement Answer)>();
        var elapsed = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 12; i++)
            answers.Add(await server.CallAsync("Quillory-live-doBlacklistCheck", busy.Token, new { FBid = "device-a" }));

        // Three from the burst, plus one refill per started second the calls took.
        Assert.InRange(answers.Count(a => a.Status == HttpStatusCode.OK), 3, 3 + RefillsWithin(elapsed));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, a.Status);
            Assert.Equal("too many requests", Answers.ErrorMessage(a.Answer));
        });
        var (calmStatus, calmAnswer) = await server.CallAsync("Quillory-live-doBlacklistCheck", calm.Token, new { FBid = "device-b" });
        Answers.IsSuccess(calmStatus, calmAnswer);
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
        var refills = RefillsWithin(elapsed);
        using var health = await server.Http.GetAsync("/health/live");

        Assert.InRange(statuses.Count(s => s == HttpStatusCode.OK), 2, 2 + refills);
        Assert.All(statuses, s => Assert.True(s is HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task Tokens_device_keys_and_email_addresses_never_reach_the_log()
    {
        var log = new CapturingLoggerProvider();
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, services: services =>
            services.AddLogging(logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(log)));
        const string email = "player.one@example.com";

        var guest = await server.LoginGuestAsync("device-a");
        await server.CallAsync("Framework-RecordEvent", guest.Token, new { UID = "device-a", gameName = "quillory", eventDescription = "Money_Cash_Out_Request", eventDescription2 = email });
        await server.CallAsync("Framework-RecordEvent", guest.Token, "{\"UID\":\"device-a\",\"eventDescription2\":\"" + email + "\",");
        await server.CallAsync("Quillory-live-noSuchThing", guest.Token, new { email });
        await server.PostAsync("/identity/guest", "{\"deviceId\":\"device-a\",\"deviceKey\":\"" + email + "\"}");
        await server.PostAsync("/identity/logout", "{}", guest.Token);
        await server.CallAsync("Quillory-live-doBlacklistCheck", guest.Token, new { FBid = "device-a" });

        Assert.NotEmpty(log.Lines);
        foreach (var secret in new[] { guest.Token, guest.DeviceKey!, email })
            Assert.DoesNotContain(log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    private static int RefillsWithin(System.Diagnostics.Stopwatch elapsed) => (int)Math.Ceiling(elapsed.Elapsed.TotalSeconds);

    public static TheoryData<string, Action<QuilloryServerOptions>> BadOptions() => new()
    {
        { "MaxRequestBodyBytes", o => o.MaxRequestBodyBytes = 10 },
        { "SessionLifetime", o => o.SessionLifetime = TimeSpan.Zero },
        { "DefaultCountry", o => o.DefaultCountry = "gb" },
        { "PerSessionBurst", o => o.RateLimits = new RateLimitOptions { PerSessionPerSecond = 10, PerSessionBurst = 5 } },
        { "DataFolder", o => o.DataFolder = " " },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task The_server_refuses_to_start_on_invalid_options_naming_the_setting(string setting, Action<QuilloryServerOptions> spoil)
    {
        var error = await Assert.ThrowsAsync<OptionsValidationException>(() => RunningServer.StartAsync(Dialects.Sqlite, spoil));

        Assert.Contains(setting, error.Message, StringComparison.Ordinal);
    }

    private sealed class CapturingLoggerProvider : ILoggerProvider
    {
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
