/*
 * Checks how the advent and bingo functions tell their request shapes apart: index claims,
 * hasBeenNotified acknowledges, and neither of them reads the state. A table of cases gives
 * function, body, version label and expected outcome, and one theory runs it on the database
 * dialects. The server starts with a configuration file that names the accepted labels. Refused
 * requests must also leave the promotion snapshot unchanged.
 */
using System.Net;
using Quillory.Server.Tests.Support;
using static Quillory.Server.Tests.Support.Promotions;

namespace Quillory.Server.Tests.Promotions;

/// <summary>One function per promotion: its request shapes, the labels it is called under, and whose state it touches.</summary>
[Collection(PromotionTestCollection.Name)]
public sealed class PromoRequestTests
{
    /// <summary>
    /// Names three labels: live-3 for the whole configuration, advent-2 and bingochests-7 for the
    /// promotions. The case using bingochests-8 is refused because it matches none of them.
    /// </summary>
    private const string Config = """{"isLive":"1","awsQualifier":"live-3","promos":[{"promoName":"advent","PromoQualifier":"advent-2"},{"promoName":"bingochests","PromoQualifier":"bingochests-7"}]}""";

    /// <summary>
    /// The body is a template whose placeholders are filled in once the players exist. A null Error
    /// marks a request that should succeed.
    /// </summary>
    public sealed record RequestCase(string Name, string Function, string Body, string? Label, HttpStatusCode Status, string? Error)
    {
        public override string ToString() => Name;
    }

    // {UID} stands for the caller's player id, {OTHER} for another player's.
    private static readonly RequestCase[] Cases =
    [
        new("a chest claim under the promotion's label", Bingo, """{"UID":"{UID}","promo":"bingochests","index":1}""", "bingochests-7", HttpStatusCode.OK, null),
        new("an acknowledgement under the promotion's label", Bingo, """{"UID":"{UID}","promo":"bingochests","hasBeenNotified":true}""", "bingochests-7", HttpStatusCode.OK, null),
        new("the state under the configuration's label", Bingo, """{"UID":"{UID}","promo":"bingochests","idfa":""}""", "live-3", HttpStatusCode.OK, null),
        new("a door claim under the calendar's label", Advent, """{"UID":"{UID}","promo":"advent","index":1}""", "advent-2", HttpStatusCode.OK, null),
        new("a label no configuration names", Bingo, """{"UID":"{UID}","promo":"bingochests","index":1}""", "bingochests-8", HttpStatusCode.BadRequest, "unknown version label"),
        new("a claim that also acknowledges", Bingo, """{"UID":"{UID}","index":1,"hasBeenNotified":true}""", null, HttpStatusCode.BadRequest, "send index to claim or hasBeenNotified to acknowledge, not both"),
        new("an acknowledgement of false", Advent, """{"UID":"{UID}","hasBeenNotified":false}""", null, HttpStatusCode.BadRequest, "hasBeenNotified must be true"),
        new("the other promotion's name", Advent, """{"UID":"{UID}","promo":"bingochests"}""", null, HttpStatusCode.BadRequest, "promo must be advent"),
        new("no player", Advent, """{"promo":"advent"}""", null, HttpStatusCode.BadRequest, "UID is required"),
        new("another player's state", Bingo, """{"UID":"{OTHER}","promo":"bingochests","index":1}""", null, HttpStatusCode.Forbidden, "the request names a player that is not yours"),
    ];

    /// <summary>
    /// Crosses the table with the dialects, so each row gets its own server and database.
    /// </summary>
    public static TheoryData<string, RequestCase> RequestData() => Dialects.Cross(Cases);

    [Theory]
    [MemberData(nameof(RequestData))]
    public async Task Each_request_shape_is_told_apart_by_its_members_and_served_under_every_configured_label(string dialect, RequestCase test)
    {
        // In free-chest mode chest 1 opens without an ad whatever the day of the cycle, so the
        // claim cases do not depend on the start date.
        await using var server = await StartAsync(dialect, bingo: new() { ["freeChests"] = true },
            prepareOperatorFolder: folder =>
            {
                Directory.CreateDirectory(Path.Combine(folder, "config"));
                File.WriteAllText(Path.Combine(folder, "config", "config1.0.0.json"), Config);
            });
        var player = await server.LoginGuestAsync("device-a");
        // The second player really exists, so naming it must fail because it is not the caller's,
        // not because it is unknown.
        var other = await server.LoginGuestAsync("device-b");
        await server.PlayCardsAsync(player, 3);
        // Taken after the logins and the cards, leaving the tested call as the only possible
        // source of a change.
        var before = await server.PromotionSnapshotAsync();

        var (status, answer) = await server.CallAsync(test.Function, player.Token,
            test.Body.Replace("{UID}", player.PlayerId, StringComparison.Ordinal).Replace("{OTHER}", other.PlayerId, StringComparison.Ordinal), test.Label);

        Assert.Equal(test.Status, status);
        if (test.Error is not null)
        {
            Assert.Equal(test.Error, Answers.ErrorMessage(answer));
            Assert.Equal(before, await server.PromotionSnapshotAsync());
            return;
        }
        var state = answer.GetProperty("promoState");
        // The state returned has to be the caller's own, also when the request went out under a
        // promotion's label.
        Assert.Equal(player.PlayerId, state.GetProperty("UID").GetString());
        // Among the successful cases only claims contain an index, and they open one door.
        // Acknowledging or reading must leave the count at 0.
        var opened = test.Body.Contains("\"index\"", StringComparison.Ordinal) ? 1 : 0;
        // The calendar's cycle sits directly under its name, while bingo nests its own under
        // currentPromo beside the previous one.
        var cycle = test.Function == Advent ? state.GetProperty("advent") : state.GetProperty("bingochests").GetProperty("currentPromo");
        Assert.Equal(opened, cycle.GetProperty("doorsOpened").GetInt32());
    }
}
