/*
 * Checks how the game settings are fetched, kept and handed on. StartAsync brings up a
 * StartupFixture whose operator folder holds one settings file, runs the init checks and adds a
 * GameSettings component, but leaves its notification unraised. A test sets the static
 * SettingsReceivers delegates it needs, then raises the notification and steps frames until the
 * flag or a log line shows that the answer was handled. The fixture clears those delegates when it
 * is disposed, so tests must dispose it even though it arrives inside a tuple.
 */
using Quillory.Engine.Hosting;
using Quillory.Game.Tests.Startup.Config.Support;

namespace Quillory.Game.Tests.Startup.Config;

public sealed class GameSettingsTests
{
    private const string SettingsFile = """
        {"currencies":[{"name":"EUR","symbol":"€"},{"name":"INR","symbol":"₹"}],
         "refreshTimes":[{"hours":18,"minutes":30},{"hours":6,"minutes":0}],
         "features":{"triggers":[],"minigames":[]},
         "minValueForAdWatch":2,"maxValueForAdWatch":6,"CardsPerExtraRequest":4,"ExtraRequestsPerRefresh":3,
         "promos":{"easterSettings":{"maxCardsPerDay":9,"shopPrices":[{"id":1,"eggCost":20,"reward":300}]}}}
        """;

    private static WorldTask<(StartupFixture, Notification, GameSettings)> StartAsync() =>
        new(StartCoreAsync(), static started => started.Item1.Host.World);

    private static async Task<(StartupFixture, Notification, GameSettings)> StartCoreAsync()
    {
        var f = await StartupFixture.StartAsync("1.0.0", new Dictionary<string, string> { ["gamesettings.json"] = SettingsFile });
        var initChecksComplete = new Notification();
        var component = f.Scene.CreateGameObject("Settings").AddComponent<GameSettings>(s =>
        {
            s.userInitChecksComplete = initChecksComplete;
            s._fbManager = f.Account;
        });
        f.RunInitChecks();
        return (f, initChecksComplete, component);
    }

    [Fact]
    public async Task The_answer_is_kept_and_pushed_to_its_owners_once_the_user_is_known()
    {
        var (f, initChecksComplete, component) = await StartAsync();
        await using var _ = f;
        var pushed = new List<string>();
        // The receivers share one list, so the later comparison checks their order as well as
        // their values: GrabbedSettings runs first, then currencies, times and ad limits.
        SettingsReceivers.setCurrencies = list => pushed.Add("currencies " + string.Join(",", list.Select(c => c.name + c.symbol)));
        SettingsReceivers.setTimes = list => pushed.Add("times " + string.Join(",", list.Select(t => $"{t.hours}:{t.minutes}")));
        SettingsReceivers.SetAdWatchValues = (min, max) => pushed.Add($"ad watch {min}-{max}");
        GameSettings.GrabbedSettings.Add(() => pushed.Add("grabbed"));
        Assert.False(GameSettings.Done);

        initChecksComplete.Raise();
        f.StepUntil(() => GameSettings.Done);

        Assert.Equal(["grabbed", "currencies EUR€,INR₹", "times 18:30,6:0", "ad watch 2-6"], pushed);
        Assert.Same(GameSettings.gameSettings, component.showSettings);
        Assert.Equal((4, 3, 9, 300), (
            GameSettings.gameSettings.CardsPerExtraRequest,
            GameSettings.gameSettings.ExtraRequestsPerRefresh,
            GameSettings.gameSettings.promos.easterSettings.maxCardsPerDay,
            GameSettings.gameSettings.promos.easterSettings.shopPrices[0].reward));
        Assert.Equal(f.DeviceId, component.gameNameObj!.UID);
        Assert.Equal(["Settings Grabbed", "Settings Grabbed finished"], f.Lines.Where(l => l.StartsWith("Settings Grabbed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_error_answer_leaves_the_flag_down_and_pushes_nothing()
    {
        var (f, initChecksComplete, _) = await StartAsync();
        await using var __ = f;
        var pushed = 0;
        SettingsReceivers.setCurrencies = _ => pushed++;
        // The component holds this same account object, so the new id takes effect although the
        // component is already set up. The init checks ran under the device id, and the settings
        // call is then refused.
        f.Account.FBid = "someone-else";

        initChecksComplete.Raise();
        var line = "";
        // The condition also keeps the matching line, so the reason after the prefix can be
        // checked once stepping ends.
        f.StepUntil(() => (line = f.Lines.FirstOrDefault(l => l.StartsWith("No Settings Grabbed -> ", StringComparison.Ordinal)) ?? "") != "");

        Assert.False(GameSettings.Done);
        Assert.Equal(0, pushed);
        Assert.Contains("not yours", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_component_removes_itself_and_an_inactive_one_stops_listening()
    {
        var (f, initChecksComplete, first) = await StartAsync();
        await using var _ = f;
        var second = f.Scene.CreateGameObject("Settings 2").AddComponent<GameSettings>(s => s.userInitChecksComplete = initChecksComplete);
        f.Host.Step();
        Assert.True(second.isDestroyed);
        Assert.Same(first, GameSettings.instance);

        // Switched off before the notification is raised; if it still listened, the settings call
        // would turn up in the recorded calls.
        first.gameObject.SetActive(false);
        initChecksComplete.Raise();
        f.Host.Step();

        // Looked up by function name because the list already holds the init checks call made in
        // StartAsync.
        Assert.DoesNotContain(f.Calls, c => c.Function == GameSettings.DefaultLambdaName);
    }
}
