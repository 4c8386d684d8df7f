/*
 * Exercises how a running server refuses input over HTTP. One group sends control characters, a
 * lone surrogate and an over-long text, then expects a 400 with an exact message and an unchanged
 * database, proved by a snapshot taken on each side of the request. A second test shows that tabs
 * and line feeds in free text are stored as sent. The last group provokes refusals such as 405,
 * 414 and 431, and checks that they too answer in JSON with an error message.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class InputRuleTests
{
    /// <summary>
    /// WithSession decides whether the guest's bearer token is sent, and an empty Body means that
    /// no content is attached.
    /// </summary>
    public sealed record RefusedText(string Name, string Path, string Body, bool WithSession, string Message)
    {
        /// <summary>
        /// Keeps the test's display name to the short case name, without the body and its unusual
        /// characters.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly RefusedText[] RefusedTexts =
    [
        new("NUL in a device id, before login", "/identity/guest", """{"deviceId":"device\u0000-a"}""", false, "deviceId must not contain control characters"),
        new("device id over its cap", "/identity/guest", JsonSerializer.Serialize(new { deviceId = new string('d', 129) }), false, "deviceId must be at most 128 characters"),
        new("NUL in an e-mail, before login", "/social/login", """{"email":"anna\u0000@example.com","password":"correct horse battery"}""", false, "email must not contain control characters"),
        new("escape in a name at sign-up", "/social/signup", """{"first_name":"An\u001bna","last_name":"Smith","email":"anna@example.com","password":"correct horse battery"}""", false, "first_name must not contain control characters"),
        new("carriage return in free text", "/functions/Framework-RecordEvent", """{"UID":"device-a","gameName":"quillory","eventDescription":"Cash_Out","eventDescription2":"a\rb"}""", true, "eventDescription2 must not contain control characters"),
        new("lone surrogate in a currency", "/functions/CurrencySelected", """{"FBid":"device-a","gameName":"quillory","currencySelected":"US\ud800D"}""", true, "currencySelected must not contain unpaired surrogates"),
        new("control character in the address", "/social/picture/ab%01c.png", "", false, "the address part file must not contain control characters"),
        new("control character in the query", "/live/geo?fields=a%7Fb", "{}", false, "the query parameter fields must not contain control characters"),
    ];

    public static TheoryData<string, RefusedText> RefusedTextCases() => Dialects.Cross(RefusedTexts);

    [Theory]
    [MemberData(nameof(RefusedTextCases))]
    public async Task A_refused_text_gets_400_naming_the_member_and_stores_nothing(string dialect, RefusedText refused)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        // Logs in even for cases that send no token, so that the rows a login writes are already
        // there when the first snapshot is taken.
        var guest = await server.LoginGuestAsync("device-a");
        var before = await DatabaseSnapshot.TakeAsync(server, dialect);

        // The picture address is the one case read with GET; the rest are posted.
        using var request = new HttpRequestMessage(refused.Path.StartsWith("/social/picture/", StringComparison.Ordinal) ? HttpMethod.Get : HttpMethod.Post, refused.Path);
        if (refused.Body.Length > 0)
            request.Content = new StringContent(refused.Body, Encoding.UTF8, "application/json");
        if (refused.WithSession)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guest.Token);
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(refused.Message, Answers.ErrorMessage(await RunningServer.ReadJsonAsync(response)));
        // Compares the whole database before and after, so a row written ahead of the refusal
        // fails the test even though the status is right.
        Assert.Empty(DatabaseSnapshot.Changed(before, await DatabaseSnapshot.TakeAsync(server, dialect)));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Free_text_keeps_its_tabs_and_line_feeds(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        // An ordinary literal, unlike the raw ones above, so it holds a real line feed and tab,
        // which the serializer escapes on the way out.
        const string text = "first line\n\tsecond line";

        var (status, answer) = await server.CallAsync("Framework-RecordEvent", guest.Token, new { UID = "device-a", gameName = "quillory", eventDescription = "Note", eventDescription2 = text });

        Answers.IsSuccess(status, answer);
        // SingleAsync refuses anything but exactly one row, so this also proves that the call
        // recorded one event and the login none.
        var stored = await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<string>("SELECT event_text FROM analytics_events"), CancellationToken.None);
        Assert.Equal(text, stored);
    }

    public sealed record BareStatus(string Name, HttpMethod Method, string Path, string? Body, (string Name, string Value)? Header, HttpStatusCode Status)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The sizes are chosen to pass a limit: 9,000 characters exceed Kestrel's default of 8,192
    /// bytes for the request line, and 33 * 1024 = 33,792 exceed its default of 32,768 for the
    /// headers. The body comes to 70,010 bytes and must be over what the server accepts at this
    /// address.
    /// </summary>
    public static TheoryData<BareStatus> BareStatuses() =>
    [
        new("wrong method", HttpMethod.Delete, "/live/time", null, null, HttpStatusCode.MethodNotAllowed),
        new("wrong method on the functions", HttpMethod.Get, "/functions/Quillory-live-getWallet", null, null, HttpStatusCode.MethodNotAllowed),
        new("no such endpoint", HttpMethod.Get, "/nowhere", null, null, HttpStatusCode.NotFound),
        new("address too long", HttpMethod.Get, "/live/time?q=" + new string('a', 9000), null, null, HttpStatusCode.RequestUriTooLong),
        new("headers too large", HttpMethod.Get, "/live/time", null, ("X-Padding", new string('a', 33 * 1024)), HttpStatusCode.RequestHeaderFieldsTooLarge),
        new("body too large", HttpMethod.Post, "/live/geo", "{\"UID\":\"" + new string('a', 70_000) + "\"}", null, HttpStatusCode.RequestEntityTooLarge),
    ];

    [Theory]
    [MemberData(nameof(BareStatuses))]
    public async Task A_refusal_the_framework_or_web_server_makes_still_carries_the_error_shape(BareStatus bare)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        using var request = new HttpRequestMessage(bare.Method, bare.Path);
        if (bare.Body is not null)
            request.Content = new StringContent(bare.Body, Encoding.UTF8, "application/json");
        // The positional pattern matches only a non-null tuple, so cases without a header skip the
        // next line.
        if (bare.Header is var (name, value))
            request.Headers.TryAddWithoutValidation(name, value);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(bare.Status, response.StatusCode);
        // Called for its own check of the answer; the wording is not compared here.
        Answers.ErrorMessage(await RunningServer.ReadJsonAsync(response));
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // HTTP requires a 405 to list the permitted methods, and HttpClient files that Allow
        // header under the content headers.
        if (bare.Status == HttpStatusCode.MethodNotAllowed)
            Assert.NotEmpty(response.Content.Headers.Allow);
    }
}
