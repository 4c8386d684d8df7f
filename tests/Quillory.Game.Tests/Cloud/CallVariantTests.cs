/*
 * Runs every call variant of the cloud client through the same two tests, one with an answer that
 * succeeds and one with a refusal. A Variant bundles the call with the callbacks and log lines
 * expected for each outcome, so a further variant needs only another entry in Variants. Both tests
 * start a fresh fixture, make the call, step until it is delivered and then compare callbacks, log
 * and players table.
 */
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class CallVariantTests
{
    private const string Function = "Quillory-live-doInitChecks";
    private const string Refusal = "the request names a player that is not yours";
    /// <summary>
    /// Compared character for character with the logged payload, so the order of the members and
    /// the id "1" given to the fixture's first player matter.
    /// </summary>
    private const string SuccessAnswer = """{"DBID":"1","country":""}""";
    private const string ErrorAnswer = $$"""{"errorMessage":"{{Refusal}}"}""";

    /// <summary>
    /// One call variant: how to call it (recording what its callback heard), what it hears on success and
    /// on an error answer, and the client's log lines after the two opening ones, for each.
    /// </summary>
    public sealed record Variant(
        string Name,
        Action<AWS, object, List<string>> Call,
        string[] HeardOnSuccess,
        string[] HeardOnError,
        string[] LogOnSuccess,
        string[] LogOnError)
    {
        /// <summary>
        /// The test runner names a case by this text, which keeps delegates and arrays out of the
        /// test names.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The log shows the complete error JSON although the callback hears only the message inside
    /// it. The plain variants below log just that message.
    /// </summary>
    private static readonly string[] TypedErrorLog =
        ["parsing response for " + Function, "Response payload:" + ErrorAnswer, "trying to parse error: ", "parsed error as: " + ErrorAnswer];

    private static readonly string[] PlainErrorLog = ["trying to parse error: ", "parsed error as: " + Refusal];

    /// <summary>
    /// The callbacks write "none" for a null, so a missing error or answer shows in the list. The
    /// success-only variant stays silent on an error and leaves it to the log. The variant without
    /// callback ignores the list, so it expects nothing heard either way.
    /// </summary>
    public static TheoryData<Variant> Variants => new()
    {
        new Variant("typed",
            (aws, request, heard) => aws.CallLambdaFunctionWithTypedCallback<InitAnswer>(Function, request, (error, answer) => heard.Add($"{error ?? "none"}|{answer.DBID ?? "none"}")),
            ["none|1"], [Refusal + "|none"],
            ["parsing response for " + Function, "Response payload:" + SuccessAnswer, "parsing response obj... ", "parsed obj"],
            TypedErrorLog),
        new Variant("plain callback",
            (aws, request, heard) => aws.CallLambdaFunctionWithCallback(Function, request, error => heard.Add(error ?? "none")),
            ["none"], [Refusal],
            [], PlainErrorLog),
        new Variant("callback if success",
            (aws, request, heard) => aws.CallLambdaFunctionWithCallbackIfSuccess(Function, request, heard.Add),
            ["success"], [],
            [], PlainErrorLog),
        new Variant("raw answer",
            (aws, request, heard) => aws.CallLambdaFunctionAndReturnResponse(Function, request, (error, text) => heard.Add($"{error ?? "none"}|{text ?? "none"}")),
            ["none|" + SuccessAnswer], [Refusal + "|none"],
            ["parsing response for " + Function, "parsing response obj... ", "parsed obj"],
            ["parsing response for " + Function, "trying to parse error: ", "parsed error as: " + ErrorAnswer]),
        new Variant("without callback",
            (aws, request, _) => aws.CallLambdaFunctionWithoutCallback(Function, request),
            [], [],
            [], ["trying to parse error: ", "parsed error as: " + ErrorAnswer]),
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task A_success_answer_reaches_the_callback_as_the_variant_promises(Variant variant)
    {
        await using var f = await CloudFixture.StartAsync();
        var heard = new List<string>();
        var request = new InitChecks { FBid = f.DeviceId };

        variant.Call(f.Aws, request, heard);
        f.StepUntilDelivered(1);

        Assert.Equal(variant.HeardOnSuccess, heard);
        // The first two lines are common to all variants. The whole log is compared, so an extra
        // line fails as well.
        Assert.Equal(
            ["Calling lambda function " + Function, $$"""payload: {"FBid":"{{f.DeviceId}}","isGuest":true,"idfa":""}""", .. variant.LogOnSuccess],
            f.AwsLines());
        Assert.Empty(f.Errors);
        // The player's row proves that the function ran, which matters most for the variant that
        // reports nothing back.
        Assert.Single(f.Query($"SELECT db_id FROM players WHERE player_id = '{f.DeviceId}'"));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task An_error_answer_reaches_the_callback_as_the_variant_promises_and_changes_nothing(Variant variant)
    {
        await using var f = await CloudFixture.StartAsync();
        var heard = new List<string>();

        // The id differs from the fixture's device id, which is what makes the function refuse.
        variant.Call(f.Aws, new InitChecks { FBid = "someone-else" }, heard);
        f.StepUntilDelivered(1);

        Assert.Equal(variant.HeardOnError, heard);
        Assert.Equal(
            ["Calling lambda function " + Function, """payload: {"FBid":"someone-else","isGuest":true,"idfa":""}""", .. variant.LogOnError],
            f.AwsLines());
        // A refused call must not leave a player behind.
        Assert.Empty(f.Query("SELECT db_id FROM players"));
    }
}
