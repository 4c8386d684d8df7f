/*
 * Tests the periodic check that reads the configuration file of the app's version and decides
 * whether the game may run, must be updated or is shown as down. A test writes the file into the
 * operator folder of a StartupFixture, or leaves it out to get a 404, adds a checker through
 * AddChecker, and steps frames until a log line, an error count or a screen shows that the answer
 * was applied. Results are read from the screen machine, the static members of GameStatusChecker
 * and the static SettingsReceivers. Because that state is static, tests that care about an old
 * value set it themselves.
 */
using Quillory.Engine;
using Quillory.Game.Tests.Startup.Config.Support;

namespace Quillory.Game.Tests.Startup.Config;

public sealed class GameStatusCheckerTests
{
    private const string Version = "2.5.1";
    /// <summary>
    /// The checker gets only the base address ending in config/ and adds config, the version and
    /// .json itself, so this name must follow Version.
    /// </summary>
    private const string ConfigPath = "config/config2.5.1.json";
    private const string LiveConfig = """{"isLive":"1","mustUpdate":"0","awsQualifier":"v2"}""";

    /// <summary>
    /// Keeps one checker together with its two status screens. Shown asks the screen machine anew
    /// at each read, so it can serve as a StepUntil condition.
    /// </summary>
    private sealed class Scene(StartupFixture f, GameStatusChecker checker, State serversDown, State updateVersion)
    {
        public GameStatusChecker Checker { get; } = checker;

        /// <summary>The status screen now shown: "ServersDown", "UpdateVersion" or none.</summary>
        public string Shown => f.Screens.currentState?.name ?? "none";

        public State ServersDown { get; } = serversDown;

        public State UpdateVersion { get; } = updateVersion;
    }

    /// <summary>
    /// Builds the two status screens on the screen machine's object and a checker that points at
    /// them, with a check interval of 60 seconds. The configure callback runs after these
    /// assignments, so it can override or add to them, as the retry test does with its scripted
    /// network.
    /// </summary>
    private static Scene AddChecker(StartupFixture f, Action<GameStatusChecker>? configure = null)
    {
        var serversDown = StatusScreen.CreateServersDown(f.Screens.gameObject);
        var updateVersion = StatusScreen.CreateUpdateRequired(f.Screens.gameObject, "https://example.org/quillory");
        var checker = f.Scene.CreateGameObject("Status").AddComponent<GameStatusChecker>(c =>
        {
            c._configURL = f.ConfigUrl;
            c._serversDown = serversDown;
            c._updateVersion = updateVersion;
            c.webRequests = f.Web;
            c.gameStatusCheckIntervalInSec = 60f;
            configure?.Invoke(c);
        });
        return new Scene(f, checker, serversDown, updateVersion);
    }

    private static int ConfigErrors(StartupFixture f) => f.Errors.Count(e => e.StartsWith("Config fetch error: ", StringComparison.Ordinal));

    /// <summary>
    /// Only the text 1 counts as live here: 0, true and a missing member lead to the servers-down
    /// screen with a reason. That test comes before mustUpdate, so isLive 0 with mustUpdate 1 gives
    /// ServersDown, not UpdateVersion. A missing mustUpdate forces no update, and the update screen
    /// sends no popup event.
    /// </summary>
    public static TheoryData<string, string, string?> Statuses => new()
    {
        // the file's isLive/mustUpdate members, the screen expected, the analytics reason expected
        { """ "isLive":"1","mustUpdate":"0" """, "none", null },
        { """ "isLive":"1" """, "none", null },
        { """ "isLive":"1","mustUpdate":"1" """, "UpdateVersion", null },
        { """ "isLive":"0","mustUpdate":"1" """, "ServersDown", "Version is not live" },
        { """ "isLive":"0" """, "ServersDown", "Version is not live" },
        { """ "mustUpdate":"0" """, "ServersDown", "Version is not live" },
        { """ "isLive":"true" """, "ServersDown", "Version is not live" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public async Task The_file_of_the_app_version_decides_the_screen_and_the_rest_of_it_applies_either_way(string status, string screen, string? reason)
    {
        // With two dollar signs a hole takes two braces, so the first of the three opening braces
        // is the JSON object's own.
        var file = $$"""{{{status}},"awsQualifier":"v2","scratchToShowLoginAfter":4,"playsBetweenLoginPrompts":7}""";
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = file });
        var scene = AddChecker(f);
        var delivered = f.Delivered;

        f.StepUntilDelivered(delivered + (reason is null ? 1 : 2));
        // Other answers (the client's sign-in) may be among those counted; under load they can come first.
        if (reason is not null)
            f.StepUntil(() => f.Events("Error_Popup_Shown").Count > 0);

        Assert.Equal(screen, scene.Shown);
        Assert.Equal(screen == "none", f.Lines.Contains("game is live and up to date"));
        Assert.Equal("v2", GameStatusChecker.Qualifier);
        Assert.Equal((4, 7), (GameStatusChecker.ScratchToShowLoginAfter, GameStatusChecker.PlaysBetweenLoginPrompts));
        // The event is a call without an answer the loop waits for: its row is looked for on the server itself.
        if (reason is not null)
            SpinWait.SpinUntil(() => f.Events("Error_Popup_Shown").Count > 0, TimeSpan.FromSeconds(10));
        var events = f.Events("Error_Popup_Shown");
        Assert.Equal(reason is null ? [] : [reason], events.Select(e => (string)e["event_text"]!));
        Assert.All(events, e => Assert.Equal("Main", e["location"]));
        // A file that takes the game down is still a successful fetch, so it does not raise the
        // count of failures.
        Assert.Equal(0, scene.Checker.tries);
    }

    [Fact]
    public async Task Three_failures_then_a_success_keep_the_game_running_and_the_next_failure_of_the_run_shows_servers_down_at_once()
    {
        await using var f = await StartupFixture.StartAsync(Version);
        var network = new ScriptedReachability();
        var scene = AddChecker(f, c => c.reachability = network);

        // No file exists yet, so the first fetch ends in a 404. It goes out although the scripted
        // network has not yet allowed anything; only the retries wait for that.
        f.StepUntil(() => ConfigErrors(f) == 1);
        // Each round shows that time alone brings no retry: the error count stays at failure - 1
        // while offline, and one allowed network test then leads to one more fetch and 404. The
        // loop ends with three failures.
        for (var failure = 2; failure <= 3; failure++)
        {
            // Offline: the checker only tests the network and fetches nothing.
            f.Host.Advance(2);
            Assert.Equal(failure - 1, ConfigErrors(f));
            network.AllowOnce();
            f.Host.Advance(GameStatusChecker.OnlineTestSeconds);
            f.StepUntil(() => ConfigErrors(f) == failure);
        }
        f.WriteOperatorFile(ConfigPath, LiveConfig);
        network.AllowOnce();
        f.Host.Advance(GameStatusChecker.OnlineTestSeconds);
        f.StepUntil(() => f.Lines.Contains("game is live and up to date"));

        // The success does not set the count back. That is why the next failure, the fourth of the
        // run, goes straight to the servers-down screen instead of another round of retries.
        Assert.Equal(3, scene.Checker.tries);
        Assert.Equal("none", scene.Shown);
        Assert.Equal("v2", GameStatusChecker.Qualifier);

        // The file goes out of reach; it stays on the server, where it keeps naming the version label.
        scene.Checker._configURL = f.ConfigUrl + "moved-";
        var readsBefore = network.Reads;
        f.Host.Advance(60);
        f.StepUntil(() => ConfigErrors(f) == 4);

        Assert.Equal("ServersDown", scene.Shown);
        Assert.Equal(readsBefore, network.Reads);
        f.StepUntil(() => f.Events("Error_Popup_Shown").Count == 1);
        Assert.Equal("Timeout getting config", f.Events("Error_Popup_Shown")[0]["event_text"]);
        Assert.StartsWith("Config fetch error: HTTP/1.1 404", f.Errors.First(e => e.StartsWith("Config fetch error: ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Each_pass_applies_its_own_file_so_a_version_taken_off_line_later_goes_to_servers_down()
    {
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = LiveConfig });
        var scene = AddChecker(f);
        f.StepUntil(() => f.Lines.Contains("game is live and up to date"));
        Assert.Equal("none", scene.Shown);

        // Overwrites the file while the checker runs; the 60 seconds below match the interval set
        // in AddChecker, so one more pass is due.
        f.WriteOperatorFile(ConfigPath, """{"isLive":"0","awsQualifier":""}""");
        f.Host.Advance(60);
        f.StepUntil(() => scene.Shown == "ServersDown");

        Assert.Equal("", GameStatusChecker.Qualifier);
    }

    [Theory]
    [InlineData("v2", "v2")]
    [InlineData("", "")]
    public async Task Later_cloud_calls_carry_the_label_the_file_names(string awsQualifier, string carried)
    {
        var file = $$"""{"isLive":"1","awsQualifier":"{{awsQualifier}}"}""";
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = file });
        // A label that the file does not name, so the one seen later must come from the file.
        GameStatusChecker.Qualifier = "stale";
        AddChecker(f);
        f.StepUntil(() => f.Lines.Contains("game is live and up to date"));

        // The callback passes null on success, so null can't mean that no answer has come; this
        // text marks the waiting state.
        string? error = "none yet";
        f.Aws.CallLambdaFunctionWithTypedCallback<maintenanceReturnObj>(MaintenanceController.DefaultFunctionName, new maintenanceSendObj(), (e, _) => error = e);
        f.StepUntil(() => error != "none yet");

        Assert.Null(error);
        Assert.Equal((MaintenanceController.DefaultFunctionName, carried), f.Calls.Last());
    }

    private sealed class AdSettings : IRewardedAdIds
    {
        public string Android_RewardedVideoIDGeneral { get; set; } = "and-general";

        public string iOS_RewardedVideoIDGeneral { get; set; } = "ios-general";

        public string Android_RewardedVideoIDDoubler { get; set; } = "and-doubler";

        public string iOS_RewardedVideoIDDoubler { get; set; } = "ios-doubler";
    }

    [Fact]
    public async Task Promotions_reach_only_controllers_that_exist_and_only_non_empty_ad_ids_replace_the_current_ones()
    {
        // The general entry changes only the iOS id and the doubler entry only the Android one,
        // while banner matches no slot. The bingochests promotion has no receiver set in this test
        // and sits between two advent entries, so the second advent call proves that the loop went
        // on past it.
        const string file = """
            {"isLive":"1",
             "rewardedAdIds":[
               {"adIdentifier":"general","adIDAndroid":"","adIDiOS":"ios-general-2"},
               {"adIdentifier":"doubler","adIDAndroid":"and-doubler-2","adIDiOS":""},
               {"adIdentifier":"banner","adIDAndroid":"x","adIDiOS":"x"}],
             "promos":[
               {"promoName":"advent","isEnabled":true,"requiredToPlay":3},
               {"promoName":"bingochests","PromoQualifier":"v2","isEnabled":true,"shouldBeOnV2":true,
                "rewards":[{"num":1,"winAmount":500}]},
               {"promoName":"advent","isEnabled":false,"requiredToPlay":5}]}
            """;
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = file });
        var ads = new AdSettings();
        PromoContainer? advent = null;
        var adventCalls = 0;
        SettingsReceivers.rewardedAdIds = ads;
        // Keeps the last promotion and counts the calls. The entries arrive in file order, so the
        // final state is call 2, disabled, with 5 to play.
        SettingsReceivers.adventPromoInfo = promo => (advent, adventCalls) = (promo, adventCalls + 1);
        AddChecker(f);

        f.StepUntil(() => f.Lines.Contains("game is live and up to date"));

        Assert.Equal((2, false, 5), (adventCalls, advent!.isEnabled, advent.requiredToPlay));
        Assert.Equal(
            ("and-general", "ios-general-2", "and-doubler-2", "ios-doubler"),
            (ads.Android_RewardedVideoIDGeneral, ads.iOS_RewardedVideoIDGeneral, ads.Android_RewardedVideoIDDoubler, ads.iOS_RewardedVideoIDDoubler));
    }

    public static TheoryData<string, string, string?> ScreensDespiteBadMembers => new()
    {
        // the file's isLive/mustUpdate members, the screen expected, the analytics reason expected
        { """ "isLive":"0","mustUpdate":"0" """, "ServersDown", "Version is not live" },
        { """ "isLive":"1","mustUpdate":"1" """, "UpdateVersion", null },
    };

    [Theory]
    [MemberData(nameof(ScreensDespiteBadMembers))]
    public async Task Members_of_the_wrong_shape_take_their_defaults_and_the_rest_of_the_file_still_applies(string status, string screen, string? reason)
    {
        // Three members have the wrong shape: bonusTokens is text, 4294967296 is 2^32 and too
        // large for a 32-bit integer, and the last count is a quoted 7, which is rejected rather
        // than converted. The ad ids and the promotion come after them, so they show that reading
        // goes on past a bad member.
        var file = $$"""
            {{{status}},"awsQualifier":"v2",
             "onBoardingCard":{"cardName":"first","bonusTokens":"lots"},
             "scratchToShowLoginAfter":4294967296,
             "playsBetweenLoginPrompts":"7",
             "rewardedAdIds":[{"adIdentifier":"general","adIDAndroid":"and-general-2","adIDiOS":""}],
             "promos":[{"promoName":"advent","isEnabled":true,"requiredToPlay":3}]}
            """;
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = file });
        var ads = new AdSettings();
        PromoContainer? advent = null;
        SettingsReceivers.rewardedAdIds = ads;
        SettingsReceivers.adventPromoInfo = promo => advent = promo;
        (GameStatusChecker.ScratchToShowLoginAfter, GameStatusChecker.PlaysBetweenLoginPrompts) = (99, 99);
        var scene = AddChecker(f);
        var delivered = f.Delivered;

        f.StepUntilDelivered(delivered + (reason is null ? 1 : 2));

        Assert.Equal(screen, scene.Shown);
        // The popup's event travels to the backend on its own request, which may land after the screen shows.
        if (reason is not null)
            f.StepUntil(() => f.Events("Error_Popup_Shown").Count > 0);
        Assert.Equal(reason is null ? [] : [reason], f.Events("Error_Popup_Shown").Select(e => (string)e["event_text"]!));
        Assert.Equal("v2", GameStatusChecker.Qualifier);
        // Both started at 99, so 0 shows that a bad member writes its default instead of leaving
        // the old value.
        Assert.Equal((0, 0), (GameStatusChecker.ScratchToShowLoginAfter, GameStatusChecker.PlaysBetweenLoginPrompts));
        Assert.Equal(("and-general-2", "ios-general"), (ads.Android_RewardedVideoIDGeneral, ads.iOS_RewardedVideoIDGeneral));
        Assert.Equal((true, 3), (advent!.isEnabled, advent.requiredToPlay));
        // The third word of each logged line is the member's name. For the nested bonusTokens the
        // log names the outer onBoardingCard, not the field.
        Assert.Equal(
            ["onBoardingCard", "scratchToShowLoginAfter", "playsBetweenLoginPrompts"],
            f.Errors.Where(e => e.StartsWith("Config member ", StringComparison.Ordinal)).Select(e => e.Split(' ')[2]));
    }

    /// <summary>
    /// The five files are an object cut off before its closing brace, plain text, a JSON null, an
    /// array and blanks. Two of them contain isLive 0, yet no screen opens, so nothing is taken
    /// from a file unless its root is a complete object.
    /// </summary>
    [Theory]
    [InlineData("""{"isLive":"0","awsQualifier":"v2" """)]
    [InlineData("""not json""")]
    [InlineData("""null""")]
    [InlineData("""[{"isLive":"0"}]""")]
    [InlineData("""  """)]
    public async Task A_file_that_is_not_a_json_object_changes_nothing(string file)
    {
        await using var f = await StartupFixture.StartAsync(Version, new Dictionary<string, string> { [ConfigPath] = file });
        GameStatusChecker.Qualifier = "stale";
        var scene = AddChecker(f);

        f.StepUntil(() => f.Errors.Any(e => e.StartsWith("Config file is not readable: ", StringComparison.Ordinal)));

        Assert.Equal("none", scene.Shown);
        Assert.Equal("stale", GameStatusChecker.Qualifier);
        Assert.Equal(0, scene.Checker.tries);
    }
}
