/*
 * Runs DoubleTokens against the real server: a claimed bonus is doubled after a rewarded ad, and
 * an unclaimed one is refused. TryDoubleTokens sends the request, and the WalletController added
 * beforehand carries the returned totals into the balance variables. Results are read from those
 * variables, the server's wallet row and its recorded events.
 */
using Quillory.Game.Tests.Economy.Support;

namespace Quillory.Game.Tests.Economy;

public sealed class DoubleTokensTests
{
    [Fact]
    public async Task Doubling_a_claimed_bonus_shows_the_servers_totals_and_a_repeat_credits_nothing_more()
    {
        await using var f = await EconomyFixture.StartAsync();
        var card = f.DealDeck().First(c => c.bonusTokens > 0);
        // The server refuses to double an unclaimed bonus. Setting the flag by SQL pays out
        // nothing, so the wallet later holds just the amount the doubling added.
        f.Execute($"UPDATE deck_cards SET is_bonus_claimed = 1 WHERE player_id = '{f.PlayerId}' AND card_name = '{card.cardName}'");
        f.Balances.Tokens.ChangeValueWithoutDelegate(0);
        var notices = 0;
        f.Balances.Tokens.OnChange.Add(() => notices++);
        f.Add<WalletController>(w =>
        {
            w._tokens = f.Balances.Tokens;
            w._money = f.Balances.Money;
            w._fbManager = f.Server.Account;
        });
        var doubler = f.Add<DoubleTokens>(d =>
        {
            d._fbManager = f.Server.Account;
            d.currentCard = () => card;
        });
        // The state name is static. It turns up as the event's location, and the finally block
        // clears it so that later tests do not inherit it.
        UiStateMachine.currentStateString = "Gameplay";
        await f.Server.WatchRewardedAdAsync(RewardedPlacements.DoubleTokens);
        try
        {
            doubler.TryDoubleTokens(card.cardName, MovementEnd.token);
            f.Server.StepUntil(() => f.Server.Events("Double_Tokens_Collected").Count == 1);
            // The repeat is still recorded as collected, which gives the test something to wait
            // for, but the total stays the same, so the balance sends no second notice.
            doubler.TryDoubleTokens(card.cardName, MovementEnd.token);
            f.Server.StepUntil(() => f.Server.Events("Double_Tokens_Collected").Count == 2);
        }
        finally
        {
            UiStateMachine.currentStateString = "";
        }

        Assert.Equal(card.bonusTokens, f.Balances.Tokens.Value);
        Assert.Equal(1, notices);
        Assert.Equal((long)card.bonusTokens, f.Scalar($"SELECT coins FROM wallets WHERE player_id = '{f.PlayerId}'"));
        var recorded = f.Server.Events("Double_Tokens_Collected")[0];
        Assert.Equal(("Gameplay", (double)card.bonusTokens, -1.0), ((string)recorded["location"]!, (double)recorded["number_info"]!, (double)recorded["number_info2"]!));
    }

    [Fact]
    public async Task A_refused_doubling_is_logged_and_fires_no_wallet_event()
    {
        await using var f = await EconomyFixture.StartAsync();
        var card = f.DealDeck().First(c => c.bonusTokens > 0);
        // Starting from 25 makes an unwanted credit or reset visible.
        f.Balances.Tokens.ChangeValueWithoutDelegate(25);
        f.Add<WalletController>(w =>
        {
            w._tokens = f.Balances.Tokens;
            w._money = f.Balances.Money;
            w._fbManager = f.Server.Account;
        });
        var doubler = f.Add<DoubleTokens>(d => d._fbManager = f.Server.Account);

        doubler.TryDoubleTokens(card.cardName, MovementEnd.token);
        f.Server.StepUntil(() => f.Server.Errors.Any(e => e.StartsWith(DoubleTokens.ErrorPrefix, StringComparison.Ordinal)));

        Assert.Contains(DoubleTokens.ErrorPrefix + "the card's bonus has not been claimed", f.Server.Errors);
        Assert.Equal(25, f.Balances.Tokens.Value);
        Assert.Empty(f.Server.Events("Double_Tokens_Collected"));
    }
}
