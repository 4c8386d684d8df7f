/*
 * Plays minigames against a test server in two commands: a get may open an offer, and a collect
 * presents the offer's id with an amount and, where needed, an ad receipt. StartAsync writes the
 * settings and rules that the expected numbers rest on, and moves the clock to early in the day.
 * Tables cover when a game is offered, which amounts are accepted and why a collect is refused.
 * Further tests send requests at once and let two ways of emptying the piggy bank compete. Between
 * get and collect the clock must advance, because an offer collected too soon is refused.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.Rewards;

/// <summary>Minigames are offered within their daily plays and cooldowns, and each offer pays once what its game could have paid.</summary>
public sealed class MinigameTests
{
    private const string Minigames = "Quillory-live-Minigames";
    private const string CollectBank = "Quillory-live-CollectPiggyBankTokens";
    private const string Triple = "minigame-triple";
    private const string BankSmash = "bank-smash";

    // 10 coins of 5 dropped a second apart; 8 objects of 10 every half second after the tap game's 1 s intro.
    private const string GameSettings = """
        {"features": {"triggers": [], "minigames": [
          {"name": "CatchGame", "catchGameSettings": {"numberToSpawn": 10, "value": 5, "spawnInterval": 1.0}},
          {"name": "TapToCollect", "balloonGameSettings": {"numberToSpawn": 8, "value": 10, "spawnInterval": 0.5}}]}}
        """;

    /// <summary>
    /// Each entry serves certain cases: CatchGame has a cooldown and two plays for the offering
    /// table, and Unsettled has rules but no entry in GameSettings, so it must not be offered.
    /// BankSmash has no entry there either, yet is offered, as its payment comes from the player's
    /// bank.
    /// </summary>
    private const string Rules = """
        {"offerLifetime": "00:10:00", "minigames": [
          {"name": "CatchGame", "kind": "catch", "playsPerDay": 2, "cooldown": "00:30:00"},
          {"name": "TapToCollect", "kind": "tap", "playsPerDay": 5, "cooldown": "00:00:00"},
          {"name": "BankSmash", "kind": "bank", "playsPerDay": 3, "cooldown": "00:00:00"},
          {"name": "Unsettled", "kind": "catch", "playsPerDay": 5, "cooldown": "00:00:00"}]}
        """;

    /// <summary>
    /// BankAmount is what the get must report, so it stays 0 where nothing is offered, even with
    /// 999 in the bank.
    /// </summary>
    public sealed record Offering(string Name, string Minigame, string[] Before, bool CanPlay, int BankAmount = 0)
    {
        public override string ToString() => Name;
    }

    // Steps before the asked "get": "play" gets, waits out the game and collects nothing; "wait:N" minutes; "bank:N" fills the bank.
    private static readonly Offering[] Offerings =
    [
        new("a first offer", "CatchGame", [], true),
        new("a name the rules spell otherwise", "catchgame", [], false),
        new("a minigame the game settings leave out", "Unsettled", [], false),
        new("inside the cooldown after a play", "CatchGame", ["play", "wait:29"], false),
        new("after the cooldown", "CatchGame", ["play", "wait:30"], true),
        new("the day's plays used", "CatchGame", ["play", "wait:31", "play", "wait:31"], false),
        new("the next server day", "CatchGame", ["play", "wait:31", "play", "nextday"], true),
        new("a bank below 1,000", "BankSmash", ["bank:999"], false),
        new("a bank of 1,000", "BankSmash", ["bank:1000"], true, 1000),
    ];

    /// <summary>
    /// The limits are tested at their edges: 29 and 30 minutes around the cooldown, 999 and 1,000
    /// coins around the bank's minimum. The used-plays case waits 31 minutes after each play so
    /// that the cooldown is over and only the count of two can refuse.
    /// </summary>
    public static TheoryData<string, Offering> OfferingCases() => Dialects.Cross(Offerings);

    [Theory]
    [MemberData(nameof(OfferingCases))]
    public async Task Get_offers_a_minigame_only_inside_its_daily_plays_and_cooldown_and_echoes_the_name_asked(string dialect, Offering test)
    {
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        foreach (var step in test.Before)
        {
            // A step with a colon splits into verb and number, so "wait:29" becomes wait and 29. A
            // step without one, such as "play", fails the two-part pattern and keeps its whole
            // text with 0.
            var (verb, arg) = step.Split(':') is [var v, var n] ? (v, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)) : (step, 0);
            switch (verb)
            {
                // Collecting 0 is valid and still completes the play, so it counts towards the
                // daily plays and starts the cooldown without changing the balance.
                case "play":
                    var offer = await GetAsync(server, a, test.Minigame);
                    // Ten coins dropped a second apart need 10 s; a shorter wait would have the
                    // collect refused.
                    server.Clock.Advance(TimeSpan.FromSeconds(10));
                    Answers.IsSuccess(HttpStatusCode.OK, (await CollectAsync(server, a, test.Minigame, 0, offer.GetProperty("offerId").GetString())).Answer);
                    break;
                case "wait":
                    server.Clock.Advance(TimeSpan.FromMinutes(arg));
                    break;
                case "nextday":
                    server.MoveClockTo(TimeSpan.FromHours(1), days: 1);
                    break;
                case "bank":
                    await server.SetPiggyBankAsync(a.PlayerId, arg);
                    break;
            }
        }

        var answer = await GetAsync(server, a, test.Minigame);

        Assert.Equal(test.CanPlay, answer.GetProperty("canPlay").GetBoolean());
        // The name comes back as it was asked, so "catchgame" is echoed in lower case although no
        // rule matches it.
        Assert.Equal(test.Minigame, answer.GetProperty("miniGameName").GetString());
        Assert.Equal(test.BankAmount, answer.GetProperty("bankAmount").GetInt32());
        // An offer id is present exactly when the game can be played; a refused get must not carry
        // one.
        Assert.Equal(test.CanPlay, answer.TryGetProperty("offerId", out _));
    }

    /// <summary>
    /// Amount is what the client sends, already tripled where Tripled is set. Tripled only decides
    /// whether an ad is watched, which lets a case claim a tripled amount without a receipt. Paid
    /// is the final ledger sum, 0 for a refusal.
    /// </summary>
    public sealed record Collect(string Name, string Minigame, int Amount, bool Tripled, HttpStatusCode Status, int Paid)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// CatchGame can pay 10 × 5 = 50, or 150 tripled; TapToCollect can pay 8 × 10 = 80, or 240
    /// tripled. So 55 is one coin too many, 165 is the same tripled, and 105 passes only with a
    /// receipt, as 3 × 35. 33 is below the limit but is no multiple of 5.
    /// </summary>
    private static readonly Collect[] Collects =
    [
        new("7 of 10 coins of 5", "CatchGame", 35, false, HttpStatusCode.OK, 35),
        new("7 coins tripled after an ad", "CatchGame", 105, true, HttpStatusCode.OK, 105),
        new("every coin tripled", "CatchGame", 150, true, HttpStatusCode.OK, 150),
        new("nothing caught", "CatchGame", 0, false, HttpStatusCode.OK, 0),
        new("6 of 8 objects of 10", "TapToCollect", 60, false, HttpStatusCode.OK, 60),
        new("6 objects tripled", "TapToCollect", 180, true, HttpStatusCode.OK, 180),
        new("more than every coin", "CatchGame", 55, false, HttpStatusCode.BadRequest, 0),
        new("a tripled amount without an ad", "CatchGame", 105, false, HttpStatusCode.BadRequest, 0),
        new("more than every coin tripled", "CatchGame", 165, true, HttpStatusCode.BadRequest, 0),
        new("no whole number of coins", "CatchGame", 33, false, HttpStatusCode.BadRequest, 0),
        new("a negative amount", "CatchGame", -5, false, HttpStatusCode.BadRequest, 0),
        new("a negative amount tripled", "CatchGame", -15, true, HttpStatusCode.BadRequest, 0),
    ];

    public static TheoryData<string, Collect> CollectCases() => Dialects.Cross(Collects);

    [Theory]
    [MemberData(nameof(CollectCases))]
    public async Task A_collect_pays_at_most_what_the_offer_could_have_paid_and_a_repeat_pays_nothing_more(string dialect, Collect test)
    {
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var offerId = (await GetAsync(server, a, test.Minigame)).GetProperty("offerId").GetString();
        // The ad is watched after the get and before the collect, as the receipt accompanies the
        // collect.
        var receipt = test.Tripled ? await server.WatchRewardedAdAsync(a.Token, Triple) : null;
        server.Clock.Advance(TimeSpan.FromSeconds(10));

        var (status, answer) = await CollectAsync(server, a, test.Minigame, test.Amount, offerId, receipt);
        // The repeat is identical, down to offer id and receipt, like a client retrying after a
        // lost answer. It must return the same wallet and add nothing to the ledger.
        var (_, repeat) = await CollectAsync(server, a, test.Minigame, test.Amount, offerId, receipt);

        Assert.Equal(test.Status, status);
        // The expected JSON ends in two closing braces, which is why its raw string uses three
        // dollar signs and three braces around the inserted value.
        if (status == HttpStatusCode.OK)
        {
            Assert.Equal($$$"""{"wallet":{"coins":{{{test.Paid}}},"money":0}}""", answer.GetRawText());
            Assert.Equal(answer.GetRawText(), repeat.GetRawText());
        }
        else
        {
            Answers.ErrorMessage(answer);
        }
        // Checked after both calls, so it catches a second payment as well as a payment made
        // despite a refusal.
        Assert.Equal(test.Paid, (await server.LedgerOfAsync(a.PlayerId)).Coins);
    }

    /// <summary>
    /// Name picks the setup in the test body, so a changed name there or here silently selects the
    /// default steps.
    /// </summary>
    public sealed record Refusal(string Name, HttpStatusCode Status, string Message)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// An unknown id and another player's id give the same status and message, so the answer
    /// doesn't reveal whether an offer exists.
    /// </summary>
    private static readonly Refusal[] Refusals =
    [
        new("no offer was opened", HttpStatusCode.Conflict, "no open offer for this minigame"),
        new("a made-up offer id", HttpStatusCode.NotFound, "no such minigame offer"),
        new("another player's offer", HttpStatusCode.NotFound, "no such minigame offer"),
        new("sooner than the coins can fall", HttpStatusCode.Conflict, "the minigame cannot have been played yet"),
        new("after the offer lapsed", HttpStatusCode.Gone, "the minigame offer has expired"),
        new("tripled with a receipt for another reward", HttpStatusCode.Forbidden, "the ad receipt is for another reward"),
    ];

    public static TheoryData<string, Refusal> RefusalCases() => Dialects.Cross(Refusals);

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public async Task A_collect_without_an_open_offer_in_its_time_is_refused_and_pays_nothing(string dialect, Refusal test)
    {
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        string? offerId = null, receipt = null;
        // 35 is seven coins of 5, an amount the game could have paid, so the refusals can't be put
        // down to the sum.
        var amount = 35;
        switch (test.Name)
        {
            // A real offer is opened first, so the refusal is due to the unknown id and not to the
            // player having no open offer.
            case "a made-up offer id":
                await GetAsync(server, a, "CatchGame");
                offerId = Guid.NewGuid().ToString("N");
                break;
            case "another player's offer":
                offerId = (await GetAsync(server, b, "CatchGame")).GetProperty("offerId").GetString();
                break;
            case "no offer was opened":
                break;
            // The too-early, lapsed and wrong-receipt cases all start from the player's own valid
            // offer and go wrong later.
            default:
                offerId = (await GetAsync(server, a, "CatchGame")).GetProperty("offerId").GetString();
                break;
        }
        // 105 is 3 × 35, a sum that a proper tripling receipt would allow, which leaves the
        // receipt's placement as the only thing wrong.
        if (test.Name == "tripled with a receipt for another reward")
        {
            receipt = await server.WatchRewardedAdAsync(a.Token, "double-tokens");
            amount = 105;
        }
        // Nine seconds are one short of the 10 s that ten coins need. Ten minutes equal
        // offerLifetime, so an offer is already expired when its full lifetime has passed.
        server.Clock.Advance(test.Name switch
        {
            "sooner than the coins can fall" => TimeSpan.FromSeconds(9),
            "after the offer lapsed" => TimeSpan.FromMinutes(10),
            _ => TimeSpan.FromSeconds(10),
        });

        var (status, answer) = await CollectAsync(server, a, "CatchGame", amount, offerId, receipt);

        Assert.Equal(test.Status, status);
        Assert.Equal(test.Message, Answers.ErrorMessage(answer));
        Assert.Equal((0L, 0L), await server.LedgerOfAsync(a.PlayerId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Gets_sent_at_once_open_one_offer_and_its_collects_sent_at_once_pay_once(string dialect)
    {
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // Six gets race to open an offer. All must return the same id, since several open offers
        // for one play could each be collected.
        var gets = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => GetAsync(server, a, "CatchGame")));
        var offerId = Assert.Single(gets.Select(g => g.GetProperty("offerId").GetString()).Distinct());
        // The receipt permits the tripled maximum of 150, and watching the ad also lets 30 s pass,
        // more than the 10 s the game needs, so the clock isn't advanced separately.
        var receipt = await server.WatchRewardedAdAsync(a.Token, Triple);

        // The first eight collects name the offer and the last four send no id, which looks for
        // the open offer instead. Both routes race for the same payment.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => CollectAsync(server, a, "CatchGame", 150, i < 8 ? offerId : null, receipt)));

        // With its id a retry answers the wallet; without one, once the offer is paid there is no open offer left.
        Assert.All(answers[..8], answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.All(answers[8..], answer => Assert.Contains(answer.Status, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        // One entry of 150 shows that twelve collects, by either route, paid once.
        Assert.Equal((1L, 150L), await server.LedgerOfAsync(a.PlayerId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Bank_smash_pays_the_stored_bank_after_its_ad_and_the_bank_pays_once_by_whichever_path_comes_first(string dialect)
    {
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // The bank changes from 1,200 to 1,500 after the offer so that three candidate amounts
        // differ: the one offered, the one stored and the one sent.
        await server.SetPiggyBankAsync(a.PlayerId, 1200);
        var offer = await GetAsync(server, a, "BankSmash");
        var offerId = offer.GetProperty("offerId").GetString();
        await server.SetPiggyBankAsync(a.PlayerId, 1500);
        server.Clock.Advance(TimeSpan.FromSeconds(3));

        // Without a receipt the smash is refused, but the offer must stay open, because the same
        // id is collected successfully just below.
        var (unwatched, refused) = await CollectAsync(server, a, "BankSmash", 1200, offerId);
        var receipt = await server.WatchRewardedAdAsync(a.Token, BankSmash);
        // The sent 99,999 has no influence: the payment is the 1,500 stored at that moment, not
        // the 1,200 shown in the offer.
        var (smashed, wallet) = await CollectAsync(server, a, "BankSmash", 99_999, offerId, receipt);
        // The smash has emptied the bank, so the popup's request for the same 1,500 meets a
        // conflict.
        var (popup, _) = await server.CallAsync(CollectBank, a.Token, new { FBid = a.PlayerId, bankAmount = 1500, tokenProcess = "collect" });

        Assert.Equal(1200, offer.GetProperty("bankAmount").GetInt32());
        Assert.Equal((HttpStatusCode.Forbidden, "watch the rewarded ad first"), (unwatched, Answers.ErrorMessage(refused)));
        Assert.Equal((HttpStatusCode.OK, """{"wallet":{"coins":1500,"money":0}}"""), (smashed, wallet.GetRawText()));
        Assert.Equal(HttpStatusCode.Conflict, popup);

        // The other way round: the bank popup collects first, and the smash that follows pays nothing and keeps its receipt.
        await server.SetPiggyBankAsync(a.PlayerId, 2000);
        // The offer is opened while the bank still holds 2,000, so the smash below has a valid
        // offer whose bank has been emptied in the meantime.
        var second = (await GetAsync(server, a, "BankSmash")).GetProperty("offerId").GetString();
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(CollectBank, a.Token, new { FBid = a.PlayerId, bankAmount = 2000, tokenProcess = "collect" })).Answer);
        server.Clock.Advance(TimeSpan.FromSeconds(3));
        var kept = await server.WatchRewardedAdAsync(a.Token, BankSmash);
        var (late, lateWallet) = await CollectAsync(server, a, "BankSmash", 2000, second, kept);

        // The smash still succeeds, but 3,500 is just the earlier 1,500 plus the popup's 2,000.
        // The two ledger entries confirm that it added none.
        Assert.Equal((HttpStatusCode.OK, """{"wallet":{"coins":3500,"money":0}}"""), (late, lateWallet.GetRawText()));
        Assert.Equal((2L, 3500L), await server.LedgerOfAsync(a.PlayerId));
        Assert.Equal(0, await server.PiggyBankAsync(a.PlayerId));
    }

    /// <summary>
    /// Both files are written before the server is in use. From 01:00, the longest same-day case,
    /// with two plays and two waits of 31 minutes, ends at about 02:02, far from the midnight that
    /// would renew the daily plays.
    /// </summary>
    private static async Task<RunningServer> StartAsync(string dialect)
    {
        var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
        {
            File.WriteAllText(Path.Combine(folder, "gamesettings.json"), GameSettings);
            File.WriteAllText(Path.Combine(folder, "minigames.json"), Rules);
        });
        // Early in the day, so the half hours these tests let pass stay inside it.
        server.MoveClockTo(TimeSpan.FromHours(1));
        return server;
    }

    /// <summary>
    /// Asserts success for every get, because a game that can't be played is still answered with OK
    /// and canPlay false. Only the collects are refused by status.
    /// </summary>
    private static async Task<JsonElement> GetAsync(RunningServer server, GuestLogin player, string minigame)
    {
        var (status, answer) = await server.CallAsync(Minigames, player.Token,
            new { gameName = "quillory", UID = player.PlayerId, minigameName = minigame, command = "get" });
        Answers.IsSuccess(status, answer);
        return answer;
    }

    /// <summary>
    /// Returns the status unchecked, as many callers expect a refusal. A null offerId asks for the
    /// player's open offer of that minigame and meets a conflict when there is none.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Answer)> CollectAsync(
        RunningServer server, GuestLogin player, string minigame, int amount, string? offerId, string? receipt = null) =>
        server.CallWithReceiptAsync(Minigames, player.Token,
            new { gameName = "quillory", UID = player.PlayerId, minigameName = minigame, command = "collect", amount, offerId }, receipt);
}
