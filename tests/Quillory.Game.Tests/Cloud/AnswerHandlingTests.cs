/*
 * Checks how the cloud client turns answers into callbacks when something is wrong: error markers,
 * JSON that does not fit the record, callbacks that throw, a dead server and version labels.
 * Answers come from the fixture's own functions or, for ScriptedFunction, from bytes the test
 * registers before calling. In each test the callback writes into a local list while the host is
 * stepped, so the list shows both what was heard and how often. A bad answer calls back once with
 * an error, whereas a transport failure is only logged.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class AnswerHandlingTests
{
    private const string SettingsFunction = "Quillory-live-getSettings";
    private const string ScriptedFunction = "Test-scripted";

    /// <summary>
    /// DBID is a number here while the function answers with text, which forces a parse failure.
    /// The defaults differ from 0 and null, so a record left untouched can be told from a zeroed
    /// one.
    /// </summary>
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
        // The answer has no message of its own to extract, so the error is the complete JSON text,
        // starting at its opening brace. The marker appears in it only as the name of a setting.
        Assert.StartsWith("{", error, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"errorMessage\"", error, StringComparison.Ordinal);
        // The settings in the answer are not handed over along with the error; the record stays
        // blank.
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
        // Both defaults survive, so nothing from the answer leaks into the record, not even a
        // member that would have fitted.
        Assert.Equal((7, "unset"), (answer.DBID, answer.country));
        Assert.Contains(f.Errors, e => e.StartsWith("!aws - response of Quillory-live-doInitChecks is not a WrongTypedAnswer", StringComparison.Ordinal));
        Assert.DoesNotContain("parsed obj", f.AwsLines());
    }

    /// <summary>A record with members an answer can break in different ways.</summary>
    public sealed class StrictAnswer
    {
        /// <summary>
        /// This default and the next are deliberately not 0 and null: a half-filled record would
        /// show up as a changed value.
        /// </summary>
        public int count = 7;
        public string? name = "unset";
        public List<int>? items;
        public Shape? shape;
        [JsonConverter(typeof(HexText))]
        public int code;
    }

    /// <summary>
    /// An abstract type the serializer cannot create, so even an empty object for it raises
    /// NotSupportedException.
    /// </summary>
    public abstract class Shape;

    /// <summary>A number carried as hex text: bad text fails with the number parser's own exceptions, not a JsonException.</summary>
    private sealed class HexText : JsonConverter<int>
    {
        /// <summary>
        /// "1F" gives 31. GetString returns null for a JSON null, which int.Parse rejects with
        /// ArgumentNullException; "zz" raises FormatException and ten F digits raise
        /// OverflowException.
        /// </summary>
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            int.Parse(reader.GetString()!, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString("X", CultureInfo.InvariantCulture));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The answers are bytes because some cannot be written as valid text: 0xC3 opens a two-byte
    /// UTF-8 character whose second byte never comes. 4294967296 is 2^32 and does not fit an int. A
    /// bare null is an error here, although CloudJson.Deserialize turns it into a default record.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedAnswers => new()
    {
        { "a text where a number belongs", Utf8("""{"count":"three","name":"ok"}""") },
        { "a list of texts where numbers belong", Utf8("""{"items":["a"]}""") },
        { "cut off", Utf8("""{"count":1,"name":"ab""") },
        { "cut off inside a character", [.. Utf8("""{"name":"caf"""), 0xC3] },
        { "UTF-16 instead of UTF-8", Encoding.Unicode.GetBytes("""{"count":1}""") },
        { "an escaped lone surrogate", Utf8("""{"name":"\ud800"}""") },
        { "a number out of range", Utf8("""{"count":4294967296}""") },
        { "null", Utf8("null") },
        { "an array instead of an object", Utf8("""[{"count":1}]""") },
        { "an empty body", [] },
        { "an object for an abstract member (NotSupportedException)", Utf8("""{"shape":{}}""") },
        { "text the converter cannot parse (FormatException)", Utf8("""{"code":"zz"}""") },
        { "text too big for the converter (OverflowException)", Utf8("""{"code":"FFFFFFFFFF"}""") },
        { "null for the converter (ArgumentNullException)", Utf8("""{"code":null}""") },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public async Task A_malformed_answer_calls_back_once_with_an_error_and_an_empty_record(string malformation, byte[] answer)
    {
        await using var f = await CloudFixture.StartAsync();
        f.Answers.Script(ScriptedFunction, answer);
        var heard = new List<(string? Error, StrictAnswer Answer)>();

        f.Aws.CallLambdaFunctionWithTypedCallback<StrictAnswer>(ScriptedFunction, null, (e, a) => heard.Add((e, a)));
        f.StepUntilDelivered(1);
        // Extra frames give a mistaken second callback the chance to arrive before the count is
        // checked.
        f.Host.StepFrames(3);

        var (error, record) = Assert.Single(heard);
        Assert.False(string.IsNullOrEmpty(error), malformation);
        // The cut-off row shows why this matters: its count of 1 is complete before the text
        // breaks off, yet the caller must still see 7.
        Assert.Equal((7, "unset", 0), (record.count, record.name, record.code));
        // The log entry carries the same text the callback received, so the two can be matched.
        Assert.Single(f.Errors, e => e.StartsWith($"!aws - response of {ScriptedFunction} is not a StrictAnswer: {error}", StringComparison.Ordinal));
        Assert.DoesNotContain("parsed obj", f.AwsLines());
    }

    [Fact]
    public async Task A_callback_that_throws_is_not_called_a_second_time_with_an_error()
    {
        await using var f = await CloudFixture.StartAsync();
        f.Answers.Script(ScriptedFunction, Utf8("""{"count":3,"code":"1F"}"""));
        var heard = new List<string>();

        // The callback throws FormatException on purpose, the same type a bad answer can raise in
        // the converter. A client that ran the callback inside its parsing guard would take this
        // for a parse failure and call back again.
        f.Aws.CallLambdaFunctionWithTypedCallback<StrictAnswer>(ScriptedFunction, null, (e, a) =>
        {
            heard.Add($"{e ?? "none"}|{a.count}|{a.code}");
            throw new FormatException("the caller's own fault");
        });

        // The fault surfaces on the loop as the caller's own, and nothing calls back after it.
        var thrown = Assert.Throws<AggregateException>(() => f.StepUntilDelivered(1));
        Assert.Equal("the caller's own fault", Assert.IsType<FormatException>(Assert.Single(thrown.InnerExceptions)).Message);
        f.Host.StepFrames(3);

        // One entry means one call: no error, count 3, and "1F" read as 31.
        Assert.Equal(["none|3|31"], heard);
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("!aws - response of ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_transport_failure_is_logged_and_never_calls_back()
    {
        await using var f = await CloudFixture.StartAsync();
        // The server starts and is then stopped, so the client holds an address that refuses
        // connections.
        await f.StopServerAsync();
        var heard = new List<string>();

        f.Aws.CallLambdaFunctionWithTypedCallback<InitAnswer>("Quillory-live-doInitChecks", new InitChecks { FBid = f.DeviceId }, (e, _) => heard.Add(e ?? "none"));
        f.Aws.CallLambdaFunctionWithCallback("Quillory-live-doBlacklistCheck", new InitChecks { FBid = f.DeviceId }, e => heard.Add(e ?? "none"));
        f.Aws.CallLambdaFunctionAndReturnResponse("Quillory-live-doBlacklistCheck", new InitChecks { FBid = f.DeviceId }, (e, _) => heard.Add(e ?? "none"));
        // Failed calls count as delivered too; otherwise this would wait for answers that cannot
        // come.
        f.StepUntilDelivered(3);
        f.Host.StepFrames(3);

        Assert.Empty(heard);
        var failures = f.Errors.Where(e => e.StartsWith("!aws - lambda fail for function: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, failures.Count);
        Assert.Contains(failures, e => e.StartsWith("!aws - lambda fail for function: Quillory-live-doInitChecks\nconnection refused", StringComparison.Ordinal));
        // Each entry must also contain " at ", as the lines of a stack trace do, and not just the
        // message.
        Assert.All(failures, e => Assert.Contains(" at ", e, StringComparison.Ordinal));
        Assert.DoesNotContain(f.AwsLines(), l => l.StartsWith("parsing response", StringComparison.Ordinal));
    }

    /// <summary>
    /// An override that is set replaces the configured label, for better or worse: it rescues a
    /// retired one and spoils a good one. A null override falls back to the configured label. With
    /// both null or both empty the call succeeds without a label.
    /// </summary>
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
