/*
 * Decides whether a player may start a minigame and pays for the play afterwards. HandleAsync
 * validates the request and routes it to GetAsync or CollectAsync, which meet only through a row
 * in minigame_offers. OpenAsync fixes the pay bounds and times in that row, FindOfferAsync reads
 * them back, and MarkPaidAsync closes it. Paid rows then serve as the play history from which
 * GetAsync takes the daily count and the cooldown. Each command does its database work inside one
 * WriteAsync call.
 */
using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.PiggyBank;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Minigames;

/// <summary>
/// "get" opens an offer when the minigame's daily plays and cooldown allow one (a bank smash also needs a bank worth
/// collecting) and answers whether it may be offered; "collect" pays an open offer once: a catch or tap game at most
/// what its objects could have paid (three times that against a receipt of an ad watched to triple it), a bank smash
/// the stored bank against a receipt of its own ad, never before the game could have been played to its end.
/// </summary>
internal sealed class MinigameFunction(
    MinigameOffers offers, Database database, WalletStore wallets, PiggyBankStore banks, AdReceiptStore receipts, TimeProvider clock)
    : IFunctionHandler<MinigamePayload, MinigameAnswer>
{
    public Task<MinigameAnswer> HandleAsync(FunctionCall call, MinigamePayload request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        var playerId = PlayerIds.Require(request.UID);
        var name = string.IsNullOrEmpty(request.minigameName)
            ? throw new ClientError(StatusCodes.Status400BadRequest, "minigameName is required")
            : request.minigameName;
        return request.command switch
        {
            "get" => GetAsync(playerId, name, cancellation),
            "collect" => CollectAsync(call, playerId, name, request, cancellation),
            _ => throw new ClientError(StatusCodes.Status400BadRequest, "command must be \"get\" or \"collect\""),
        };
    }

    private Task<MinigameAnswer> GetAsync(string playerId, string name, CancellationToken cancellation)
    {
        // Shared by all refusals: an unknown minigame, missing terms, used-up plays, a running
        // cooldown and a bank that is too small look the same to the client.
        var refused = new MinigameAnswer { canPlay = false, bankAmount = 0, miniGameName = name };
        if (offers.Find(name) is not { } rule || offers.TermsOf(rule) is not { } terms)
            return Task.FromResult(refused);
        return database.WriteAsync(async sql =>
        {
            var now = clock.GetUtcNow();
            // Midnight UTC of the current day: at 18:30 UTC the count covers the last eighteen and
            // a half hours.
            var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
            // Only paid rows count, so an offer that was opened and abandoned costs no play. Last
            // is not limited to today, so a cooldown runs on past midnight: paid at 23:55 with ten
            // minutes to wait, the next offer comes at 00:05. It is null when nothing was ever
            // paid.
            var plays = await sql.SingleAsync<PlayRow>(
                """
                SELECT COUNT(CASE WHEN paid_at >= @dayStart THEN 1 END) AS Today, MAX(paid_at) AS Last
                FROM minigame_offers WHERE player_id = @playerId AND minigame = @name AND paid_at IS NOT NULL
                """,
                new { playerId, name, dayStart });
            var bank = terms.Kind == MinigameKinds.Bank ? await PiggyBankStore.TokensAsync(sql, playerId) : 0;
            var cooledDown = plays.Last is null || plays.Last.Value + (long)rule.cooldown.TotalMilliseconds <= now.ToUnixTimeMilliseconds();
            if (plays.Today >= rule.playsPerDay || !cooledDown || (terms.Kind == MinigameKinds.Bank && bank < PiggyBankStore.MinimumCollect))
                return refused;
            var offerId = await OpenAsync(sql, playerId, name, terms, now);
            return new MinigameAnswer { canPlay = true, bankAmount = (int)Math.Min(bank, int.MaxValue), miniGameName = name, offerId = offerId };
        }, cancellation);
    }

    /// <summary>The player's open offer of this minigame, opened now when none is open.</summary>
    private async Task<string> OpenAsync(Sql sql, string playerId, string name, OfferTerms terms, DateTimeOffset now)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        // Clears expired offers first, or the lookup below would hand one out again. Paid rows
        // must stay, because the daily count and cooldown are read from them.
        await sql.ExecuteAsync(
            "DELETE FROM minigame_offers WHERE player_id = @playerId AND minigame = @name AND paid_at IS NULL AND expires_at <= @nowMs",
            new { playerId, name, nowMs });
        // Repeated gets return the same offer with its first terms and times, so asking again
        // neither extends it nor picks up new settings. This also keeps one unpaid row per player
        // and minigame, which FindOfferAsync relies on when no id is sent.
        var open = await sql.SingleOrDefaultAsync<string>(
            "SELECT offer_id FROM minigame_offers WHERE player_id = @playerId AND minigame = @name AND paid_at IS NULL",
            new { playerId, name });
        if (open is not null)
            return open;
        var offerId = Guid.NewGuid().ToString("N");
        // The terms are copied into the row, so a later settings change does not alter an open
        // offer. A tap game of 10 objects at 0.5 s has a shortest play of 1 + 5 s: opened at
        // 1,000,000 it is playable at 1,006,000 and, with a lifetime of 15 minutes, expires at
        // 1,900,000.
        await sql.ExecuteAsync(
            """
            INSERT INTO minigame_offers (offer_id, player_id, minigame, kind, unit_value, max_plain, playable_at, opened_at, expires_at)
            VALUES (@offerId, @playerId, @name, @kind, @unit, @max, @playableAt, @nowMs, @expiresAt)
            """,
            new
            {
                offerId, playerId, name, kind = terms.Kind, unit = terms.UnitValue, max = terms.MaxPlain, nowMs,
                playableAt = nowMs + (long)terms.ShortestPlay.TotalMilliseconds,
                expiresAt = nowMs + (long)offers.OfferLifetime.TotalMilliseconds,
            });
        return offerId;
    }

    private Task<MinigameAnswer> CollectAsync(FunctionCall call, string playerId, string name, MinigamePayload request, CancellationToken cancellation)
    {
        if (request.amount < 0)
            throw new ClientError(StatusCodes.Status400BadRequest, "amount must not be negative");
        return database.WriteAsync(async sql =>
        {
            var offer = await FindOfferAsync(sql, playerId, name, request.offerId);
            var nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // A repeat of a paid collect (a retry after a lost answer) answers the wallet and pays nothing more.
            if (offer.PaidAt is not null)
                return Answer(await WalletStore.BalanceAsync(sql, playerId));
            // Tested after the paid case, so a retry that arrives past the expiry still gets its
            // wallet.
            if (offer.ExpiresAt <= nowMs)
                throw new ClientError(StatusCodes.Status410Gone, "the minigame offer has expired");
            if (nowMs < offer.PlayableAt)
                throw new ClientError(StatusCodes.Status409Conflict, "the minigame cannot have been played yet");
            // Built from the offer id, so the wallet change and the receipt redemption of one play
            // carry the same reference.
            var grant = $"minigame:{offer.OfferId}";
            if (offer.Kind == MinigameKinds.Bank)
            {
                // The payout is the stored bank; the amount in the request plays no part for this
                // kind.
                var bank = await PiggyBankStore.TokensAsync(sql, playerId);
                // The bank popup's collect came first: this bank was paid already.
                var paying = bank >= PiggyBankStore.MinimumCollect;
                // MarkPaidAsync stands first so that it runs even for a bank below the minimum:
                // the offer is then closed with 0 and still counts as a play.
                if (!await MarkPaidAsync(sql, offer.OfferId, paying ? bank : 0, nowMs) || !paying)
                    return Answer(await WalletStore.BalanceAsync(sql, playerId));
                var balance = await banks.CollectAsync(sql, playerId, "bank smash");
                // Uses the same sql as the mark and the payout, so all three belong to one write;
                // moving it to a call of its own would separate the payment from its receipt.
                await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, RewardedPlacements.BankSmash, grant);
                return Answer(balance);
            }
            // Only a tripled win comes with a receipt; it is bounded by three times the plain win.
            var tripled = !string.IsNullOrEmpty(call.AdReceipt);
            var factor = tripled ? 3 : 1;
            // With 10 objects worth 20 each, MaxPlain is 200: a plain win may reach 200 and a
            // tripled one 600.
            if (request.amount > offer.MaxPlain * factor)
                throw new ClientError(StatusCodes.Status400BadRequest, "the amount is more than the minigame could have paid");
            // At 20 per object a tripled win must be a multiple of 60, so 120 passes and 90 does
            // not. A unit value of 0 skips the division; its MaxPlain is 0 as well, so only an
            // amount of 0 gets this far.
            if (offer.UnitValue > 0 && request.amount % (offer.UnitValue * factor) != 0)
                throw new ClientError(StatusCodes.Status400BadRequest, "the amount is not a whole number of wins");
            // A win of 0 closes the offer and uses up a play, but touches neither the wallet nor a
            // receipt.
            if (!await MarkPaidAsync(sql, offer.OfferId, request.amount, nowMs) || request.amount == 0)
                return Answer(await WalletStore.BalanceAsync(sql, playerId));
            var paid = await wallets.ApplyAsync(sql, playerId, new WalletChange(request.amount, 0, "minigame", grant));
            if (tripled)
                await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, RewardedPlacements.MinigameTriple, grant);
            return Answer(paid.Balance);
        }, cancellation);
    }

    /// <summary>
    /// With an id the row is found even when paid, which is what lets CollectAsync answer a retry;
    /// without one only the unpaid offer matches. Player and minigame are part of both lookups, so
    /// an id belonging to another player gives 404.
    /// </summary>
    private static async Task<OfferRow> FindOfferAsync(Sql sql, string playerId, string name, string? offerId)
    {
        const string Columns = """
            SELECT offer_id AS OfferId, kind AS Kind, unit_value AS UnitValue, max_plain AS MaxPlain, playable_at AS PlayableAt,
                   expires_at AS ExpiresAt, paid_at AS PaidAt
            FROM minigame_offers
            """;
        if (!string.IsNullOrEmpty(offerId))
        {
            return await sql.SingleOrDefaultAsync<OfferRow>(
                    Columns + " WHERE offer_id = @offerId AND player_id = @playerId AND minigame = @name", new { offerId, playerId, name })
                ?? throw new ClientError(StatusCodes.Status404NotFound, "no such minigame offer");
        }
        return await sql.SingleOrDefaultAsync<OfferRow>(
                Columns + " WHERE player_id = @playerId AND minigame = @name AND paid_at IS NULL", new { playerId, name })
            ?? throw new ClientError(StatusCodes.Status409Conflict, "no open offer for this minigame");
    }

    /// <summary>Marks the offer paid; false when a collect racing this one got there first.</summary>
    private static async Task<bool> MarkPaidAsync(Sql sql, string offerId, long amount, long nowMs) =>
        await sql.ExecuteAsync(
            "UPDATE minigame_offers SET paid_at = @nowMs, paid_amount = @amount WHERE offer_id = @offerId AND paid_at IS NULL",
            new { offerId, amount, nowMs }) == 1;

    /// <summary>
    /// Coins are capped at the largest int instead of wrapping. Money is held in hundredths: 1234
    /// becomes 12.34, divided as decimal before the conversion to float.
    /// </summary>
    private static MinigameAnswer Answer(WalletBalance balance) =>
        new() { wallet = new Wallet((int)Math.Min(balance.Coins, int.MaxValue), (float)(balance.MoneyMinor / 100m)) };

    private sealed class PlayRow
    {
        public long Today { get; set; }

        public long? Last { get; set; }
    }

    /// <summary>
    /// Filled by the column aliases in FindOfferAsync, so names must match there. Times are Unix
    /// milliseconds, and a null PaidAt marks an offer not yet collected.
    /// </summary>
    private sealed class OfferRow
    {
        public string OfferId { get; set; } = "";

        public string Kind { get; set; } = "";

        public long UnitValue { get; set; }

        public long MaxPlain { get; set; }

        public long PlayableAt { get; set; }

        public long ExpiresAt { get; set; }

        public long? PaidAt { get; set; }
    }
}

internal static class MinigameRegistration
{
    /// <summary>The name the game's minigame controller is set to call for both commands.</summary>
    public const string FunctionName = "Quillory-live-Minigames";

    public static void AddMinigames(this WebApplicationBuilder builder)
    {
        // One shared instance, because MinigameOffers keeps its rules file and the parsed game
        // settings in its own members between requests.
        builder.Services.AddSingleton<MinigameOffers>();
        builder.Services.AddFunction<MinigamePayload, MinigameAnswer, MinigameFunction>(FunctionName);
    }
}
