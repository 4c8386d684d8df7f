/*
 * Drives the loading sequence against the real server, from the artwork notifications through
 * login and the start-up check to the game-ready notification or the time limit. LoadingFixture
 * builds the scene and hands the sequence its notifications, flags and web client, so a test moves
 * it on by raising notifications, setting flags and stepping frames. Server answers arrive over
 * several frames, so tests wait for them with StepUntil and use Advance only for scaled time. The
 * outcome is read from the fixture's counters, the log, the sync view and rows in the database.
 */
using Microsoft.Data.Sqlite;
using Quillory.Engine;

namespace Quillory.Game.Tests.Startup.Loading;

public sealed class LoadingSequenceTests
{
    /// <summary>
    /// Follows one successful start in order, checking at each stage that the next has not begun
    /// too early. The time limit is 3 seconds, so that advancing by 3 more at the end surely passes
    /// it.
    /// </summary>
    [Fact]
    public async Task A_guest_goes_from_the_artwork_reports_through_the_start_up_check_to_game_ready()
    {
        await using var f = await LoadingFixture.StartAsync(timeoutSeconds: 3f);
        Assert.Same(f.LoadingScreen, f.Screens.currentState);
        Assert.Equal(("Checking for updates...", 0f), (f.Status.text, f.Bar.value));

        // Each artwork report moves the bar by about a third, 0.33, 0.66, then 1, and changes the
        // text at once, with no frame stepped between. Login must wait for the third report.
        f.UpdatedImages.Raise();
        Assert.Equal(("Loading cards...", 0.33f), (f.Status.text, f.Bar.value));
        f.DefaultImages.Raise();
        Assert.Equal(("Loading updates...", 0.66f), (f.Status.text, f.Bar.value));
        Assert.Equal(0, f.Login.InitCalls);

        f.ServerImages.Raise();
        Assert.Equal(("Done", 1f), (f.Status.text, f.Bar.value));
        Assert.Equal(1, f.LineCount("IMAGES READY. Triggering FB login."));
        Assert.Equal(1, f.Login.InitCalls);
        Assert.NotNull(f.SyncView);
        Assert.Contains(f.Cloud.Lines, l => l.StartsWith("SCREEN WIDTH: 540 | SCREEN HEIGHT: 960", StringComparison.Ordinal));

        f.Cloud.StepUntil(() => f.UserChecksRaised == 1);
        Assert.NotEmpty(f.Sequence.DBID);
        Assert.Equal(f.Sequence.DBID, f.Cloud.Aws.eventFacts.DBID);
        Assert.Equal(1, f.LineCount("init check success"));

        // This is long enough for the loading screen to finish its exit, after which the machine
        // has no current state.
        f.Advance(0.35f);
        Assert.Null(f.Screens.currentState);

        f.SetAll();
        // Seven of the eight flags are set, which must not be enough: the sequence has to hold
        // until the last one turns true.
        f.Flags["MaintenanceController"] = false;
        f.Cloud.Host.StepFrames(3);
        Assert.Equal(0, f.GameReadyRaised);
        Assert.NotNull(f.SyncView);

        f.Flags["MaintenanceController"] = true;
        f.Cloud.Host.Step();
        Assert.Equal(1, f.GameReadyRaised);
        Assert.Equal(1, f.LineCount("GAME READY."));
        // The sync view is checked one frame after game ready, when its removal has taken effect.
        f.Cloud.Host.Step();
        Assert.Null(f.SyncView);

        // Past the time limit nothing more happens.
        f.Advance(3f);
        Assert.Equal(0, f.ErrorCount("Unfinished:"));
        Assert.Equal(1, f.GameReadyRaised);
        Assert.Equal(1, f.UserChecksRaised);

        // The version report and the analytics event reach the database through the server in
        // their own time, so the counts are polled. Waiting for exactly 1 also means that a
        // duplicate row already there would keep the wait from ending.
        f.Cloud.StepUntil(() => Count(f, "SELECT COUNT(*) AS n FROM version_reports WHERE version = '1.0.0'") == 1
            && Count(f, "SELECT COUNT(*) AS n FROM analytics_events WHERE event = 'App_Initialised'") == 1);
    }

    /// <summary>
    /// The second row lists its flags in a different order from FlagNames: AdShow comes first in
    /// the input but last in the message. This shows that the order comes from the completion
    /// flags, not from when a flag was set.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GameSettings" }, "Unfinished:  GameSettings")]
    [InlineData(new[] { "AdShow", "CardsManager", "Blacklist" }, "Unfinished:  CardsManager Blacklist AdShow")]
    public async Task At_the_time_limit_the_failure_view_shows_and_the_missing_components_are_named_in_flag_order(string[] missing, string expected)
    {
        await using var f = await LoadingFixture.StartAsync(timeoutSeconds: 2f);
        f.FinishImages();
        f.Cloud.StepUntil(() => f.UserChecksRaised == 1);
        f.SetAll();
        foreach (var name in missing)
            f.Flags[name] = false;

        // The advance alone exceeds the 2 second limit, whatever time the wait for the check has
        // already used.
        f.Advance(2.1f);
        Assert.Equal([expected], f.Cloud.Errors.Where(e => e.StartsWith("Unfinished:", StringComparison.Ordinal)));
        var view = Assert.IsType<SyncScreen>(f.SyncView);
        Assert.True(view.SyncFail!.activeSelf);
        Assert.False(view.Spinner!.activeSelf);

        // Answers that come late still make the game ready; the failure view stays.
        f.SetAll();
        f.Advance(1f);
        Assert.Equal(1, f.GameReadyRaised);
        Assert.Same(view, f.SyncView);
        Assert.True(view.SyncFail.activeSelf);
        Assert.Equal(1, f.ErrorCount("Unfinished:"));
    }

    [Fact]
    public async Task A_failed_start_up_check_stops_the_sequence_and_the_time_limit_names_every_unset_flag()
    {
        // Login still succeeds here. Only the check's function name is replaced, with one the call
        // fails on, so the sequence stops between login and the user notification.
        await using var f = await LoadingFixture.StartAsync(timeoutSeconds: 2f, s => s.initChecksFunction = "Quillory-live-noSuchCheck");
        f.Flags["NewReferralsCheck"] = true;
        f.FinishImages();
        f.Cloud.StepUntilLine("init failed: ", error: true);
        f.Advance(2.1f);

        Assert.Equal(0, f.UserChecksRaised);
        Assert.Equal(0, f.GameReadyRaised);
        // The country lookup comes after a successful check, so a failed one must send no geo
        // request.
        Assert.Equal(0, f.GeoLookups);
        Assert.Equal(
            ["Unfinished:  CardsManager GameSettings Blacklist GetAchievements SetUpGiftCards AdShow MaintenanceController"],
            f.Cloud.Errors.Where(e => e.StartsWith("Unfinished:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_country_is_looked_up_once_when_the_check_knows_none_and_not_at_all_when_it_does()
    {
        await using var f = await LoadingFixture.StartAsync();
        f.FinishImages();
        f.Cloud.StepUntil(() => f.Sequence.country.Length > 0);
        // No region was given to the fixture, so the country comes from the lookup's language,
        // fr-FR, giving FR after one request.
        Assert.Equal(("FR", 1), (f.Sequence.country, f.GeoLookups));
        Assert.Equal("FR", f.Cloud.Aws.eventFacts.country);

        // The same player on a later start: the server now knows the country.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(f.Cloud.DataFolder, "quillory.db")};Pooling=False"))
        {
            connection.Open();
            using var update = connection.CreateCommand();
            // The statement has no WHERE clause, so the one row changed also shows that the
            // database holds a single player.
            update.CommandText = "UPDATE players SET country = 'DE'";
            Assert.Equal(1, update.ExecuteNonQuery());
        }
        // The old sequence must be gone before Build adds another, since its handlers hang on
        // notifications the fixture keeps using. The fixture and its geo counter live on, so a
        // count still at 1 below means the second start made no lookup.
        EngineObject.Destroy(f.Sequence.gameObject);
        f.Cloud.Host.Step();
        f.Build(5f);
        f.FinishImages();
        // Destroying the first sequence also dropped the fixture's own handler for the user
        // checks, so that counter no longer moves. The new sequence's country is what this wait
        // depends on.
        f.Cloud.StepUntil(() => f.UserChecksRaised == 1 && f.Sequence.country.Length > 0);
        Assert.Equal(("DE", 1), (f.Sequence.country, f.GeoLookups));
    }

    /// <summary>
    /// Both rows must end with AT, but by different routes: the first check returns the country
    /// itself and needs 0 lookups, while the second leaves it to 1 lookup.
    /// </summary>
    [Theory]
    [InlineData("Quillory-live-doInitChecks", 0)]
    [InlineData("Quillory-live-doBlacklistCheck", 1)] // answers {}: a check that knows no country, so the lookup asks
    public async Task The_devices_region_becomes_the_players_country_through_the_check_or_else_the_lookup(string check, int lookups)
    {
        await using var f = await LoadingFixture.StartAsync(configure: s => s.initChecksFunction = check, region: "AT");
        f.FinishImages();
        f.Cloud.StepUntil(() => f.UserChecksRaised == 1 && f.Sequence.country.Length > 0);

        // The lookup's language says France; the region the device sent wins.
        Assert.Equal(("AT", lookups), (f.Sequence.country, f.GeoLookups));
        Assert.Equal("AT", f.Cloud.Aws.eventFacts.country);
    }

    [Fact]
    public async Task A_destroyed_sequence_drops_every_handler_so_the_next_scene_starts_clean()
    {
        await using var f = await LoadingFixture.StartAsync();
        var heard = 0;
        LoadingSequence.OnGameReady.Add(() => heard++);
        LoadingSequence.OnUserInitChecksComplete.Add(() => heard++);
        // Both names lead to the same notification object, so raising it through
        // StartupNotifications below also tests the handler added through LoadingSequence.
        Assert.Same(StartupNotifications.OnUserInitChecksComplete, LoadingSequence.OnUserInitChecksComplete);

        EngineObject.Destroy(f.Sequence.gameObject);
        f.Cloud.Host.Step();
        Assert.Null(LoadingSequence.instance);
        LoadingSequence.OnGameReady.Raise();
        StartupNotifications.OnUserInitChecksComplete.Raise();
        // The login and artwork notifications belong to the fixture and outlive the sequence. A
        // handler left on them would log the screen size or change the status to "Loading
        // cards...", which the assertions below rule out.
        f.Login.OnInitComplete.Raise();
        f.UpdatedImages.Raise();

        Assert.Equal(0, heard);
        Assert.DoesNotContain(f.Cloud.Lines, l => l.StartsWith("SCREEN WIDTH", StringComparison.Ordinal));
        Assert.Equal("Checking for updates...", f.Status.text);
    }

    /// <summary>
    /// Reads the first row's column n, so the query must give its count that alias. SQLite integers
    /// are 64-bit, hence the long.
    /// </summary>
    private static long Count(LoadingFixture f, string sql) => (long)f.Cloud.Query(sql)[0]["n"]!;
}
