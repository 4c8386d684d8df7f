/*
 * Runs the account manager against a started server fixture and checks which player id each kind
 * of login settles on: the device's guest, a new social account that takes over the guest's
 * progress, or a social account that already has progress. The tests start a run, act through the
 * manager and then step frames until a log line or a database row shows the answer. Results are
 * read both from FacebookManager's static fields and from the server's tables. The static fields
 * hold the state of the latest login, so they must be checked before the next run or login changes
 * them.
 */
namespace Quillory.Game.Tests.Social.Account;

public sealed class AccountTests
{
    /// <summary>
    /// Ordering by id puts the earliest event first, so index 0 is the first login recorded for
    /// that player.
    /// </summary>
    private const string AnalyticsQuery = "SELECT location, event_text FROM analytics_events WHERE player_id = @player AND event = @event ORDER BY id";

    [Fact]
    public async Task A_first_start_logs_in_as_a_guest_without_asking_and_the_next_start_is_the_same_guest()
    {
        await using var fixture = await AccountFixture.StartAsync();

        var run = fixture.StartRun();

        Assert.True(FacebookManager.usedGuestLogin);
        Assert.Equal(1, fixture.Settings.GetInt(FacebookManager.GuestLoginKey));
        Assert.Equal(fixture.DeviceId, FacebookManager.FBid);
        Assert.Equal("", FacebookManager.referralCode);
        Assert.Equal(fixture.DeviceId, fixture.Manager._gameId.Value);
        Assert.Null(fixture.Manager.fbLoginPrompt);
        Assert.Null(run.Social.ActiveScreen);
        // The event reaches the table some frames after the login, so the row is waited for before
        // its columns are read.
        fixture.StepUntil(() => fixture.Query(AnalyticsQuery, new { player = fixture.DeviceId, @event = "Login_Guest" }).Count == 1);
        var recorded = fixture.Query(AnalyticsQuery, new { player = fixture.DeviceId, @event = "Login_Guest" })[0];
        Assert.Equal("Login Popup", recorded["location"]);
        Assert.Equal("Loading App", recorded["event_text"]);

        fixture.StartRun();

        // A known guest logs in again without a new login event, and the server still knows one player.
        Assert.Equal(fixture.DeviceId, FacebookManager.FBid);
        Assert.Null(fixture.Current.Social.ActiveScreen);
        Assert.Null(fixture.Manager.fbLoginPrompt);
        Assert.Null(AccountTests.ReadEmail(fixture));
        Assert.Single(fixture.Query(AnalyticsQuery, new { player = fixture.DeviceId, @event = "Login_Guest" }));
        Assert.Single(fixture.Query("SELECT account_id FROM account_ids WHERE player_id = @player", new { player = fixture.DeviceId }));
    }

    /// <summary>Reads the player's stored e-mail through the cloud client; the error, or none when it answered.</summary>
    private static string? ReadEmail(AccountFixture fixture)
    {
        // A null error means success, so the start value has to be something else; the wait ends
        // when the callback overwrites it with null or with an error text.
        string? error = "none yet";
        // FBid is read at the moment of the call, so the request names whichever player the last
        // login settled on.
        AWS.Instance!.CallLambdaFunctionWithTypedCallback<EmailResponse>(FacebookManager.emailFunction, new UserEmailRequest { FBid = FacebookManager.FBid, operation = "get" }, (e, _) => error = e);
        fixture.StepUntil(() => error != "none yet");
        return error;
    }

    [Fact]
    public async Task A_guest_who_logs_in_with_a_new_social_account_keeps_the_progress_and_becomes_that_user_until_logging_out()
    {
        await using var fixture = await AccountFixture.StartAsync();
        var run = fixture.StartRun();
        // Credited before the login so that the merge has something to move: 1500 and 25 must
        // later stand in the social wallet, with 0 and 0 left in the guest's.
        await fixture.CreditAsync(fixture.DeviceId, 1500, 25);

        fixture.Manager.FacebookLoginToggle();
        Assert.NotNull(run.Social.ActiveScreen);
        // The game's clock stands still while the login screen is open; the check for 1 below
        // shows that it runs again after the login.
        Assert.Equal(0f, run.Host.Time.timeScale);
        fixture.LogInOnScreen("anna@example.com", signUp: true);
        fixture.StepUntil(() => fixture.FbLines().Contains("Login & reload"));

        Assert.Equal(1f, run.Host.Time.timeScale);
        Assert.False(FacebookManager.usedGuestLogin);
        var socialId = run.Social.CurrentAccessToken!.UserId;
        Assert.Equal((1500L, 25L), await fixture.WalletAsync(socialId));
        Assert.Equal((0L, 0L), await fixture.WalletAsync(fixture.DeviceId));
        Assert.Single(fixture.Query("SELECT * FROM account_merges WHERE social_id = @socialId", new { socialId }));

        // The reloaded scene's loading sequence starts the login again; the kept manager answers as the social user.
        run.Host.Step();
        fixture.InitUntilLoggedIn();
        Assert.Equal(socialId, FacebookManager.FBid);
        // A social user's referral code is "0" followed by the id, while a guest's is the empty
        // string.
        Assert.Equal("0" + socialId, FacebookManager.referralCode);
        Assert.Same(run.ProfilePic, fixture.Manager._profilePic);
        // The picture, the e-mail write and the surname are separate results, so all three are
        // waited for before any of them is checked.
        fixture.StepUntil(() => FacebookManager.ProfilePicLoaded && fixture.FbLines().Contains("sent off email write to DB.") && fixture.Manager._surname.Value is not null);
        Assert.Equal("Anna", fixture.Manager._firstname.Value);
        Assert.Same(FacebookManager.ProfileSprite, run.ProfilePic.sprite);
        Assert.Equal(200, (int)run.ProfilePic.sprite!.rect.width);
        Assert.Equal(socialId, fixture.Manager._gameId.Value);

        fixture.GameReady.Raise();
        // The row is matched on name, picture address and e-mail together, so a profile that is
        // only partly written does not end the wait.
        fixture.StepUntil(() => fixture.Query(
            "SELECT * FROM player_profiles WHERE player_id = @socialId AND leaderboard_name = 'Anna S' AND profile_url = @url AND email = 'anna@example.com'",
            new { socialId, url = fixture.Manager.photoURL }).Count == 1);

        // A restart finds the social session and the stored e-mail: no profile e-mail query this time.
        var restart = fixture.StartRun();
        Assert.Equal(socialId, FacebookManager.FBid);
        // The log keeps the lines of the earlier run. One "already saved" line therefore comes
        // from this restart, and the "no email recorded" count staying at 1 shows that the restart
        // added none.
        fixture.StepUntil(() => fixture.FbLines().Count(l => l == "email already saved for user.") == 1);
        Assert.Equal("anna@example.com", fixture.Manager._email.Value);
        Assert.Equal(1, fixture.FbLines().Count(l => l == "no email recorded for user."));

        // The same toggle that opened the login screen for a guest logs a social user out.
        fixture.Manager.FacebookLoginToggle();
        restart.Host.Step();
        Assert.False(restart.Social.IsLoggedIn);
        Assert.False(FacebookManager.usedGuestLogin);
        fixture.InitUntilLoggedIn();
        Assert.True(FacebookManager.usedGuestLogin);
        // The merge retired the device's guest: logged out, the device goes on as the player it was merged into.
        Assert.Equal(socialId, FacebookManager.FBid);
        Assert.Equal(socialId, fixture.Manager._gameId.Value);
        // "Settings Menu" tells this guest login from the "Loading App" one of a first start, and
        // the event is stored under the social id because that is the player the device now plays
        // as.
        fixture.StepUntil(() => fixture.Query(AnalyticsQuery, new { player = socialId, @event = "Login_Guest" }).Any(r => (string?)r["event_text"] == "Settings Menu"));
        Assert.Equal((1500L, 25L), await fixture.WalletAsync(FacebookManager.FBid));
    }

    [Fact]
    public async Task A_guest_who_logs_in_with_a_social_account_that_has_progress_gets_the_popup_and_nothing_merges()
    {
        await using var fixture = await AccountFixture.StartAsync();
        // The social account holds 900 coins before the device plays at all, so the login meets
        // progress on both sides.
        var socialId = await fixture.SocialAccountWithProgressAsync("bea@example.com", coins: 900);
        var run = fixture.StartRun();
        await fixture.CreditAsync(fixture.DeviceId, 300, 0);

        fixture.Manager.FacebookLoginToggle();
        fixture.LogInOnScreen("bea@example.com", signUp: false);
        fixture.StepUntil(() => fixture.FbLines().Contains("Facebook account exists already, need a popup"));

        var popup = run.Popups.currentState;
        Assert.Equal(AccountFoundPopup.ObjectName, popup?.name);
        Assert.Null(fixture.Manager.ActiveLoadingScreen);
        Assert.True(FacebookManager.usedGuestLogin);
        // Finding the account changes nothing by itself: no merge row exists, and the wallets
        // still hold 900 and 300.
        Assert.Empty(fixture.Query("SELECT * FROM account_merges"));
        Assert.Equal((900L, 0L), await fixture.WalletAsync(socialId));
        Assert.Equal((300L, 0L), await fixture.WalletAsync(fixture.DeviceId));

        // Choosing to stay a guest closes the popup and also ends the social session that the
        // login had opened.
        fixture.Tap(popup!.GetComponent<AccountFoundPopup>()!.StayGuestBtn!);
        Assert.Null(run.Popups.currentState);
        Assert.False(run.Social.IsLoggedIn);

        // Calls go out as the guest again: the guest's own e-mail can be read.
        Assert.Null(ReadEmail(fixture));
    }
}
