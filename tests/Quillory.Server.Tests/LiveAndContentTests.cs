/*
 * Tests the plain HTTP endpoints: the clock, the country guess, the operator's files and the
 * health checks. Each test starts its own SQLite server, setting the options or operator folder it
 * needs. The tests of refused paths write real files that must not be served, then ask for them
 * over a raw socket, because HttpClient would rewrite the paths.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class LiveAndContentTests
{
    [Fact]
    public async Task Time_answers_the_server_clock_in_milliseconds_since_the_epoch()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        // Moves the test clock by an amount that is not a whole second, so an answer taken from
        // the system clock or cut to seconds would not match.
        server.Clock.Advance(TimeSpan.FromMilliseconds(1234));

        using var response = await server.Http.GetAsync("/live/time");
        var answer = await RunningServer.ReadJsonAsync(response);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Exact equality needs the test clock to stand still between the request and this line.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), answer.GetProperty("time").GetInt64());
        Assert.Single(answer.EnumerateObject());
    }

    /// <summary>
    /// The highest quality wins, not the first place: de-AT at 0.7 beats fr-FR at 0.2, and fr-CA
    /// without a q counts as 1. A script part is passed over, so zh-Hant-TW gives TW. The numeric
    /// region in es-419 is no country, and a language without a region falls back to the default,
    /// which may be empty.
    /// </summary>
    [Theory]
    [InlineData("en-GB,en;q=0.9", "", "GB")]
    [InlineData("en;q=0.9, fr-CA", "", "CA")]
    [InlineData("zh-Hant-TW", "", "TW")]
    [InlineData("es-419", "", "")]
    [InlineData("en", "IE", "IE")]
    [InlineData(null, "IE", "IE")]
    [InlineData("fr-FR;q=0.2, de-AT;q=0.7", "IE", "AT")]
    [InlineData(null, "", "")]
    public async Task Geo_answers_the_language_region_else_the_configured_default(string? acceptLanguage, string defaultCountry, string expected)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, options => options.DefaultCountry = defaultCountry);
        // StringContent without a media type is sent as text/plain, so the endpoint has to accept
        // a body that is not labelled as JSON.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/live/geo") { Content = new StringContent("""{"UID":"device-a","gameName":"quillory"}""") };
        if (acceptLanguage is not null)
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);

        using var response = await server.Http.SendAsync(request);
        var answer = await RunningServer.ReadJsonAsync(response);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected, answer.GetProperty("country").GetString());
    }

    [Fact]
    public async Task Configuration_files_and_bundles_are_served_from_the_operator_folder()
    {
        // 0xFF never occurs in valid UTF-8, so passing the file through text on the way would
        // change the bytes and fail the comparison.
        var bundle = new byte[] { 0x50, 0x4B, 0x03, 0x04, 0xFF, 0x00 };
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            Directory.CreateDirectory(Path.Combine(folder, "android"));
            File.WriteAllText(Path.Combine(folder, "config", "config2.5.1.json"), """{"isLive":"1"}""");
            File.WriteAllText(Path.Combine(folder, "android", "bundlesDebug.txt"), "cards 123\ncurrencies 456\n");
            File.WriteAllBytes(Path.Combine(folder, "android", "cards"), bundle);
        });

        Assert.Equal("""{"isLive":"1"}""", await server.Http.GetStringAsync("/config/config2.5.1.json"));
        Assert.Equal("cards 123\ncurrencies 456\n", await server.Http.GetStringAsync("/android/bundlesDebug.txt"));
        Assert.Equal(bundle, await server.Http.GetByteArrayAsync("/android/cards"));
        // A missing file must give a 404 that still carries an error message in JSON.
        using var missing = await server.Http.GetAsync("/config/config9.9.9.json");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Answers.ErrorMessage(await RunningServer.ReadJsonAsync(missing));
    }

    /// <summary>
    /// The rows reach for a file with dot segments, with encoded slashes and backslashes, with an
    /// encoded absolute path, which Path.Combine would take in place of the folder, and through a
    /// symbolic link. /config/secret.txt needs no trick: it lies in the config folder and must be
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData("/android/../secret.txt")]
    [InlineData("/android/..%2Fsecret.txt")]
    [InlineData("/android/%2e%2e%2fsecret.txt")]
    [InlineData("/android/%2E%2E/secret.txt")]
    [InlineData("/android/..%5Csecret.txt")]
    [InlineData("/android/%2Ftmp%2Fsecret.txt")]
    [InlineData("/config/..%2F..%2Foperator%2Fsecret.txt")]
    [InlineData("/config/secret.txt")]
    [InlineData("/android/outside-link")]
    public async Task Paths_out_of_the_served_folders_are_refused(string path)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            Directory.CreateDirectory(Path.Combine(folder, "android"));
            // The files really exist, so a refusal cannot come merely from there being nothing to
            // find. Creating the link may need extra rights on Windows.
            File.WriteAllText(Path.Combine(folder, "secret.txt"), "SECRET");
            File.WriteAllText(Path.Combine(folder, "config", "secret.txt"), "SECRET");
            File.CreateSymbolicLink(Path.Combine(folder, "android", "outside-link"), Path.Combine(folder, "secret.txt"));
        });

        var (status, body) = await RawGetAsync(server.Address, path);

        // Either status will do, since a path may be rejected as malformed or simply not found.
        Assert.True(status is 400 or 404, $"{path} answered {status}");
        Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Health_reports_live_and_ready_with_the_database_answering()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);

        using var live = await server.Http.GetAsync("/health/live");
        using var ready = await server.Http.GetAsync("/health/ready");

        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
    }

    /// <summary>Sends the path byte for byte; HttpClient would tidy dot segments away before they reach the server.</summary>
    private static async Task<(int Status, string Body)> RawGetAsync(Uri server, string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        await using var stream = client.GetStream();
        // Connection: close makes the server end the stream after its answer; without it,
        // ReadToEndAsync would wait for as long as the connection was kept open. ASCII is enough
        // because the paths are already percent-encoded.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 404 Not Found", so the second piece between spaces
        // is the code.
        var status = int.Parse(response.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Returns the whole response, headers included, so the search for the secret text covers
        // those as well.
        return (status, response);
    }
}
