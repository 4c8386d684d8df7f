using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class AnswerHandlingTests
{
    private const string SettingsFunction = "Quillory-live-getSettings";

    private sealed class WrongTypedAnswer
    {
        public int DBID = 7;
        public string? country = "unset";
    }

    [Fact]
    public async Task A_success_answer_that_mentions_the_error_marker_is_an_error_with_its_own_text_as_message()
    {
        await using var f = await CloudFixture.StartAsync();
        var typed = new List<(string? Error, SettingsAnswer Answer)>();
        var plain = new List<string?>();

        f.Aws.CallLambdaFunctionWithTypedCallback<SettingsAnswer>(SettingsFunction, new SettingsRequest { UID = f.DeviceId }, (e, a) => typed.Add((e, a)));
        f.Aws.CallLambdaFunctionWithCallback(SettingsFunction, new SettingsRequest { UID = f.DeviceId }, plain.Add);
        f.StepUntilDelivered(2);

        var (error, answer) = Assert.Single(typed);
        Assert.StartsWith("{", error, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"errorMessage\"", error, StringComparison.Ordinal);
        Assert.Null(answer.currencies);
        Assert.Equal(0, answer.CardsPerExtraRequest);
        Assert.Equal(error, Assert.Single(plain));
    }

    [Fact]
    public async Task An_answer_that_does_not_fit_the_record_calls_back_with_the_parser_message_and_an_empty_record()
    {
        await using var f = await CloudFixture.StartAsync();
        var heard = new List<(string? Error, WrongTypedAnswer Answer)>();

        f.Aws.CallLambdaFunctionWithTypedCallback<WrongTypedAnswer>("Quillory-live-doInitChecks", new InitChecks { FBid = f.DeviceId }, (e, a) => heard.Add((e, a)));
        f.StepUntilDelivered(1);

        var (error, answer) = Assert.Single(heard);
        Assert.Contains("DBID", error, StringComparison.Ordinal);
        Assert.Equal((7, "unset"), (answer.DBID, answer.country));
        Assert.Contains(f.Errors, e => e.StartsWith("!aws - response of Quillory-live-doInitChecks is not a WrongTypedAnswer", StringComparison.Ordinal));
        Assert.DoesNotContain("parsed obj", f.AwsLines());
    }

    [Fact]
    public async Task A_transport_failure_is_logged_and_never_calls_back()
    {
        await using var f = await CloudFixture.StartAsync();
        await f.StopServerAsync();
        var heard = new List<string>();

        f.Aws.CallLambdaFunctionWithTypedCallback<InitAnswer>("Quillory-live-doInitChecks", new InitChecks { FBid = f.DeviceId }, (e, _) => heard.Add(e ?? "none"));
        f.Aws.CallLambdaFunctionWithCallback("Quillory-live-doBlacklistCheck", new InitChecks { FBid = f.DeviceId }, e => heard.Add(e ?? "none"));
        f.Aws.CallLambdaFunctionAndReturnResponse("Quillory-live-doBlacklistCheck", new InitChecks { FBid = f.DeviceId }, (e, _) => heard.Add(e ?? "none"));
        f.StepUntilDelivered(3);
        f.Host.StepFrames(3);

        Assert.Empty(heard);
        var failures = f.Errors.Where(e => e.StartsWith("!aws - lambda fail for function: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, failures.Count);
        Assert.Contains(failures, e => e.StartsWith("!aws - lambda fail for function: Quillory-live-doInitChecks\nconnection refused", StringComparison.Ordinal));
        Assert.All(failures, e => Assert.Contains(" at ", e, StringComparison.Ordinal));
        Assert.DoesNotContain(f.AwsLines(), l => l.StartsWith("parsing response", StringComparison.Ordinal));
    }

    public static TheoryData<string?, string?, string?> Labels => new()
    {
        // configured label, override, the error expected (none: success)
        { CloudFixture.Label, null, null },
        { "retired-label", CloudFixture.Label, null },
        { CloudFixture.Label, "retired-label", "unknown version label" },
        { "retired-label", null, "unknown version label" },
        { null, null, null },
        { "", "", null },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public async Task The_override_label_wins_over_the_configured_one_and_neither_means_none(string? configured, string? qualifierOverride, string? expected)
    {
        await using var f = await CloudFixture.StartAsync(aws => aws.configuredQualifier = () => configured);
        var heard = new List<string>();

        f.Aws.CallLambdaFunctionWithCallback("Quillory-live-doBlacklistCheck", new InitChecks { FBid = f.DeviceId }, e => heard.Add(e ?? "none"), qualifierOverride);
        f.StepUntilDelivered(1);

        Assert.Equal(expected ?? "none", Assert.Single(heard));
    }
}
