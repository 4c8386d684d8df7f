/*
 * Exercises the functions behind a client's startup on a fresh server for each case, checking the
 * answers and, for some, the stored rows. The init check tests follow a player through repeated
 * calls to see which values are kept and which are written again. The others cover version
 * reports, analytics events, settings, maintenance and the game name. InitAsync builds its own
 * request because it has to control the Accept-Language header; the other calls go through
 * server.CallAsync. Theories repeat for each dialect, while the two facts run on SQLite alone.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class StartupFunctionTests
{
    private const string InitChecks = "Quillory-live-doInitChecks";

    /// <summary>
    /// The expected country is the region of the first language tag: "en-GB,en;q=0.8" gives GB and
    /// "de-DE" gives DE. The ids count up, so device-a, which comes first, gets 1 and device-b gets
    /// 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_first_init_check_creates_the_player_with_a_database_id_and_country_and_later_ones_keep_them(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");

        var first = await InitAsync(server, a.Token, "device-a", "en-GB,en;q=0.8");
        var other = await InitAsync(server, b.Token, "device-b", "de-DE");
        var again = await InitAsync(server, a.Token, "device-a", "fr-FR");

        Assert.Equal(("1", "GB"), first);
        Assert.Equal(("2", "DE"), other);
        // The third call sends fr-FR but must still answer 1 and GB: a known country is not
        // replaced when the header changes.
        Assert.Equal(first, again);
    }

    /// <summary>
    /// An empty country is filled once and then kept. No header gives an empty string, pt-BR then
    /// sets BR, and en-US afterwards leaves BR in place, all under the same database id.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_player_first_seen_without_a_known_country_gets_one_at_a_later_init_check(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        Assert.Equal(("1", ""), await InitAsync(server, a.Token, "device-a", null));
        Assert.Equal(("1", "BR"), await InitAsync(server, a.Token, "device-a", "pt-BR"));
        Assert.Equal(("1", "BR"), await InitAsync(server, a.Token, "device-a", "en-US"));
    }

    /// <summary>
    /// After is in seconds. The first two cases differ only in time, so they place the point at
    /// which the last seen time is stale above 10 and at or below 60 seconds. The last two stay at
    /// 10 seconds, so their write can only come from the changed id or guest flag. An empty Idfa
    /// does not count as new.
    /// </summary>
    public static TheoryData<string, RepeatCheck> RepeatChecks => Dialects.Cross<RepeatCheck>(
    [
        new("the same check soon after", After: 10, IsGuest: true, Idfa: "", Written: false),
        new("the same check a minute later", After: 60, IsGuest: true, Idfa: "", Written: true),
        new("a new advertising id", After: 10, IsGuest: true, Idfa: "idfa-2", Written: true),
        new("the guest now logged in", After: 10, IsGuest: false, Idfa: "", Written: true),
    ]);

    [Theory]
    [MemberData(nameof(RepeatChecks))]
    public async Task A_repeated_init_check_writes_only_what_is_new_or_a_stale_last_seen_time(string dialect, RepeatCheck check)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // Stores idfa-1 as the starting point. The row is read back before the clock moves, so the
        // comparison below starts from what was really written.
        var (status, _) = await server.CallAsync(InitChecks, a.Token, new { FBid = "device-a", isGuest = true, idfa = "idfa-1" });
        Assert.Equal(HttpStatusCode.OK, status);
        var first = await PlayerAsync(server);

        // Moves the server's clock instead of waiting. The exact comparison of times below relies
        // on the clock not moving by itself.
        server.Clock.Advance(TimeSpan.FromSeconds(check.After));
        var (again, answer) = await server.CallAsync(InitChecks, a.Token, new { FBid = "device-a", isGuest = check.IsGuest, idfa = check.Idfa });

        Answers.IsSuccess(again, answer);
        Assert.Equal("1", answer.GetProperty("DBID").GetString());
        // Times are stored in milliseconds, hence the factor 1000. The case a minute later expects
        // the first time plus 60000, guest 1 and idfa-1, as an empty id keeps the stored one; the
        // new id case expects plus 10000, 1 and idfa-2. If nothing is to be written, even the last
        // seen time must be the old one.
        var expected = check.Written
            ? (first.LastSeen + check.After * 1000, check.IsGuest ? 1 : 0, check.Idfa.Length > 0 ? check.Idfa : "idfa-1")
            : first;
        Assert.Equal(expected, await PlayerAsync(server));
    }

    public sealed record RepeatCheck(string Name, int After, bool IsGuest, string Idfa, bool Written)
    {
        /// <summary>
        /// The test runner shows this text, so a failing case is identified by its description.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Reads the three columns that a repeated check may change. The guest flag is read as a
    /// number, which is why the expected value uses 1 and 0.
    /// </summary>
    private static Task<(long LastSeen, long IsGuest, string Idfa)> PlayerAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT last_seen_at FROM players WHERE player_id = 'device-a'"),
            await sql.SingleAsync<long>("SELECT is_guest FROM players WHERE player_id = 'device-a'"),
            await sql.SingleAsync<string>("SELECT idfa FROM players WHERE player_id = 'device-a'")), CancellationToken.None);

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Version_reports_and_analytics_events_are_stored_as_sent(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        var (versionStatus, versionAnswer) = await server.CallAsync("Quillory-live-doVersionChecks", a.Token, new { FBid = "device-a", version = "2.5.1" });
        // The two descriptions and the two numbers carry different values, so a mix-up between the
        // members of a pair would show in the stored row.
        var (eventStatus, eventAnswer) = await server.CallAsync("Framework-RecordEvent", a.Token, new
        {
            UID = "device-a", gameName = "quillory", eventDescription = "Transition", sessionID = "s-1", numberInfo = 0f,
            IDFA = "", deviceModel = "desktop", os = "Linux", version = "2.5.1", eventDescription2 = "App_Launch",
            numberInfo2 = -1f, location = "CardScreen", DBID = "1", country = "GB",
        });

        Answers.IsSuccess(versionStatus, versionAnswer);
        Answers.IsSuccess(eventStatus, eventAnswer);
        // The request and the table use different names: eventDescription is stored as event,
        // eventDescription2 as event_text and numberInfo2 as number_info2. Joining four columns
        // with a bar checks them in one read, and -1 converts from float to double without loss.
        var stored = await server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<string>("SELECT version FROM version_reports WHERE player_id = 'device-a'"),
            await sql.SingleAsync<string>("SELECT event || '|' || location || '|' || event_text || '|' || country FROM analytics_events WHERE player_id = 'device-a'"),
            await sql.SingleAsync<double>("SELECT number_info2 FROM analytics_events WHERE player_id = 'device-a'")), CancellationToken.None);
        Assert.Equal(("2.5.1", "Transition|CardScreen|App_Launch|GB", -1d), stored);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Settings_come_from_the_defaults_until_the_operators_write_their_file(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        var (status, settings) = await server.CallAsync("Quillory-live-getSettings", a.Token, new { gameName = "quillory", UID = "device-a" });

        Answers.IsSuccess(status, settings);
        // Compares the member names in order, so adding, removing or moving a top-level setting
        // fails the test until this list is changed too.
        Assert.Equal(
            ["currencies", "features", "refreshTimes", "promos", "minValueForAdWatch", "maxValueForAdWatch", "CardsPerExtraRequest", "ExtraRequestsPerRefresh"],
            settings.EnumerateObject().Select(member => member.Name));
        Assert.Contains(settings.GetProperty("currencies").EnumerateArray(), c => c.GetProperty("name").GetString() == "GBP" && c.GetProperty("symbol").GetString() == "£");
        // Checks the relation between the two limits and not their values, so the defaults can be
        // tuned without touching this test as long as the range is not reversed.
        Assert.True(settings.GetProperty("minValueForAdWatch").GetInt32() <= settings.GetProperty("maxValueForAdWatch").GetInt32());
        Assert.True(settings.GetProperty("promos").GetProperty("easterSettings").TryGetProperty("maxCardsPerDay", out _));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_operators_settings_and_maintenance_files_are_what_players_get(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
        {
            // The folder is prepared through a callback handed to StartAsync. The comment and the
            // trailing comma are deliberate parts of the test data: strict JSON forbids both, so
            // the assertions below hold only if the server's reader accepts them.
            File.WriteAllText(Path.Combine(folder, "gamesettings.json"), """
                {
                  // edited by hand
                  "currencies": [{"name": "INR", "symbol": "₹"}],
                  "features": {"triggers": [{"name": "piggy", "canRotate": true, "minTimeToShow": 1.5}], "minigames": []},
                  "refreshTimes": [{"hours": 6, "minutes": 30}],
                  "minValueForAdWatch": 2, "maxValueForAdWatch": 4,
                  "CardsPerExtraRequest": 3, "ExtraRequestsPerRefresh": 1,
                }
                """);
            File.WriteAllText(Path.Combine(folder, "maintenance.json"), """{"ShowMaintenancePopup": true}""");
        });
        var a = await server.LoginGuestAsync("device-a");

        var (_, settings) = await server.CallAsync("Quillory-live-getSettings", a.Token, new { gameName = "quillory", UID = "device-a" });
        // The maintenance flag is delivered by this function, although its name speaks of the
        // leaderboard and the winners gallery.
        var (_, maintenance) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", a.Token, new { gameName = "quillory" });

        Assert.Equal("₹", settings.GetProperty("currencies")[0].GetProperty("symbol").GetString());
        Assert.Equal(1.5, settings.GetProperty("features").GetProperty("triggers")[0].GetProperty("minTimeToShow").GetDouble());
        Assert.Equal(30, settings.GetProperty("refreshTimes")[0].GetProperty("minutes").GetInt32());
        Assert.Equal(3, settings.GetProperty("CardsPerExtraRequest").GetInt32());
        Assert.True(maintenance.GetProperty("ShowMaintenancePopup").GetBoolean());
    }

    /// <summary>
    /// The file is well-formed JSON, but currencies is a string where a list is needed, so it fails
    /// on its type and not its syntax. The call must still succeed with the three default
    /// currencies; a change to the number of defaults has to be repeated in the assertion.
    /// </summary>
    [Fact]
    public async Task A_settings_file_that_does_not_parse_leaves_the_defaults_in_place()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "gamesettings.json"), """{"currencies": "not a list"}"""));
        var a = await server.LoginGuestAsync("device-a");

        var (status, settings) = await server.CallAsync("Quillory-live-getSettings", a.Token, new { gameName = "quillory", UID = "device-a" });

        Answers.IsSuccess(status, settings);
        Assert.Equal(3, settings.GetProperty("currencies").GetArrayLength());
    }

    /// <summary>
    /// The login is valid and the function exists, so the game name is what gets the call refused,
    /// with status 400 and not 403.
    /// </summary>
    [Fact]
    public async Task Another_games_name_is_refused()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var a = await server.LoginGuestAsync("device-a");

        var (status, answer) = await server.CallAsync("Quillory_showLeaderBoardAndWinnersGallery", a.Token, new { gameName = "othergame" });

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("unknown game", Answers.ErrorMessage(answer));
    }

    /// <summary>
    /// Sends one init check as a guest without an advertising id and returns the database id and
    /// country from the answer. A null acceptLanguage leaves the header out altogether, which is
    /// how a player without a known country is produced.
    /// </summary>
    private static async Task<(string DBID, string Country)> InitAsync(RunningServer server, string token, string playerId, string? acceptLanguage)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/functions/" + InitChecks)
        {
            Content = new StringContent(JsonSerializer.Serialize(new { FBid = playerId, isGuest = true, idfa = "" })),
        };
        request.Headers.Authorization = new("Bearer", token);
        if (acceptLanguage is not null)
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        using var response = await server.Http.SendAsync(request);
        var answer = await RunningServer.ReadJsonAsync(response);
        // Asserted before the members are read, so a refused call fails as such and not as a
        // missing property.
        Answers.IsSuccess(response.StatusCode, answer);
        return (answer.GetProperty("DBID").GetString()!, answer.GetProperty("country").GetString()!);
    }
}
