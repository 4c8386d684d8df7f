/*
 * Runs a started server through its card claim, bank value and collect calls, and checks how the
 * piggy bank grows, is paid out and is emptied. Each test starts its own server for one database
 * dialect and logs in a guest, whose token and player id go with the later calls. The growth test
 * fills the bank through real claims, while the collect tests set the stored amount directly.
 * Results are read back from the stored bank and the ledger as well as from the answers, so a
 * reply that disagrees with the stored state fails.
 */
using System.Net;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.Rewards;

/// <summary>Card claims fill the piggy bank; a collect pays what is stored once, a decline empties it.</summary>
public sealed class PiggyBankTests
{
    private const string BankValue = "Quillory-live-getNewPiggyBankValue";
    private const string CollectBank = "Quillory-live-CollectPiggyBankTokens";
    private const string Claim = "Quillory-live-claimCardReward";

    // Every card's main area wins 500 tokens and its bonus pays 50 tokens.
    private const string WinningDeck = """
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 4, "moneyPrizeShare": 0, "tokenWinChance": 1,
          "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 1, "amounts": []}
        }
        """;

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Card_claims_fill_the_bank_by_the_configured_share_up_to_its_cap_and_a_repeated_claim_adds_nothing(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
        {
            // One prize per list, no money share and a token chance of 1 leave nothing to luck, so
            // the expected bank amounts can be exact.
            File.WriteAllText(Path.Combine(folder, "deck.json"), WinningDeck);
            File.WriteAllText(Path.Combine(folder, "piggybank.json"), """{"share": 0.1, "cap": 120}""");
        });
        var a = await server.LoginGuestAsync("device-a");
        var cards = await server.DealAsync(a);
        var seen = new List<int>();
        // With a share of 0.1 a main win of 500 adds 50 and a bonus of 50 adds 5. The repeated
        // main claim on card 0 still succeeds but leaves 50. The last claim would make 110 + 50 =
        // 160, which the cap cuts to 120.
        foreach (var (claimType, card) in new[] { ("main", 0), ("main", 0), ("bonus", 0), ("main", 1), ("bonus", 1), ("main", 2) })
        {
            var (status, answer) = await server.CallAsync(Claim, a.Token,
                new { FBid = a.PlayerId, claimType, cardName = cards[card], prizeType = "t", prizeInfo = "0", isOnboardingCard = false });
            Answers.IsSuccess(status, answer);
            var (_, bank) = await server.CallAsync(BankValue, a.Token, new { FBid = a.PlayerId });
            seen.Add(bank.GetProperty("bankAmount").GetInt32());
        }

        Assert.Equal([50, 50, 55, 105, 110, 120], seen);
    }

    /// <summary>
    /// Paid is checked against both the answer's coins and the ledger, and Left against the bank
    /// after the call, so a refused case must show 0 paid and Left equal to Stored.
    /// </summary>
    public sealed record BankCase(string Name, long Stored, string Process, HttpStatusCode Status, int Paid, long Left)
    {
        public override string ToString() => Name;
    }

    private static readonly BankCase[] BankCases =
    [
        new("a collect pays the stored bank, not the client's copy", 1500, "collect", HttpStatusCode.OK, 1500, 0),
        new("a collect at the 1,000 minimum", 1000, "collect", HttpStatusCode.OK, 1000, 0),
        new("a collect below the minimum", 999, "collect", HttpStatusCode.Conflict, 0, 999),
        new("a collect of an empty bank", 0, "collect", HttpStatusCode.Conflict, 0, 0),
        new("a decline empties the bank", 1500, "decline", HttpStatusCode.OK, 0, 0),
        new("neither", 1500, "spend", HttpStatusCode.BadRequest, 0, 1500),
    ];

    public static TheoryData<string, BankCase> BankCaseData() => Dialects.Cross(BankCases);

    [Theory]
    [MemberData(nameof(BankCaseData))]
    public async Task Collect_and_decline_act_on_the_stored_bank(string dialect, BankCase test)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        await server.SetPiggyBankAsync(a.PlayerId, test.Stored);

        // The client claims 50,000, which matches no stored amount, so a server that paid the
        // client's figure would fail every successful collect.
        var (status, answer) = await server.CallAsync(CollectBank, a.Token, new { FBid = a.PlayerId, bankAmount = 50_000, tokenProcess = test.Process });

        Assert.Equal(test.Status, status);
        if (status == HttpStatusCode.OK)
            Assert.Equal(test.Paid, answer.GetProperty("coins").GetInt32());
        else if (test.Process == "collect")
            Assert.Equal("the piggy bank holds less than 1,000 tokens", Answers.ErrorMessage(answer));
        // These two checks run for refusals too: a 409 or 400 must leave both the ledger and the
        // bank as they were.
        Assert.Equal(test.Paid, (await server.LedgerOfAsync(a.PlayerId)).Coins);
        Assert.Equal(test.Left, await server.PiggyBankAsync(a.PlayerId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_double_tap_on_collect_pays_the_bank_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        await server.SetPiggyBankAsync(a.PlayerId, 4000);

        // The calls are all started before one is awaited, so they compete for the same bank.
        // Checking the amount and emptying it must act as one step, or two taps could both see
        // 4,000.
        var taps = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ =>
            server.CallAsync(CollectBank, a.Token, new { FBid = a.PlayerId, bankAmount = 4000, tokenProcess = "collect" })));

        Assert.Equal(1, taps.Count(t => t.Status == HttpStatusCode.OK));
        Assert.All(taps.Where(t => t.Status != HttpStatusCode.OK), t => Assert.Equal(HttpStatusCode.Conflict, t.Status));
        // Ten payouts would show 40,000 coins here, even if the replies looked right.
        Assert.Equal((1L, 4000L), await server.LedgerOfAsync(a.PlayerId));
        Assert.Equal(0, await server.PiggyBankAsync(a.PlayerId));
    }
}
