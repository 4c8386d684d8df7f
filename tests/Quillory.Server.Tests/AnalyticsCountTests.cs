/*
 * Checks the analytics figures an operator can query: sessions per day, cards per session, and
 * retention by the day a player was first seen. The test sends events through the server's
 * recording function over two days of its test clock, then reads three database relations and
 * compares their rows as text. Events must be sent in the order of the days, since the clock only
 * moves forward between them.
 */
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class AnalyticsCountTests
{
    /// <summary>
    /// A full event body in which only player, session, name and location vary. For the won events
    /// the location carries the card's id.
    /// </summary>
    private static object Event(string player, string session, string name, string location = "") => new
    {
        UID = player, gameName = "quillory", eventDescription = name, sessionID = session, numberInfo = 0f,
        IDFA = "", deviceModel = "desktop", os = "Linux", version = "1.0.0", eventDescription2 = "",
        numberInfo2 = -1f, location, DBID = "", country = "GB",
    };

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Operators_count_sessions_per_day_cards_per_session_and_retention_by_first_seen_day(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        // Both dates are worked out before the clock moves, in UTC and invariant format, so they
        // match the stored day text under any machine culture.
        var day0 = server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var day1 = server.Clock.GetUtcNow().UtcDateTime.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        // Checks each answer at once, so a rejected event fails here and not later as a puzzling
        // count.
        async Task Send(GuestLogin who, string player, string session, string name, string location = "")
        {
            var (status, answer) = await server.CallAsync("Framework-RecordEvent", who.Token, Event(player, session, name, location));
            Answers.IsSuccess(status, answer);
        }
        // Day 0: a plays two cards (one reported twice: a main and a bonus claim), b plays none.
        await Send(a, "device-a", "s-a1", "Transition", "Lobby");
        await Send(a, "device-a", "s-a1", "Tokens_Won", "card-1");
        await Send(a, "device-a", "s-a1", "Money_Won", "card-2");
        await Send(a, "device-a", "s-a1", "Tokens_Won", "card-2");
        await Send(b, "device-b", "s-b1", "Transition", "Lobby");
        // Day 1: only a returns, with a new session and one card.
        server.Clock.Advance(TimeSpan.FromDays(1));
        await Send(a, "device-a", "s-a2", "Nothing_Won", "card-3");

        // Columns are joined into one string per row, so a whole result compares as a list; each
        // query is ordered because row order is otherwise not fixed.
        var (perDay, perSession, retention) = await server.Get<Database>().ReadAsync(async sql => (
            await sql.ListAsync<string>("SELECT day || ' ' || sessions || ' ' || players FROM analytics_sessions_per_day ORDER BY day"),
            await sql.ListAsync<string>("SELECT session_id || ' ' || cards FROM analytics_cards_per_session ORDER BY session_id"),
            await sql.ListAsync<string>("SELECT first_seen_day || ' +' || day_number || ' ' || players FROM analytics_retention ORDER BY first_seen_day, day_number")),
            CancellationToken.None);

        Assert.Equal([$"{day0} 2 2", $"{day1} 1 1"], perDay);
        // s-a1 has three won events but two distinct cards, as card-2 came twice. s-b1 only
        // entered the lobby and must still be listed, with 0.
        Assert.Equal(["s-a1 2", "s-a2 1", "s-b1 0"], perSession);
        // Both players were first seen on day 0, so both count at +0 and only the returning one at
        // +1. Day 1 has no row because nobody was first seen then.
        Assert.Equal([$"{day0} +0 2", $"{day0} +1 1"], retention);
    }
}
