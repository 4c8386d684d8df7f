/*
 * Checks which country the server gives a player, taken from the region header or, failing that,
 * from Accept-Language. InitAsync sends the check with the player's token and GeoAsync the lookup
 * without one; both build their message with Request and read the answer with CountryOfAsync.
 * StoredCountryAsync then shows what was kept in the database, which can differ from what the
 * lookup answered.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class CountryTests
{
    private const string RegionHeader = "X-Quillory-Region";

    /// <summary>
    /// A region counts when it is two letters in either case, and it comes back in capitals.
    /// Otherwise the region in Accept-Language is used, so "AUT" with "de-DE" gives "DE"; with
    /// neither, the answer is empty.
    /// </summary>
    [Theory]
    [InlineData("AT", null, "AT")]
    [InlineData("nz", null, "NZ")]
    [InlineData("Gb", "de-DE", "GB")]
    [InlineData("", "en-US", "US")]
    [InlineData("AUT", "de-DE", "DE")]
    [InlineData("A", null, "")]
    [InlineData("A1", null, "")]
    [InlineData("A-", null, "")]
    [InlineData("AT,DE", null, "")]
    [InlineData("<b>", null, "")]
    [InlineData("' OR 1=1 --", null, "")]
    public async Task The_check_and_the_lookup_answer_a_well_formed_region_and_ignore_any_other(string region, string? acceptLanguage, string expected)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var a = await server.LoginGuestAsync("device-a");

        var checkedIn = await InitAsync(server, a.Token, region, acceptLanguage);
        var lookedUp = await GeoAsync(server, region, acceptLanguage);

        Assert.Equal((expected, expected), (checkedIn, lookedUp));
        // The stored value must match too, so a malformed region leaves the column empty instead
        // of putting its raw text there.
        Assert.Equal(expected, await StoredCountryAsync(server));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_first_region_known_stays_the_players_and_the_lookup_never_reveals_it(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        // A malformed region does not use up the player's first one, so "AT" can still be taken by
        // the next check.
        Assert.Equal("", await InitAsync(server, a.Token, region: "A", acceptLanguage: null));
        Assert.Equal("AT", await InitAsync(server, a.Token, region: "AT", acceptLanguage: null));
        Assert.Equal("AT", await InitAsync(server, a.Token, region: "NZ", acceptLanguage: null));

        // The lookup names device-a but proves nothing: it hears only its own request.
        Assert.Equal("", await GeoAsync(server, region: null, acceptLanguage: null));
        Assert.Equal("NZ", await GeoAsync(server, region: "NZ", acceptLanguage: null));
        // Neither the later check nor the lookup with "NZ" has replaced the first region.
        Assert.Equal("AT", await StoredCountryAsync(server));
    }

    private static async Task<string> InitAsync(RunningServer server, string token, string? region, string? acceptLanguage)
    {
        using var request = Request("/functions/Quillory-live-doInitChecks", new { FBid = "device-a", isGuest = true, idfa = "" }, region, acceptLanguage);
        request.Headers.Authorization = new("Bearer", token);
        return await CountryOfAsync(server, request);
    }

    private static async Task<string> GeoAsync(RunningServer server, string? region, string? acceptLanguage)
    {
        using var request = Request("/live/geo", new { UID = "device-a", gameName = "quillory" }, region, acceptLanguage);
        return await CountryOfAsync(server, request);
    }

    private static HttpRequestMessage Request(string path, object body, string? region, string? acceptLanguage)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(JsonSerializer.Serialize(body)) };
        // Null leaves the header out, while an empty string is still added. Skipping validation
        // lets malformed test values go out as written instead of being rejected by the client.
        if (region is not null)
            request.Headers.TryAddWithoutValidation(RegionHeader, region);
        if (acceptLanguage is not null)
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        return request;
    }

    private static async Task<string> CountryOfAsync(RunningServer server, HttpRequestMessage request)
    {
        using var response = await server.Http.SendAsync(request);
        var answer = await RunningServer.ReadJsonAsync(response);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return answer.GetProperty("country").GetString()!;
    }

    /// <summary>
    /// Reads the column directly, because the lookup does not reveal it. The player's row must
    /// exist, so log device-a in first.
    /// </summary>
    private static Task<string> StoredCountryAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(
            sql => sql.SingleAsync<string>("SELECT country FROM players WHERE player_id = 'device-a'"), CancellationToken.None);
}
