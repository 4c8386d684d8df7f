/*
 * Adds single social components to a started fixture, presses them as a player would, and checks
 * the requests sent, the texts shown and the wallet events raised. StepUntilAnswered runs frames
 * until the named server function has replied, and CallsTo counts its calls, which is how repeated
 * presses are shown to send one request. Wallet events arrive through a static registration and
 * collect in _walletTokens. Tests that claim achievements load the list first, because
 * GetAchievements.instance is where completion is looked up afterwards.
 */
using System.Net.Http.Json;
using System.Text.Json;
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Social.Pages;

/// <summary>The social components against the real server on loopback.</summary>
public sealed class SocialCloudTests : IDisposable
{
    /// <summary>
    /// One entry is added for each wallet event. xUnit makes a new instance for each test, so the
    /// list starts empty and its length tells how often the wallet was reported.
    /// </summary>
    private readonly List<int> _walletTokens = [];

    public SocialCloudTests() => WalletAmountsChangedEvent.RegisterListener(OnWallet);

    /// <summary>
    /// The registration is static, so a listener left behind would go on receiving events raised by
    /// later tests.
    /// </summary>
    public void Dispose() => WalletAmountsChangedEvent.UnregisterListener(OnWallet);

    private void OnWallet(WalletAmountsChangedEvent info) => _walletTokens.Add(info.tokens);

    /// <summary>
    /// Gives back a fixture whose achievement list has arrived; the caller disposes it. The
    /// component is added before the init checks pass, and the check for a filled list stops a
    /// claim test from running on no achievements.
    /// </summary>
    private static async Task<FirstFetchFixture> WithAchievementsAsync()
    {
        var f = await FirstFetchFixture.StartAsync();
        f.Add<GetAchievements>();
        f.PassInitChecks();
        f.StepUntilAnswered(GetAchievements.DefaultAchievementsFunctionName);
        Assert.NotEmpty(GetAchievements.instance!.achievements);
        return f;
    }

    [Fact]
    public async Task The_winners_request_names_the_player_the_finished_login_settled_on()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var id = f.Cloud.Account.FBid;
        f.Cloud.Account.FBid = ""; // not known yet when the gallery is made, as on a first start
        var gallery = f.Add<WinnersGalleryController>(g => g.account = f.Cloud.Account);

        // The id comes back only now, after the gallery was made with an empty one, so a payload
        // that carries it proves the player is read when the login finishes and not when the
        // gallery is created.
        f.Cloud.Account.FBid = id;
        f.Cloud.Account.OnInitComplete.Raise();
        f.StepUntilAnswered(WinnersGalleryController.FunctionName);

        Assert.Contains(f.Cloud.AwsLines(), l => l.StartsWith("payload: ", StringComparison.Ordinal) && l.Contains($"\"UID\":\"{id}\"", StringComparison.Ordinal));
        Assert.NotNull(gallery.listOfWinners);
        Assert.Contains("Setting winners", f.Cloud.Lines);
    }

    [Fact]
    public async Task A_claim_pays_once_and_a_second_press_while_it_runs_only_logs()
    {
        await using var f = await WithAchievementsAsync();
        var manager = f.Add<AchievementsSceneManager>();
        // A task is known by its object's name: "Share" claims the achievement "Share", and
        // "CheckTerms" stands for "Check Terms".
        var tasks = new GameObject("Tasks", manager.gameObject);
        var share = new GameObject("Share", tasks);
        var terms = new GameObject("CheckTerms", tasks);

        manager.TryClaimAchievement(share);
        // Pressed before the first claim is answered. This press only logs the claim in progress,
        // so one call goes out, "Check Terms" stays open, and one wallet event is raised.
        manager.TryClaimAchievement(terms);
        f.StepUntilAnswered(manager.lambdaName);

        Assert.Equal(1, f.CallsTo(manager.lambdaName));
        Assert.Contains("Achievements Manager - Current acheivement: Share", f.Cloud.Lines);
        Assert.True(GetAchievements.instance!.IsAchievementComplete("Share"));
        Assert.False(GetAchievements.instance.IsAchievementComplete("Check Terms"));
        Assert.Single(_walletTokens);
        // currentAchievement is empty again once the answer is in, which is what lets the next
        // claim start.
        Assert.Equal("", manager.currentAchievement);

        // Done tasks show their "Completed" child; pressing one sends nothing.
        _ = new GameObject(AchievementsSceneManager.CompletedChildName, terms);
        manager.TryClaimAchievement(terms);
        Assert.Equal("", manager.currentAchievement);
        Assert.Equal(1, f.CallsTo(manager.lambdaName));
    }

    [Fact]
    public async Task The_social_button_looks_its_achievement_up_when_pressed_and_claims_only_the_first_time()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        // This component holds the page address; the button under test opens it.
        f.Add<OpenStoreURL>(o => o._facebookURL = "https://facebook.example/quillory");
        // Made before the list arrives, as the page is.
        var button = f.Add<OpenURL>();
        f.Add<GetAchievements>();
        f.PassInitChecks();
        f.StepUntilAnswered(GetAchievements.DefaultAchievementsFunctionName);

        button.FbClicked();
        f.StepUntilAnswered(button.completeAndClick);
        // The second press opens the page again but claims nothing: two opened addresses against
        // one call and one wallet event.
        button.FbClicked();
        // Gives a wrongly repeated request a frame to go out before the calls are counted.
        f.Cloud.Host.Step();

        Assert.Equal(1, f.CallsTo(button.completeAndClick));
        Assert.True(GetAchievements.instance!.IsAchievementComplete(OpenURL.FacebookAchievement));
        Assert.Equal(["https://facebook.example/quillory", "https://facebook.example/quillory"], f.Cloud.Host.Urls.Opened);
        Assert.Single(_walletTokens);
    }

    [Fact]
    public async Task A_refused_code_shows_the_servers_text_and_two_quick_presses_send_one_request()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var screen = f.Cloud.Aws.gameObject.scene!.CreateGameObject("Code Screen");
        screen.AddComponent<RectTransform>();
        var field = screen.AddComponent<InputField>();
        var reason = new GameObject("Reason", screen).AddComponent<Text>();
        var submit = new GameObject("Submit", screen).AddComponent<Button>();
        var useCode = screen.AddComponent<UseCode>(u =>
        {
            u.inputCode = field;
            u.invalidReason = reason;
            u.submitBtn = submit;
        });
        f.Cloud.Host.Step();
        // Has the leading "0" of a friend's code but an id that no account owns, so the server
        // itself has to refuse it.
        field.SetTextWithoutNotify("0nobody-at-all");

        useCode.SubmitCode();
        // Sent before any answer can arrive, so the first press must already block it. After the
        // refusal hasSubmittedCode is false again and the player can try another code.
        useCode.SubmitCode();
        f.StepUntilAnswered(UseCode.FunctionName);

        Assert.Equal(1, f.CallsTo(UseCode.FunctionName));
        Assert.Equal("That is not a valid code.", reason.text);
        Assert.True(reason.gameObject.activeSelf);
        Assert.False(useCode.hasSubmittedCode);
        Assert.Empty(_walletTokens);
    }

    [Fact]
    public async Task A_friends_code_on_the_invite_page_shows_the_reward_and_the_wallet_follows_only_when_the_popup_closes()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        // A friend who logged in with the social provider once: that is all that makes "0" and the id a code.
        f.Execute("INSERT INTO accounts (created_at) VALUES (0)");
        // MAX(id) picks the account row inserted just before, so the order of the two statements
        // matters. The player id 100200300 makes the code 0100200300.
        f.Execute("INSERT INTO account_ids (player_id, account_id, kind, key_hash, created_at) SELECT '100200300', MAX(id), 'facebook', NULL, 0 FROM accounts");
        var page = f.Cloud.Aws.gameObject.scene!.CreateGameObject("Invite Page");
        page.AddComponent<RectTransform>();
        var useCode = InvitePage.Build(page, new SceneKit(null, null), f.Add<ShareScript>());
        var popup = page.Find("Code Accepted")!;
        f.Cloud.Host.Step();

        // The spaces around the code are deliberate: a code entered with them must still be
        // accepted.
        useCode.inputCode!.SetTextWithoutNotify(" 0100200300 ");
        useCode.SubmitCode();
        f.StepUntilAnswered(UseCode.FunctionName);

        Assert.True(popup.activeSelf);
        // Formatted with the current culture, so the check holds whichever thousands separator the
        // machine uses.
        Assert.Equal(100_000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), useCode._rewardText!.text);
        Assert.Equal("Code accepted! Enjoy your reward.", useCode._messageText!.text);
        // The reward is already on screen, but the wallet event is held back until the popup is
        // collected.
        Assert.Empty(_walletTokens);

        popup.Find("Panel/Collect")!.GetComponent<Button>()!.onClick.Invoke();
        // The second press must not report the wallet again; the single entry checked below shows
        // that it did not.
        popup.Find("Panel/Collect")!.GetComponent<Button>()!.onClick.Invoke();

        Assert.False(popup.activeSelf);
        var coins = Convert.ToInt32(f.Cloud.Query($"SELECT coins FROM wallets WHERE player_id = '{f.Cloud.DeviceId}'")[0]["coins"], System.Globalization.CultureInfo.InvariantCulture);
        // The event carries the wallet's whole balance as the server stores it, not the reward
        // alone, so the range only sets 100,000 as the lowest value.
        Assert.Equal([coins], _walletTokens);
        Assert.InRange(coins, 100_000, int.MaxValue);
    }

    [Fact]
    public async Task A_picture_shows_when_it_can_be_had_and_the_initials_stay_when_it_cannot()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        using var http = new HttpClient { BaseAddress = f.Cloud.Address };
        // Signs up a real social user over HTTP, because the picture address has to come from that
        // user's own profile, which is read with the token returned here.
        using var signUp = await http.PostAsJsonAsync("/social/signup", new { first_name = "Ada", last_name = "Lovelace", email = "ada@example.com", password = "correct horse battery" });
        var token = (await signUp.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString();
        using var me = new HttpRequestMessage(HttpMethod.Get, "/social/me?fields=picture.type(large)");
        me.Headers.Authorization = new("Bearer", token);
        using var profile = await http.SendAsync(me);
        var picture = (await profile.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        // One address that gives a picture, one server address that gives none, and one on a port
        // where no server is expected to answer.
        string[] addresses = [picture, new Uri(f.Cloud.Address, "/live/time").ToString(), "http://127.0.0.1:9/none.png"];
        var kit = new SceneKit(null, null);
        var pictures = addresses.Select(a =>
        {
            var holder = f.Cloud.Aws.gameObject.scene!.CreateGameObject("Picture");
            holder.AddComponent<RectTransform>();
            var shown = WebPicture.Build(holder, kit, 64f);
            shown.Show("Ada Lovelace", a);
            return shown;
        }).ToList();

        f.Cloud.StepUntil(() => pictures[0].loaded);
        // Each failed picture logs a line of its own. Without waiting for both, the checks on the
        // initials could pass before the two requests had failed.
        f.Cloud.StepUntil(() => f.Cloud.Lines.Count(l => l.StartsWith("picture ", StringComparison.Ordinal)) >= 2);

        Assert.Equal([true, false, false], pictures.Select(p => p.photo!.enabled));
        Assert.Equal([false, true, true], pictures.Select(p => p.initials!.enabled));
        Assert.All(pictures, p => Assert.Equal("AL", p.initials!.text));
    }

    [Fact]
    public async Task Rating_opens_the_store_page_and_the_server_remembers_it_for_the_next_start()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var rating = f.Add<RatingController>(r => r.storeUrl = "https://store.example/quillory");
        f.PassInitChecks();
        f.StepUntilAnswered(rating.ratingCheckFunction);
        Assert.False(rating.hasRecivedRatedRewards);

        rating.Rating();
        f.StepUntilAnswered(rating.ratingCheckFunction);
        // Clearing the local flag means that the true value checked below can only come from the
        // server's answer.
        rating.hasRecivedRatedRewards = false; // as on the next start, before the check answers
        rating.CheckIfRated();
        f.StepUntilAnswered(rating.ratingCheckFunction);

        Assert.True(rating.hasRecivedRatedRewards);
        // A single entry shows that only Rating opens the store page; CheckIfRated opens nothing.
        Assert.Equal(["https://store.example/quillory"], f.Cloud.Host.Urls.Opened);
        Assert.Empty(f.Cloud.Errors);
    }

    [Fact]
    public async Task A_settings_link_opens_its_page_and_claims_its_achievement()
    {
        await using var f = await WithAchievementsAsync();
        var manager = f.Add<AchievementsSceneManager>();
        var settings = f.Add<SettingsScreen>();

        settings.OpenTwitter();
        // The claim goes through the scene manager's function, so that is the answer to wait for,
        // although the press was made on the settings screen.
        f.StepUntilAnswered(manager.lambdaName);

        Assert.Equal([settings.links.Twitter], f.Cloud.Host.Urls.Opened);
        Assert.True(GetAchievements.instance!.IsAchievementComplete("Follow on Twitter"));
    }
}
