/*
 * Builds the main scene in a headless host, hands its social components answers made up in the
 * test, and reads back the texts, popups, clipboard and capture requests. The constructor gives
 * each test its own data folder and settings store, loads the scene and steps once before taking
 * the screen state machine. A page change runs over several frames, so tests that open a page step
 * until UiStateMachine.switchingPages is false before they go on. Guest login and super card are
 * static flags, which the leaderboard and rating tests set before they act.
 */
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Social.Pages;

/// <summary>The social pages as the real main scene builds them, in a headless host with no server.</summary>
public sealed class SocialPagesTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Scene _scene;
    private readonly UiStateMachine _screens;
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillory-social-" + Guid.NewGuid().ToString("N"));

    public SocialPagesTests()
    {
        Directory.CreateDirectory(_dataFolder);
        _host = new HeadlessHost(new HeadlessHostOptions { Application = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = _dataFolder } });
        // The store is in place before the scene is built, so whatever the components save stays
        // within this test.
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions { StorePage = "https://store.example/quillory" }));
        _host.Step();
        _screens = _scene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
    }

    public void Dispose()
    {
        // The host is shut down before its data folder is deleted, and the static card name is
        // cleared so that the next test does not inherit it.
        _host.Quit();
        _host.Dispose();
        ScreenTransitions.CurrentCardName = null;
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>
    /// Inactive objects are searched too, because pages that are not open are inactive. Single
    /// makes the test fail when the scene holds none or more than one.
    /// </summary>
    private T Find<T>() where T : Component =>
        _scene.GetRootGameObjects().SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).Single();

    /// <summary>Steps in small frames: one long frame would be cut to the clock's longest step.</summary>
    private void Advance(double seconds)
    {
        // The time passed is rounded up to whole frames: 0.12 seconds takes three steps and passes
        // 0.15, and zero takes none.
        for (var passed = 0.0; passed < seconds; passed += 0.05)
            _host.Step(0.05);
    }

    private static LeaderBoardUser Entry(string name, int tokens) => new() { name = name, tokens = tokens };

    private LeaderboardController OpenLeaderboard(bool guest)
    {
        // Set before the page opens, so the leaderboard sees the right kind of player from its
        // first frame.
        FacebookManager.usedGuestLogin = guest;
        _screens.ChangeState(_screens.Page(MainPages.Leaderboard));
        _host.StepUntil(() => !UiStateMachine.switchingPages);
        return _screens.Page(MainPages.Leaderboard).GetComponent<LeaderboardController>()!;
    }

    /// <summary>
    /// Gives the visible lines in list order; hidden lines stay in UIUsers but are left out here.
    /// </summary>
    private static List<(string Name, string Rank)> Shown(LeaderboardController board) =>
        [.. board.UIUsers.Where(u => u.gameObject.activeSelf).Select(u => (u.userName!.text, u.userRank!.text))];

    [Fact]
    public void Undefined_entries_are_hidden_and_the_ranks_stay_consecutive_with_na_for_no_tokens()
    {
        var board = OpenLeaderboard(guest: false);

        // The undefined entry keeps its line at index 1 but hidden, and uses up no rank, so Bo K
        // is 2 and not 3. Cy D has no tokens and gets "N/A", while the player's own line spells
        // the same case "NA".
        board.ShowUsers(new ListOfUsers
        {
            users = [Entry("Ada L", 900), Entry(LeaderBoardUser.Undefined, 800), Entry("Bo K", 700), Entry("Cy D", 0)],
            currentUser = new user { rank = 4, tokens = 0 },
        });

        Assert.Equal([("Ada L", "1"), ("Bo K", "2"), ("Cy D", "N/A")], Shown(board));
        Assert.False(board.UIUsers[1].gameObject.activeSelf);
        Assert.Equal("NA", board.userRank!.text);

        // The server counts the own rank from zero, so 0 shows as "1". The four lines made before
        // are kept, with one reused and three hidden.
        board.ShowUsers(new ListOfUsers { users = [Entry("Bo K", 950)], currentUser = new user { rank = 0, tokens = 10 } });

        // The lines of the longer answer before are hidden, not left showing its players.
        Assert.Equal([("Bo K", "1")], Shown(board));
        Assert.Equal(4, board.UIUsers.Count);
        Assert.Equal("1", board.userRank.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guest_sees_the_guest_block_and_no_own_line_values(bool guest)
    {
        var board = OpenLeaderboard(guest);

        board.ShowUsers(new ListOfUsers { users = [Entry("Ada L", 900)], currentUser = new user { rank = 2, tokens = 500 } });

        Assert.Equal(guest, board.guestBlock!.activeSelf);
        // For a logged-in player rank 2 from the server shows as "3"; a guest's line stays empty
        // although the answer carries values.
        Assert.Equal(guest ? "" : "3", board.userRank!.text);
        Assert.Equal(guest ? "" : "500", board.userCoins!.text);
    }

    [Fact]
    public void The_winners_page_is_built_once_from_the_first_list_and_leaves_out_winners_without_a_picture()
    {
        var gallery = Find<WinnersGalleryController>();
        var page = _screens.Page(MainPages.WinnersGallery);

        _screens.ChangeState(page);
        _host.StepUntil(() => !UiStateMachine.switchingPages);
        // Opening the page without a list must not mark it as built, or the first list to arrive
        // would be ignored.
        Assert.False(gallery.pageCreatedThisSession);

        gallery.listOfWinners = new winnerList
        {
            users =
            [
                new winner { name = "Ada", profileURL = "http://127.0.0.1:9/a.png", winAmount = 25, currency = "GBP" },
                new winner { name = "NoPic", profileURL = "x.png", winAmount = 10, currency = "GBP" },
            ],
        };
        gallery.SetWinnersPage();
        // The second call must add nothing: two winners give two children, where building twice
        // would give four.
        gallery.SetWinnersPage();

        var shown = gallery.winnerHolder!.children.Where(c => c.activeSelf).Select(c => c.GetComponent<WinnersUI>()!.nameText!.text).ToList();
        Assert.Equal(["Ada"], shown);
        // The winner without a usable picture address still has a child object, but an inactive
        // one, so two exist and one shows.
        Assert.Equal(2, gallery.winnerHolder.children.Count);
        Assert.True(gallery.pageCreatedThisSession);
    }

    /// <summary>
    /// There are three keys to fill. With two winners the picks hold two different indexes from 0
    /// to 1 and one negative value for the empty place; with none, all three are negative.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_sample_winner_pick_ends_with_different_winners_however_short_the_list(int authored)
    {
        var images = Find<WinnerImages>();
        images._winners = [.. Enumerable.Range(0, authored).Select(i => new SampleWinner("W" + i, "£1", "none"))];
        // The fixed seed makes the picks the same on each run.
        images.random = new Random(7);

        var picks = images.Pick();

        var real = picks.Where(p => p >= 0).ToList();
        Assert.Equal(Math.Min(3, authored), real.Count);
        Assert.Equal(real.Count, real.Distinct().Count());
        Assert.All(real, p => Assert.InRange(p, 0, authored - 1));
        // The negative picks must be stored too; the default of 99 matches no pick, so a key that
        // was not written fails here.
        Assert.Equal(picks, WinnerImages.Keys.Select(k => PlayerPrefs.GetInt(k, 99)));
    }

    /// <summary>
    /// The link in the second case is the StorePage that the constructor passes to the scene.
    /// </summary>
    public static TheoryData<string, Action<ShareScript>, string> ShareTexts => new()
    {
        { "code", s => s.ShareCode("0fb-7"), "Check out Quillory! Use my code 0fb-7 to get 100,000 coins!" },
        { "text with link", s => s.ShareTextWithURL("Come scratch"), "Come scratch: https://store.example/quillory" },
        { "text only", s => s.ShareWithTextOnly(AchievementsSceneManager.ShareText), "Check out Quillory!" },
    };

    [Theory]
    [MemberData(nameof(ShareTexts))]
    public void Sharing_puts_the_text_on_the_clipboard_and_says_so(string kind, Action<ShareScript> share, string expected)
    {
        var script = Find<ShareScript>();

        share(script);
        _host.Step();

        // Compared by hand so that the case's name can be given as the failure message.
        Assert.True(expected == _host.Clipboard.GetText(), kind);
        Assert.Equal(ShareScript.CopiedMessage, script.transform.gameObject.Find(ShareScript.NoticeName + "/Plate/Message")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// For money the symbol stands directly before the amount. For any other prize the symbol is
    /// not used and "a " goes in front.
    /// </summary>
    [Theory]
    [InlineData("12.50", true, "£", "I won £12.50 on Quillory!")]
    [InlineData("gift card", false, "£", "I won a gift card on Quillory!")]
    public void The_win_share_text_puts_the_symbol_against_a_money_prize_and_a_before_any_other(string prize, bool money, string symbol, string expected) =>
        Assert.Equal(expected, SharePrice.ShareText(prize, money, symbol));

    /// <summary>
    /// The share is width divided by height: 1080 by 1920 is 0.5625 and shows balloons, 1080 by
    /// 1620 is about 0.667 and does not. 540 by 900 is exactly 0.6 and does not either, so the
    /// limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 1620, false)]
    [InlineData(540, 900, false)]
    public void Balloons_show_only_on_screens_narrower_than_six_tenths(int width, int height, bool balloons) =>
        Assert.Equal(balloons, SharePrice.ShowsBalloons(width, height));

    [Fact]
    public void A_screenshot_is_named_by_the_time_in_the_screenshots_folder_and_a_missing_file_ends_the_wait()
    {
        var script = Find<ShareScript>();
        // Only the time of day goes into the file name, so 07:08:09 gives "07-08-09" and the date
        // is left out.
        script.clock = static () => new DateTime(2026, 12, 25, 7, 8, 9, DateTimeKind.Utc);
        _host.Captures.Answer = null; // the capture says it worked, but no file ever appears

        script.Screenshot();
        // Half a second past the limit, so the wait for the file has surely ended and the failure
        // notice is up.
        Advance(ShareScript.CaptureWaitSeconds + 0.5);

        Assert.Equal(Path.Combine(_dataFolder, "screenshots", "07-08-09_screenshot.png"), Assert.Single(_host.Captures.Requested));
        Assert.Equal(ShareScript.ScreenshotFailedMessage, script.transform.gameObject.Find(ShareScript.NoticeName + "/Plate/Message")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Clearing_screenshots_deletes_only_the_screenshots_folder_pictures()
    {
        var script = Find<ShareScript>();
        var folder = Directory.CreateDirectory(Path.Combine(_dataFolder, "screenshots")).FullName;
        File.WriteAllText(Path.Combine(folder, "a_screenshot.png"), "");
        // Lies one folder above the screenshots, so it shows that the clearing goes by folder and
        // not by file type alone.
        File.WriteAllText(Path.Combine(_dataFolder, "bundle-art.png"), "");

        script.Clear_SavedScreenShots();

        Assert.Empty(Directory.GetFiles(folder));
        Assert.True(File.Exists(Path.Combine(_dataFolder, "bundle-art.png")));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_350th_card_opens_the_rate_popup_after_its_waits_but_not_on_a_super_card(bool superCard, bool opens)
    {
        var rate = Find<RateAndReview>();
        var popups = _scene.Find("Main Canvas/Popups")!.GetComponent<StateMachine>()!;
        // Closes whatever popup the start of the scene may have opened, so that the later check
        // for no popup speaks only about this card.
        popups.Exit(false);
        // Turning it off and on again must not make one card count twice.
        rate.enabled = false;
        rate.enabled = true;
        rate._cardsPlayed.Value = 349;
        ScratchManager.supercard = superCard;

        new CardCompleteEvent(new Card_new { cardName = "c" }).FireEvent();
        // Two waits follow each other: after the first the card is counted, 349 to 350, with no
        // popup yet, and only after the second does the popup open.
        Advance(RateAndReview.CountDelaySeconds + 0.05);
        Assert.Equal(350, rate._cardsPlayed.Value);
        Assert.Null(popups.currentState);
        Advance(RateAndReview.ShowDelaySeconds + 0.05);

        Assert.True(opens == ReferenceEquals(popups.currentState, rate._rateAndReviewPopup!.gameObject), popups.currentState?.name ?? "none");
        // The key is set by showing the popup, not by an actual rating; on a super card it stays
        // unset.
        Assert.Equal(opens ? 1 : 0, PlayerPrefs.GetInt(RateAndReview.RatedKey, 0));
        // The flag is static and would otherwise still be true for the next test.
        ScratchManager.supercard = false;
    }

    [Fact]
    public void The_page_tasks_that_claim_nothing_act_or_do_nothing()
    {
        var manager = Find<AchievementsSceneManager>();
        var tasks = _scene.Find("Main Canvas/Screen Area/Screens/" + MainPages.Achievements + "/Content/Panel/Tasks/Quests")!;

        manager.TryClaimAchievement(new GameObject("FirstScratch", tasks));
        Assert.Equal("", manager.currentAchievement);

        manager.TryClaimAchievement(tasks.Find("InviteFriend")!);
        // This task changes the page instead of claiming, so the wait needs both the invite page
        // as current state and the end of the switch.
        _host.StepUntil(() => ReferenceEquals(_screens.currentState, _screens.Page(MainPages.Invite)) && !UiStateMachine.switchingPages);
        Assert.Equal("", manager.currentAchievement);
    }

    /// <summary>
    /// "1" is not above one and "lots" is not a number, so both leave the authored text in place.
    /// The icon goes by the type alone: "tokens" sets it even when the amount is not shown, and
    /// "stars" does not although 20 is.
    /// </summary>
    [Theory]
    [InlineData("tokens", "1500", "1500", true)]
    [InlineData("tokens", "1", "authored", true)]
    [InlineData("money", "lots", "authored", false)]
    [InlineData("stars", "20", "20", false)]
    public void A_reward_display_shows_amounts_above_one_and_the_icon_of_its_kind(string type, string amount, string shown, bool tokenIcon)
    {
        var holder = _scene.CreateGameObject("Reward");
        var token = Sprite.Create(new RecordedTexture(1, 1, 1, new byte[4]), "token");
        var screen = holder.AddComponent<CustomCodeScreen>(c =>
        {
            c.RewardAmountText = new GameObject("Amount", holder).AddComponent<Text>(t => t.text = "authored");
            c.RewardTypeIcon = new GameObject("Icon", holder).AddComponent<Image>();
            c.TokenIcon = token;
        });

        screen.PopupSetup(type, amount);

        Assert.Equal(shown, screen.RewardAmountText!.text);
        // Compares the sprite object itself, so only the very sprite given as TokenIcon counts.
        Assert.Equal(tokenIcon, ReferenceEquals(token, screen.RewardTypeIcon!.sprite));
    }
}
