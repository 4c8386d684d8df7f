/*
 * Drives cash-outs through the running app's own buttons, then reads the backend's database to
 * check what was filed. Grant writes a balance straight into that database, so the wallet has to
 * be fetched again before the client shows it, and only then is a form opened. OpenTheMoneyForm
 * takes that route for the money tests, while the token test walks it by itself to reach the
 * tokens' button. Taps take effect over later frames, so the tests wait with StepUntil for a
 * screen, value or row before they assert on it.
 */
using Quillory.Engine;

namespace Quillory.App.Tests.Ready;

/// <summary>A cash-out in the app as it runs, against the real backend: what the player submits is what the server files.</summary>
[Collection(InProcessCollection.Name)]
public sealed class CashoutTests : IDisposable
{
    private readonly QuietFolder _folder = new("quillory-cashout-");

    /// <summary>
    /// The app run and the direct Database calls share this path, so a row written by a test lands
    /// in the database the server reads.
    /// </summary>
    private string DataDir => _folder.Sub("data");

    /// <summary>
    /// xUnit makes one instance per test and disposes it after the method ends, so the run, held by
    /// await using, has shut down before its folder goes.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_player_with_enough_money_submits_the_form_and_the_server_holds_a_pending_request_for_the_whole_balance_with_the_address()
    {
        await using var run = AppRun.Start(DataDir);
        // 1234 is in minor units, so the form has to offer 12.34, the whole balance.
        var redeem = OpenTheMoneyForm(run, moneyMinor: 1234);
        Assert.Equal(UtilsScratch.getCurrencySymbol() + "12.34", redeem._cashText!.text);

        redeem._input!.text = "ann.smith@example.com";
        run.Tap(redeem._cashoutBtn!.gameObject);
        // The request is queried once, without a wait, so the success popup is the signal that the
        // server has answered.
        run.StepUntil(() => run.Find("Main Canvas/Popups/" + CashoutScreens.SuccessName).activeInHierarchy);

        // Single fails on a missing request and also on a second one filed by the same tap.
        var request = Assert.Single(run.Query("SELECT kind, state, email, money_taken_minor, payout_minor FROM cashout_requests WHERE player_id = @player", new { player = run.DeviceId }));
        Assert.Equal(("money", "pending", "ann.smith@example.com", 1234L, 1234L),
            ((string?)request["kind"], (string?)request["state"], (string?)request["email"], (long?)request["money_taken_minor"], (long?)request["payout_minor"]));
        // The address on the profile is awaited apart from the request. The list pattern matches
        // exactly one row, so an empty result means another try instead of an index error.
        run.StepUntil(() => run.Query("SELECT email FROM player_profiles WHERE player_id = @player", new { player = run.DeviceId }) is [{ } row] && (string?)row["email"] == "ann.smith@example.com");
        run.StepUntil(() => WalletController.instance!.getMoneyValue() == 0f);
        Assert.Equal(0L, run.Query("SELECT money_minor FROM wallets WHERE player_id = @player", new { player = run.DeviceId })[0]["money_minor"]);

        // Closing the success popup offers the win to share.
        var share = SharePrice.Instance!;
        // The win can be shared once: ready is true after the cash-out and false again when the
        // share popup has been shown.
        Assert.True(share.ready);
        run.Tap(run.Find("Main Canvas/Popups/" + CashoutScreens.SuccessName + "/Panel/Great"));
        run.StepUntil(() => share._sharePricePopup!.gameObject.activeInHierarchy, seconds: 2);
        Assert.Equal("I won " + UtilsScratch.getCurrencySymbol() + "12.34 on Quillory!", share.shareString);
        Assert.Equal("12.34", share._prize!.text);
        Assert.False(share.ready);
    }

    [Fact]
    public async Task A_refused_request_leaves_the_form_usable_with_the_failure_shown()
    {
        await using var run = AppRun.Start(DataDir);
        var redeem = OpenTheMoneyForm(run, moneyMinor: 1500);
        // The server files one money request at a time: one already pending makes it refuse this one.
        Database.Query(DataDir,
            "INSERT INTO cashout_requests (player_id, kind, payout_minor, currency, coins_taken, money_taken_minor, email, state, created_at) VALUES (@player, 'money', 1000, 'USD', 0, 1000, 'old@example.com', 'pending', 0)",
            new { player = run.DeviceId }, write: true);

        // The conflicting row goes in only after the form is open, so the refusal comes from the
        // server's answer to the tap and not from the way to the form.
        redeem._input!.text = "ann@example.com";
        run.Tap(redeem._cashoutBtn!.gameObject);
        run.StepUntil(() => redeem._failText!.gameObject.activeInHierarchy);

        Assert.True(redeem._cashoutBtn.IsInteractable());
        Assert.False(redeem.isWaitingForResponse);
        Assert.Null(LoadingScreenManager.instance!.ActiveLoadingScreen);
        Assert.False(run.Find("Main Canvas/Popups/" + CashoutScreens.SuccessName).activeInHierarchy);
        // The inserted request did not touch the wallet, so the balance is still exactly the 1500
        // that Grant gave. A refused request must take nothing.
        Assert.Equal(1500L, run.Query("SELECT money_minor FROM wallets WHERE player_id = @player", new { player = run.DeviceId })[0]["money_minor"]);
    }

    [Fact]
    public async Task A_token_swap_files_a_request_for_five_million_tokens_and_the_wallet_shows_them_gone()
    {
        await using var run = AppRun.Start(DataDir);
        run.StepUntil(() => run.Logged("GAME READY."));
        run.AnswerFirstStartQuestions();
        // The 100 coins above five million show that the swap takes a fixed amount and not the
        // balance: 5,000,100 less 5,000,000 leaves the 100 awaited below, for a payout of 500
        // minor units.
        Grant(run.DeviceId, moneyMinor: 0, coins: 5_000_100);
        WalletController.instance!.FetchWallet();
        run.StepUntil(() => WalletController.instance.getTokenValue() == 5_000_100);

        run.Tap(run.Find("Main Canvas/Header/" + WalletBar.ObjectName + "/Money"));
        var screen = run.Find("Main Canvas/Popups/" + CashoutScreens.ScreenName);
        run.StepUntil(() => screen.activeInHierarchy, seconds: 2);
        run.Tap(screen.Find("Panel/Tokens/Buttons/Redeem Button")!);
        // Tokens and money use the same form object, and the RedeemForm component sits on its
        // Panel child, not on the popup itself.
        var redeem = run.Find("Main Canvas/Popups/" + CashoutScreens.FormName).Find("Panel")!.GetComponent<RedeemForm>()!;
        run.StepUntil(() => redeem.gameObject.activeInHierarchy, seconds: 2);
        redeem._input!.text = "ann@example.com";
        run.Tap(redeem._cashoutBtn!.gameObject);
        run.StepUntil(() => run.Find("Main Canvas/Popups/" + CashoutScreens.SuccessName).activeInHierarchy);

        var request = Assert.Single(run.Query("SELECT kind, coins_taken, payout_minor FROM cashout_requests WHERE player_id = @player", new { player = run.DeviceId }));
        Assert.Equal(("tokens", 5_000_000L, 500L), ((string?)request["kind"], (long?)request["coins_taken"], (long?)request["payout_minor"]));
        run.StepUntil(() => WalletController.instance.getTokenValue() == 100);
        Assert.Equal(1, Orlix.PlayerPrefs.GetInt(ForceTokensCashOutController.ForceCashoutTokensKey));
    }

    /// <summary>A ready game whose player was given the money, on the money form opened from the wallet bar.</summary>
    private RedeemForm OpenTheMoneyForm(AppRun run, long moneyMinor)
    {
        run.StepUntil(() => run.Logged("GAME READY."));
        run.AnswerFirstStartQuestions();
        Grant(run.DeviceId, moneyMinor);
        WalletController.instance!.FetchWallet();
        // Compared in minor units, because a fraction such as 12.34 has no exact floating-point
        // value. The wait also makes sure the form opens on the granted balance.
        run.StepUntil(() => CashoutAmounts.ToMinor(WalletController.instance.getMoneyValue()) == moneyMinor);

        run.Tap(run.Find("Main Canvas/Header/" + WalletBar.ObjectName + "/Money"));
        var screen = run.Find("Main Canvas/Popups/" + CashoutScreens.ScreenName);
        run.StepUntil(() => screen.activeInHierarchy, seconds: 2);
        run.Tap(screen.Find("Panel/Money/Buttons/Cash Out Button")!);
        var form = run.Find("Main Canvas/Popups/" + CashoutScreens.FormName);
        run.StepUntil(() => form.activeInHierarchy, seconds: 2);
        return form.Find("Panel")!.GetComponent<RedeemForm>()!;
    }

    /// <summary>Money for the player as the ledger records any other change, so the ledger still sums to the balance.</summary>
    private void Grant(string player, long moneyMinor, long coins = 0)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The wallet row may not exist yet. Without one, the update would change nothing and the
        // ledger insert, which selects from wallets, would add no row. An existing balance is left
        // as it is.
        Database.Query(DataDir, "INSERT INTO wallets (player_id) VALUES (@player) ON CONFLICT (player_id) DO NOTHING", new { player }, write: true);
        // Has to run before the ledger insert, which copies coins_after and money_after from the
        // updated row. A grant of 1234 to an empty wallet gives a money_delta of 1234 and a
        // money_after of 1234.
        Database.Query(DataDir, "UPDATE wallets SET money_minor = money_minor + @moneyMinor, coins = coins + @coins WHERE player_id = @player", new { player, moneyMinor, coins }, write: true);
        // The idempotency key is the same for every grant, and each test grants once to its
        // player.
        Database.Query(DataDir,
            """
            INSERT INTO wallet_ledger (player_id, coins_delta, money_delta, coins_after, money_after, reason, idempotency_key, created_at)
            SELECT player_id, @coins, @moneyMinor, coins, money_minor, 'test grant', 'test-grant', @now FROM wallets WHERE player_id = @player
            """,
            new { player, moneyMinor, coins, now }, write: true);
    }
}
