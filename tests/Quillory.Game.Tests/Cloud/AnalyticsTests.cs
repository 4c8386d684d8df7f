/*
 * Runs the cloud client against a CloudFixture and checks the analytics rows it stores and the
 * callbacks its cash-out requests run. Client calls only start the work: StepUntilDelivered has to
 * step the host before a test may look at rows, logs or callbacks. Its argument is the running
 * total of deliveries since the fixture started, which is why the transition test counts from 1 to
 * 4.
 */
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class AnalyticsTests
{
    private static Dictionary<string, object?> Event(CloudFixture f, int index) =>
        f.Query("SELECT * FROM analytics_events ORDER BY id")[index];

    [Fact]
    public async Task An_event_without_numbers_is_stored_with_zero_first_and_minus_one_second_and_every_fact_it_carries()
    {
        await using var f = await CloudFixture.StartAsync(aws => aws.eventFacts = new EventFacts
        {
            sessionID = "session-1", IDFA = "ad-1", deviceModel = "Desk 1", os = "Linux", DBID = "42", country = "GB",
        });

        f.Aws.RecordEvent("App_Initialised", "", "", -1, -1);
        f.Aws.RecordEvent("Session_End", "Main", "text", 12.5f, 3);
        f.StepUntilDelivered(2);

        // Each row is picked by its event name below, so the test does not depend on which of the
        // two events was delivered first.
        var events = f.Query("SELECT * FROM analytics_events ORDER BY event");
        Assert.Equal(2, events.Count);
        var first = events.Single(e => (string)e["event"]! == "App_Initialised");
        // Both numbers were passed as -1, yet only the second is stored that way; the first
        // becomes 0.
        Assert.Equal((0.0, -1.0), ((double)first["number_info"]!, (double)first["number_info2"]!));
        Assert.Equal(
            [f.DeviceId, "session-1", "ad-1", "Desk 1", "Linux", "1.0.0", "", "", "42", "GB"],
            new[] { "player_id", "session_id", "idfa", "device_model", "os", "version", "event_text", "location", "db_id", "country" }.Select(c => first[c]));
        var second = events.Single(e => (string)e["event"]! == "Session_End");
        Assert.Equal((12.5, 3.0, "text", "Main"), ((double)second["number_info"]!, (double)second["number_info2"]!, second["event_text"], second["location"]));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public async Task The_transition_trail_starts_at_app_launch_and_an_exit_walks_back()
    {
        await using var f = await CloudFixture.StartAsync();

        // Each transition is delivered before the next is recorded, so ordering by id gives the
        // order of the calls.
        f.Aws.RecordTransition("Lobby");
        f.StepUntilDelivered(1);
        f.Aws.RecordTransition("Settings");
        f.StepUntilDelivered(2);
        f.Aws.RecordExitTransition();
        f.StepUntilDelivered(3);
        f.Aws.RecordExitTransition();
        f.StepUntilDelivered(4);

        var trail = f.Query("SELECT event, location, event_text, number_info, number_info2 FROM analytics_events ORDER BY id")
            .Select(e => $"{e["event"]} {e["location"]}<-{e["event_text"]} {e["number_info"]} {e["number_info2"]}");
        // The location column holds the place entered and event_text the place left. The first
        // exit goes from Settings back to Lobby; the second has nothing further back, so it
        // records an empty location and leaves both remembered locations empty.
        Assert.Equal(
            ["Transition Lobby<-App_Launch 0 -1", "Transition Settings<-Lobby 0 -1", "Transition Lobby<-Settings 0 -1", "Transition <-Lobby 0 -1"],
            trail);
        Assert.Equal(("", ""), (f.Aws.lastTransitionLocation, f.Aws.secondLastTransitionLocation));
    }

    /// <summary>
    /// The function name alone decides the outcome here: the first one's answer counts as success,
    /// the second one's as failure.
    /// </summary>
    [Theory]
    [InlineData("Quillory-live-doBlacklistCheck", "email success", "success")]
    [InlineData("Quillory-dev-claimCashout", "email fail", "fail")]
    public async Task A_cash_out_request_runs_the_callback_its_answer_calls_for(string function, string line, string expected)
    {
        var email = new StringVar("Email") { StartingValue = "ann@example.com" };
        await using var f = await CloudFixture.StartAsync(aws =>
        {
            aws._emailFunctionName = function;
            aws._email = email;
        });
        var heard = new List<string>();

        f.Aws.SendEmailToAdmin("money", "10.00 GBP", () => heard.Add("success"), () => heard.Add("fail"));
        f.StepUntilDelivered(1);

        // Comparing the whole list also proves that the other callback stayed silent.
        Assert.Equal([expected], heard);
        Assert.Contains(line, f.AwsLines());
        // The caller passed only the claim type and the prize; the client adds the player id and
        // the address held in its Email variable.
        Assert.Contains($$"""payload: {"FBid":"{{f.DeviceId}}","claimType":"money","IsDebug":false,"prizeInfo":"10.00 GBP","email":"ann@example.com"}""", f.AwsLines());
    }

    [Fact]
    public async Task A_second_cash_out_request_before_the_first_answers_takes_over_the_callbacks()
    {
        await using var f = await CloudFixture.StartAsync(aws => aws._emailFunctionName = "Quillory-live-doBlacklistCheck");
        var heard = new List<string>();

        // No stepping happens between the two calls, so both are under way before either answer is
        // handled. The second call replaces the callbacks of the first, and both answers then run
        // "second".
        f.Aws.SendEmailToAdmin("money", "first", () => heard.Add("first"), null);
        f.Aws.SendEmailToAdmin("tokens", "second", () => heard.Add("second"), null);
        f.StepUntilDelivered(2);

        Assert.Equal(["second", "second"], heard);
    }
}
