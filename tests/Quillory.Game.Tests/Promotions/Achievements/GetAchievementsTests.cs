/*
 * Fetches the achievements through a fixture with a cloud server and checks the kept list, the
 * done flag and the logged lines. A fetch starts either from the init checks or from a direct
 * GetAchievement call, and the test then steps until the function has been answered before reading
 * anything. The instance and the flag are static, so the last test also checks what a second copy
 * of the component does to them.
 */
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Promotions.Achievements;

public sealed class GetAchievementsTests
{
    private const string Function = GetAchievements.DefaultAchievementsFunctionName;

    [Fact]
    public async Task The_fetch_keeps_the_server_s_list_with_this_player_s_claims_and_logs_each_name()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var achievements = f.Add<GetAchievements>();
        // One claim belongs to this player and one to somebody else; the second shows that claims
        // are kept apart by player, since "Check Faq" must read as not complete.
        f.Execute($"INSERT INTO achievement_claims (player_id, achievement_name, token_reward, claimed_at) VALUES ('{f.Cloud.DeviceId}', 'Share', 1000, 0), ('someone-else', 'Check Faq', 250, 0)");

        f.PassInitChecks();
        f.StepUntilAnswered(Function);

        Assert.True(GetAchievements.IsDone);
        string[] names = ["Follow On Instagram", "Like On Facebook", "Follow on Twitter", "Share", "Check Terms", "Check Faq", "Coin Cascade", "Lucky Lanes"];
        Assert.Equal(names, achievements.AchievementsList.Select(a => a.achievementsName));
        Assert.Equal(1000, achievements.AchievementsList.Single(a => a.achievementsName == "Share").tokenReward);
        Assert.True(achievements.IsAchievementComplete("Share"));
        Assert.False(achievements.IsAchievementComplete("Check Faq"));
        // Names are matched with their case, so "share" does not find the claim on "Share".
        Assert.False(achievements.IsAchievementComplete("share"));
        Assert.False(achievements.IsAchievementComplete("Not An Achievement"));
        // Two opening lines come first, then one line per name in list order; the texts are
        // compared letter for letter.
        Assert.Equal(
            ["Achievement_Getting Achievements", "Achievement_Gift Cards Grabed", .. names.Select(n => "Achievement_Grabbed " + n)],
            f.Cloud.Lines.Where(l => l.StartsWith("Achievement_", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_error_answer_keeps_the_empty_list_and_still_sets_the_flag()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var achievements = f.Add<GetAchievements>();
        // The account now gives an id other than the device's own, and the request made with it is
        // answered with an error.
        f.Cloud.Account.FBid = "someone-else";

        achievements.GetAchievement();
        f.StepUntilAnswered(Function);

        Assert.True(GetAchievements.IsDone);
        Assert.Empty(achievements.AchievementsList);
        Assert.False(achievements.IsAchievementComplete("Share"));
        Assert.Equal(
            ["Achievement_Getting Achievements", "Achievement_No Gift Cards Grabbed."],
            f.Cloud.Lines.Where(l => l.StartsWith("Achievement_", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_kept_list_starts_over_when_a_new_scene_brings_its_own_copy()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var achievements = f.Add<GetAchievements>();
        f.PassInitChecks();
        f.StepUntilAnswered(Function);
        // The component has moved to the persistent scene, which is why it can meet a copy brought
        // by a later scene.
        Assert.Same(f.Cloud.Host.World.SceneManager.persistentScene, achievements.gameObject.scene);

        // The first component stays the instance, but its list and flag are cleared, so code
        // waiting on IsDone waits for the new fetch.
        f.Add<GetAchievements>();
        Assert.Same(achievements, GetAchievements.instance);
        Assert.False(GetAchievements.IsDone);
        Assert.Empty(achievements.AchievementsList);

        f.PassInitChecks();
        f.StepUntilAnswered(Function);
        Assert.Equal(2, f.CallsTo(Function));
        Assert.True(GetAchievements.IsDone);
        // Eight and not sixteen: the second answer fills a list that was emptied, so nothing is
        // doubled.
        Assert.Equal(8, achievements.AchievementsList.Count);
    }
}
