/*
 * Runs a whole server and checks how an operator's democlock.json shifts the time that players
 * see. A shared offset is written before the server starts, while per-player offsets are written
 * to the running server and awaited by polling. Time is read over HTTP with TimeAsync and compared
 * to the millisecond with the test clock, which moves only when a test advances it or an ad is
 * watched. CardNames then shows whether a shifted player got a new deck.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class DemoClockTests
{
    private const string CardState = "Quillory-live-getCardState";

    /// <summary>
    /// Columns are the settings switch, the file's content (null writes no file) and the expected
    /// shift in milliseconds. "3.00:00:00" is three days, 3 * 86,400,000 = 259,200,000; "-01:30:00"
    /// is ninety minutes back, -5,400,000.
    /// </summary>
    public static TheoryData<bool, string?, long> Offsets => new()
    {
        { true, """{"offset": "3.00:00:00"}""", 3 * 86_400_000L },
        { true, """{"offset": "-01:30:00"}""", -90 * 60_000L },
        { true, null, 0 },
        // Switched off in the settings, the file changes nothing.
        { false, """{"offset": "3.00:00:00"}""", 0 },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public async Task Live_time_moves_by_the_offset_only_when_the_settings_switch_the_demo_clock_on(bool enabled, string? file, long expectedOffsetMs)
    {
        // The file is written while the folder is being prepared, so the first time request can
        // already be checked without waiting for a reload.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite,
            options => (options.DemoClock, options.EnvironmentName) = (enabled, "Staging"),
            folder => { if (file is not null) File.WriteAllText(Path.Combine(folder, "democlock.json"), file); });

        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds() + expectedOffsetMs, await TimeAsync(server, token: null));
    }

    [Fact]
    public async Task The_demo_clock_is_refused_in_the_production_environment()
    {
        // The refusal comes out of the start itself as an options validation error, so no server
        // ever answers with a shifted clock there.
        var refusal = await Assert.ThrowsAsync<OptionsValidationException>(() =>
            RunningServer.StartAsync(Dialects.Sqlite, options => (options.DemoClock, options.EnvironmentName) = (true, "Production")));
        Assert.Contains("DemoClock", refusal.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_players_own_offset_moves_its_time_past_the_refresh_and_deals_it_a_new_deck_while_others_keep_theirs(string dialect)
    {
        // Keeps the folder's path from the start callback, because this test writes its file only
        // after both players have a deck.
        string? operatorFolder = null;
        await using var server = await RunningServer.StartAsync(dialect,
            options => (options.DemoClock, options.EnvironmentName) = (true, "Development"),
            folder => operatorFolder = folder);
        // The default settings refresh at 00:00 and 12:00 UTC.
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        // At 11:00 a two-hour offset gives 13:00, past the 12:00 refresh, while an unshifted
        // player stays before it.
        server.Clock.Advance(today.AddHours(11) - server.Clock.GetUtcNow());
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        // The extra cards need a watched ad, whose length passes on the clock.
        var receipt = await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards);
        // Read after the ad, since watching it moved the clock; the later time checks count from
        // this moment.
        var start = server.Clock.GetUtcNow();
        var (_, deckA) = await server.CallAsync(CardState, a.Token, new { FBid = a.PlayerId, newTokenEconomy = true });
        var (_, extraA) = await server.CallWithReceiptAsync(CardState, a.Token, new { FBid = a.PlayerId, getExtraCards = true, newTokenEconomy = true }, receipt);
        var (_, deckB) = await server.CallAsync(CardState, b.Token, new { FBid = b.PlayerId, newTokenEconomy = true });

        // Only player a is listed and there is no shared offset, so player b and callers without a
        // token must stay at the start time.
        File.WriteAllText(Path.Combine(operatorFolder!, "democlock.json"), JsonSerializer.Serialize(new { players = new Dictionary<string, string> { [a.PlayerId] = "02:00:00" } }));
        var moved = start.AddHours(2).ToUnixTimeMilliseconds();
        // The test clock stands still here, so the awaited time is one fixed number. If the file
        // is never picked up, the delay throws once the 15 seconds are over and the test fails
        // instead of hanging.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15)))
        {
            // The operator file is read again within a second of its change.
            while (await TimeAsync(server, a.Token) != moved)
                await Task.Delay(50, timeout.Token);
        }

        var (_, laterA) = await server.CallAsync(CardState, a.Token, new { FBid = a.PlayerId, newTokenEconomy = true });
        var (_, laterB) = await server.CallAsync(CardState, b.Token, new { FBid = b.PlayerId, newTokenEconomy = true });
        Assert.Equal(start.ToUnixTimeMilliseconds(), await TimeAsync(server, b.Token));
        Assert.Equal(start.ToUnixTimeMilliseconds(), await TimeAsync(server, token: null));
        Assert.Empty(CardNames(laterA).Intersect(CardNames(deckA)));
        // The extra cards left one refresh in the old deck's period; the new deck begins with two
        // again.
        Assert.Equal(1, extraA.GetProperty("refreshesRemaining").GetInt32());
        Assert.Equal(2, laterA.GetProperty("refreshesRemaining").GetInt32());
        Assert.Equal(deckB.GetRawText(), laterB.GetRawText());
    }

    /// <summary>
    /// Asks for the server's time in Unix milliseconds. With a null token no Authorization header
    /// is sent, which gives the time of a caller who is no known player.
    /// </summary>
    private static async Task<long> TimeAsync(RunningServer server, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/live/time");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await server.Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await RunningServer.ReadJsonAsync(response)).GetProperty("time").GetInt64();
    }

    private static List<string> CardNames(JsonElement state) =>
        state.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("cardName").GetString()!).ToList();
}
