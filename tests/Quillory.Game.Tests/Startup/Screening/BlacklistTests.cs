/*
 * Checks when a player is cleared by the blacklist component. Each test starts a fixture server,
 * runs the init checks, adds the component and raises the notification it was given, then steps
 * frames until the account check has answered. The outcome is read from the static IsDone flag and
 * from the log lines the fixture collects.
 */
using Quillory.Game.Tests.Startup.Config.Support;

namespace Quillory.Game.Tests.Startup.Screening;

public sealed class BlacklistTests
{
    private static Blacklist AddBlacklist(StartupFixture f, Notification initChecksComplete) =>
        f.Scene.CreateGameObject("Blacklist").AddComponent<Blacklist>(b =>
        {
            b.userInitChecksComplete = initChecksComplete;
            b._fbManager = f.Account;
        });

    [Fact]
    public async Task A_player_in_good_standing_is_cleared_and_the_flag_goes_with_the_component()
    {
        await using var f = await StartupFixture.StartAsync("1.0.0");
        f.RunInitChecks();
        var initChecksComplete = new Notification();
        var blacklist = AddBlacklist(f, initChecksComplete);

        initChecksComplete.Raise();
        f.StepUntil(() => Blacklist.IsDone);

        Assert.Equal(["Testing Blacklist", "code check. error string: ", "Not BlackListed"],
            f.Lines.Where(l => l is "Testing Blacklist" or "Not BlackListed" || l.StartsWith("code check", StringComparison.Ordinal)));
        // IsDone is static and could outlive its component, so the object is destroyed and given
        // one frame before the flag is read again.
        Quillory.Engine.EngineObject.Destroy(blacklist.gameObject);
        f.Host.Step();
        Assert.False(Blacklist.IsDone);
    }

    [Fact]
    public async Task A_banned_player_is_never_cleared()
    {
        await using var f = await StartupFixture.StartAsync("1.0.0");
        f.RunInitChecks();
        await f.BanAsync(f.DeviceId);
        var initChecksComplete = new Notification();
        AddBlacklist(f, initChecksComplete);
        // Counted before the raise, so that waiting for one more delivery waits for this check's
        // answer.
        var delivered = f.Delivered;

        initChecksComplete.Raise();
        f.StepUntilDelivered(delivered + 1);
        // Extra frames after the answer give a wrong clearance time to show up.
        f.Host.StepFrames(10);

        Assert.False(Blacklist.IsDone);
        Assert.Contains("code check. error string: player is banned", f.Lines);
        Assert.Contains("player is banned", f.Errors);
        Assert.DoesNotContain("Not BlackListed", f.Lines);
    }
}
