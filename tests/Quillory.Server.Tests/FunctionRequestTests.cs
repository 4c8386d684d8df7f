/*
 * Pins down how the server answers function calls that are malformed, oversized, without a
 * session, wrongly labelled or without a request record. The first test takes its cases from
 * BadRequests, crossed with the dialects, and follows each refused call with a good one on the
 * same session. The other two call the leaderboard function, which accepts a nearly empty request,
 * so the outcome depends on the label or the form of the body.
 */
using System.Net;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class FunctionRequestTests
{
    private const string InitChecks = "Quillory-live-doInitChecks";

    /// <summary>
    /// One refused call. Body is sent as it stands, so it need not be JSON; Qualifier is the
    /// version label, null for none; WithSession false leaves the token out.
    /// </summary>
    public sealed record BadRequest(string Name, string Function, string Body, string? Qualifier, bool WithSession, HttpStatusCode Status)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Well-formed JSON, so that size is what gets it refused. It must stay above the server's body
    /// limit for the 413 to hold.
    /// </summary>
    private static readonly string Oversized = "{\"FBid\":\"" + new string('x', 70_000) + "\"}";

    /// <summary>
    /// A case keeps the rest of the call in order, such as a proper body with the missing token, so
    /// its status can be traced to one cause.
    /// </summary>
    private static readonly BadRequest[] BadRequests =
    [
        new("malformed JSON", InitChecks, "{\"FBid\": ", null, true, HttpStatusCode.BadRequest),
        new("not JSON at all", InitChecks, "FBid=device-a", null, true, HttpStatusCode.BadRequest),
        new("string where a boolean belongs", InitChecks, "{\"FBid\":\"device-a\",\"isGuest\":\"yes\"}", null, true, HttpStatusCode.BadRequest),
        new("number where a text belongs", InitChecks, "{\"FBid\":42}", null, true, HttpStatusCode.BadRequest),
        new("array instead of a record", InitChecks, "[\"device-a\"]", null, true, HttpStatusCode.BadRequest),
        new("oversized body", InitChecks, Oversized, null, true, HttpStatusCode.RequestEntityTooLarge),
        new("unknown function", "Quillory-live-noSuchThing", "{}", null, true, HttpStatusCode.NotFound),
        new("unknown version label", InitChecks, "{\"FBid\":\"device-a\"}", "v-unknown", true, HttpStatusCode.BadRequest),
        new("no session token", InitChecks, "{\"FBid\":\"device-a\"}", null, false, HttpStatusCode.Unauthorized),
        new("missing player id", InitChecks, "{\"isGuest\":true}", null, true, HttpStatusCode.BadRequest),
    ];

    public static TheoryData<string, BadRequest> BadRequestCases() => Dialects.Cross(BadRequests);

    [Theory]
    [MemberData(nameof(BadRequestCases))]
    public async Task A_bad_request_gets_an_error_answer_and_the_next_good_request_still_works(string dialect, BadRequest bad)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");

        var (status, answer) = await server.CallAsync(bad.Function, bad.WithSession ? guest.Token : null, bad.Body, bad.Qualifier);

        Assert.Equal(bad.Status, status);
        Answers.ErrorMessage(answer);
        // Same server and same token, so a refusal that harmed the session or the process would
        // show here.
        var (nextStatus, next) = await server.CallAsync(InitChecks, guest.Token, new { FBid = "device-a", isGuest = true, idfa = "" });
        Answers.IsSuccess(nextStatus, next);
        Assert.Equal("1", next.GetProperty("DBID").GetString());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Every_label_the_configuration_files_name_is_served_and_no_other(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
        {
            // WriteAllText does not create folders, so config has to exist first.
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            File.WriteAllText(Path.Combine(folder, "config", "config2.5.1.json"),
                """{"isLive":"1","awsQualifier":"live-7","promos":[{"promoName":"bingochests","PromoQualifier":"bingo-3"}]}""");
            File.WriteAllText(Path.Combine(folder, "config", "config2.6.0.json"), """{"isLive":"1","awsQualifier":"live-8"}""");
        });
        var guest = await server.LoginGuestAsync("device-a");
        var request = new { gameName = "quillory" };

        // No label and an empty one are served as well. The others come from both files at once:
        // awsQualifier of each, and PromoQualifier inside promos.
        foreach (var served in new[] { null, "", "live-7", "live-8", "bingo-3" })
        {
            var (status, answer) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", guest.Token, request, served);
            Answers.IsSuccess(status, answer);
        }
        // A label in neither file, one that differs in case, and a promoName: matching is exact
        // and goes by the qualifier members.
        foreach (var unknown in new[] { "live-9", "LIVE-7", "bingochests" })
        {
            var (status, answer) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", guest.Token, request, unknown);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Equal("unknown version label", Answers.ErrorMessage(answer));
        }
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_call_without_a_request_record_reads_as_every_field_at_its_default(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");

        // No body, JSON null, an empty record, an explicit null and an unknown member must all be
        // accepted.
        foreach (var body in new[] { "", "null", "{}", "{\"gameName\":null}", "{\"gameName\":\"quillory\",\"unknownMember\":[1,2]}" })
        {
            var (status, answer) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", guest.Token, body);
            Answers.IsSuccess(status, answer);
            Assert.False(answer.GetProperty("ShowMaintenancePopup").GetBoolean());
        }
    }
}
