/*
 * Builds the whole main scene in a headless host and hands server answers straight to
 * DailyRewards, so no server is involved. The constructor fixes the day and finds the popup, and
 * the tests then advance game time to watch the popup open, unlock its days, take the claim and
 * close.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Promotions.Rewards;

/// <summary>The daily reward popup as the main scene builds it, fed answers directly.</summary>
public sealed class DailyRewardsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly DailyRewards _daily;
    private readonly GameObject _popup;
    private readonly MainSceneOptions _options = new();

    public DailyRewardsTests()
    {
        // The in-memory store goes in before the scene is built, so that components reading
        // preferences while starting find none left over from another test.
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, _options));
        _host.Step();
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        _daily = DailyRewards.Instance!;
        // A fixed day makes the stored shown-day key predictable; the repeat test below writes the
        // same date.
        _daily.serverToday = static () => new DateTime(2026, 5, 1);
        _popup = _scene.Find("Main Canvas/Popups/" + TimedRewardPopups.DailyPopupName)!;
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
    }

    private bool Unlocked(int day) => _popup.Find($"Panel/Days/Day{day}/Unlocked")!.activeSelf;

    /// <summary>
    /// The columns are the day count answered, the day shown and the claim's label. An answer of 12
    /// is held to 7 and one of 0 is raised to 1.
    /// </summary>
    public static readonly TheoryData<int, int, string> Days = new()
    {
        { 1, 1, "+1000" },
        { 7, 7, "+100000" },
        // Outside the seven tiles the nearest day is shown rather than failing.
        { 0, 1, "+1000" },
        { 12, 7, "+100000" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_days_reached_unlock_then_today_and_the_claim_applies_the_server_s_balance(int answered, int today, string label)
    {
        var balances = WalletVariables.In(_options.Variables);
        _daily.OnGetDailyRewardReturned(null, new DailyRewardResponse { consecutiveDays = answered, coins = 123_456 });
        // Shortly after the answer the earlier days are open, but today's tile is still locked and
        // the claim disabled; both follow later in the animation.
        _host.Advance(0.2);
        Assert.All(Enumerable.Range(1, 7), day => Assert.Equal(day < today, Unlocked(day)));
        var claim = _popup.Find("Panel/Claim")!.GetComponent<Button>()!;
        Assert.False(claim.interactable);

        _host.StepUntil(() => claim.interactable, maxFrames: 200);
        Assert.True(_popup.activeInHierarchy);
        Assert.True(Unlocked(today));
        claim.onClick.Invoke();
        _host.StepUntil(() => !_popup.activeInHierarchy, maxFrames: 200);

        Assert.Equal(label, _popup.Find("Panel/Claimed/Number")!.GetComponent<Text>()!.text);
        // The answered 123456 becomes the balance as it stands; the amount on the label is not
        // added to it.
        Assert.Equal(123_456, balances.Tokens.Value);
    }

    [Fact]
    public void An_error_answer_or_a_second_answer_the_same_day_shows_nothing()
    {
        _daily.OnGetDailyRewardReturned("boom", new DailyRewardResponse());
        _host.Advance(1.0);
        Assert.False(_popup.activeInHierarchy);

        // Writing today's date by hand puts the popup in the state of having been shown already,
        // so a valid answer must be ignored.
        PlayerPrefs.SetString(DailyRewards.ShownDayKey, "2026-05-01");
        _daily.OnGetDailyRewardReturned(null, new DailyRewardResponse { consecutiveDays = 2, coins = 10 });
        _host.Advance(1.0);
        Assert.False(_popup.activeInHierarchy);
    }
}
