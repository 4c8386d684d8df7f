/*
 * Sorts a promotion request into state, claim or acknowledge, checks the player and promotion it
 * names, and shapes slots and balances for the answer. The bingo handlers call PlayerOf before
 * they touch the database; the card check and the wallet read run on the caller's Sql, so they see
 * what its transaction has already written. Bad requests and unmet conditions leave as
 * ClientError. AddPromotions registers the shared services and binds each handler to its function
 * name.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Promotions;

internal enum PromoRequestKind
{
    State,
    Claim,
    Acknowledge,
}

/// <summary>The checks and answers both promotion functions share.</summary>
internal static class PromoRequests
{
    /// <summary>
    /// Only presence decides a claim: index 0 is still a claim, and its range is left to the
    /// claiming code. With both members null the last arm answers State.
    /// </summary>
    public static PromoRequestKind KindOf(PromoRequest request) => (request.index, request.hasBeenNotified) switch
    {
        (not null, not null) => throw new ClientError(StatusCodes.Status400BadRequest, "send index to claim or hasBeenNotified to acknowledge, not both"),
        (not null, null) => PromoRequestKind.Claim,
        (null, true) => PromoRequestKind.Acknowledge,
        (null, false) => throw new ClientError(StatusCodes.Status400BadRequest, "hasBeenNotified must be true"),
        _ => PromoRequestKind.State,
    };

    /// <summary>The player id the request names, and its promotion when it names one.</summary>
    public static string PlayerOf(PromoRequest request, string promo)
    {
        if (string.IsNullOrEmpty(request.UID))
            throw new ClientError(StatusCodes.Status400BadRequest, "UID is required");
        // An absent or empty promo is accepted; only a different name is refused.
        if (!string.IsNullOrEmpty(request.promo) && request.promo != promo)
            throw new ClientError(StatusCodes.Status400BadRequest, $"promo must be {promo}");
        return request.UID;
    }

    /// <summary>Every claim first needs the day's cards, as the server counted them.</summary>
    public static async Task RequireCardsAsync(Sql sql, string playerId, DateOnly today, int required)
    {
        // With 3 required and 2 played, missing is 1 and the claim is refused; extra cards make it
        // negative and pass, as does a requirement of 0.
        var missing = required - await PromoStore.CardsOnAsync(sql, playerId, today);
        if (missing > 0)
            throw new ClientError(StatusCodes.Status409Conflict, missing == 1 ? "play 1 more card today" : $"play {missing} more cards today");
    }

    public static async Task<Wallet> WalletAsync(Sql sql, string playerId)
    {
        var balance = await WalletStore.BalanceAsync(sql, playerId);
        // Coins above the int range are capped rather than wrapped. Money is held in hundredths
        // and divided as a decimal before narrowing to float, so 250 becomes 2.5.
        return new Wallet((int)Math.Min(balance.Coins, int.MaxValue), (float)(balance.MoneyMinor / 100m));
    }

    /// <summary>A slot as the game is sent it: what it held only once it is open, so no one can choose a door by its prize.</summary>
    public static AdventResult Shown(PromoSlotRow slot) =>
        slot.ClaimedAt is null
            ? new AdventResult(PromoKinds.Nothing, 0, false, false)
            : new AdventResult(slot.Kind, (int)slot.Amount, true, false);

    public static int Earned(IEnumerable<PromoSlotRow> slots, string kind) =>
        (int)slots.Where(s => s.ClaimedAt is not null && s.Kind == kind).Sum(s => s.Amount);

    /// <summary>
    /// Counts slots instead of summing amounts, because Draw leaves the amount of a special slot at
    /// 0.
    /// </summary>
    public static int Found(IEnumerable<PromoSlotRow> slots, string kind) => slots.Count(s => s.ClaimedAt is not null && s.Kind == kind);
}

internal static class PromotionRegistration
{
    public const string AdventFunctionName = "Quillory-live-adventCalendar";
    public const string BingoFunctionName = "Quillory-live-bingoChests";
    public const string BingoDeleteStateFunctionName = "Quillory-live-bingoChestsDeleteState";

    public static void AddPromotions(this WebApplicationBuilder builder)
    {
        // Singletons, so handlers share one settings object and the operator file it holds.
        builder.Services.AddSingleton<PromotionSettings>();
        builder.Services.AddSingleton<PromotionClock>();
        builder.Services.AddSingleton<PromoStore>();
        builder.Services.AddFunction<PromoRequest, AdventCalendarReturnObject, AdventCalendarFunction>(AdventFunctionName);
        builder.Services.AddFunction<PromoRequest, BingoChestsReturnObject, BingoChestsFunction>(BingoFunctionName);
        builder.Services.AddFunction<PromoRequest, EmptyAnswer, BingoChestsDeleteStateFunction>(BingoDeleteStateFunctionName);
    }
}
