/*
 * Serves fetches, door claims and acknowledgements of the advent calendar through one handler.
 * HandleAsync works out the season date, then does everything else in a single database write: it
 * creates the calendar if needed, settles an ended season, applies the claim or acknowledgement
 * and builds the answer. Because these steps share a transaction, an exception in any of them
 * undoes the whole request, including payments. PromoStore keeps the calendar and door rows, and
 * AdReceiptStore redeems the receipts for missed doors.
 */
using Quillory.Server.AdNetwork;
using Quillory.Server.Cards;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Storage;

namespace Quillory.Server.Promotions;

/// <summary>
/// The advent calendar: 20 doors, door n on 2019-12-n of the promotion clock. The doors are drawn at the player's
/// first fetch. Today's door opens for free, a missed one against a rewarded-ad receipt, each only once the player
/// completed the day's cards; a later door never. Opening door 20, or the season's end, completes the calendar and
/// pays the end reward (tokens per elf found) once; the acknowledgement only marks it seen.
/// </summary>
internal sealed class AdventCalendarFunction(PromotionSettings settings, PromotionClock clock, Database database, PromoStore store, AdReceiptStore receipts)
    : IFunctionHandler<PromoRequest, AdventCalendarReturnObject>
{
    /// <summary>
    /// Part of the key of the stored calendar rows and of the receipt's redemption text, so
    /// changing it would detach existing calendars from their players.
    /// </summary>
    public const string Promo = "advent";
    public const string AdPlacement = "advent-door";
    public const int Doors = 20;

    /// <summary>The day after the last door: the game's timer reads "Ends TODAY!" one day before it.</summary>
    public static readonly DateOnly SeasonEnd = PromotionClock.SeasonStart.AddDays(Doors);

    /// <summary>
    /// Every kind of request gets the full calendar and wallet back, so the client can redraw from
    /// any answer.
    /// </summary>
    public Task<AdventCalendarReturnObject> HandleAsync(FunctionCall call, PromoRequest request, CancellationToken cancellation)
    {
        var playerId = PromoRequests.PlayerOf(request, Promo);
        var kind = PromoRequests.KindOf(request);
        // Read once and used throughout, so a change to the operator file cannot mix two versions
        // of the settings within one request.
        var advent = settings.File.Current.advent;
        var start = advent.start ?? throw new ClientError(StatusCodes.Status409Conflict, "the advent calendar is not scheduled");
        var today = clock.Today;
        var date = PromotionClock.SeasonDate(start, today);
        // The day number of the scheduled start identifies the calendar, so moving the start gives
        // players a fresh one with its own rows.
        var cycle = (long)start.DayNumber;
        return database.WriteAsync(async sql =>
        {
            var now = clock.Now.ToUnixTimeMilliseconds();
            await PromoStore.CreateOnceAsync(sql, playerId, Promo, cycle, freeChests: false,
                () => PromoStore.Draw(Doors, PromoKinds.Elf, advent.elves, advent.prizes, DealRandom.Secure), now);
            var row = await PromoStore.LockAsync(sql, playerId, Promo, cycle) ?? throw new InvalidOperationException("the calendar row is missing");
            var slots = await PromoStore.SlotsAsync(sql, playerId, Promo, cycle);
            // Tested before the completion below, so a late claim never settles the season itself;
            // the next fetch or acknowledgement does. It also means that the row handed to
            // ClaimAsync was not completed earlier in this request.
            if (kind == PromoRequestKind.Claim && date >= SeasonEnd)
                throw new ClientError(StatusCodes.Status409Conflict, "the advent calendar is over");
            // The season's end is settled lazily, by the player's first fetch or acknowledgement
            // on or after SeasonEnd. A row with CompletedAt set is skipped, which keeps the end
            // reward from being paid again.
            if (row.CompletedAt is null && date >= SeasonEnd)
                await store.CompleteAsync(sql, playerId, Promo, cycle, EndReward(slots, advent), now);
            if (kind == PromoRequestKind.Claim)
                await ClaimAsync(sql, call, playerId, request.index!.Value, row, slots, date, today, advent, now);
            if (kind == PromoRequestKind.Acknowledge)
                await PromoStore.AcknowledgeAsync(sql, playerId, Promo, cycle, cycle);
            return await AnswerAsync(sql, playerId, cycle, date, advent);
        }, cancellation);
    }

    /// <summary>
    /// Opens one door. The checks on the door and calendar come before the first write and use the
    /// row and slots read by the caller in the same transaction.
    /// </summary>
    private async Task ClaimAsync(
        Sql sql, FunctionCall call, string playerId, int window, PromoCycleRow row, IReadOnlyList<PromoSlotRow> slots,
        DateOnly date, DateOnly today, AdventSettings advent, long now)
    {
        if (window is < 1 or > Doors)
            throw new ClientError(StatusCodes.Status404NotFound, "no such door");
        if (row.CompletedAt is not null)
            throw new ClientError(StatusCodes.Status409Conflict, "the advent calendar is over");
        // Doors count from 1 and the list from 0, so this relies on the slots being complete and
        // in door order.
        if (slots[window - 1].ClaimedAt is not null)
            throw new ClientError(StatusCodes.Status409Conflict, "that door is open already");
        // On 2019-12-05 day is 5: door 5 is free, door 3 needs an ad receipt and door 6 is
        // refused. A date before the season start gives 0 or less, which refuses all doors.
        var day = date.DayNumber - PromotionClock.SeasonStart.DayNumber + 1;
        if (window > day)
            throw new ClientError(StatusCodes.Status409Conflict, "that door is not open yet");
        // Takes the real day, not the season date, so a missed door also asks for cards played
        // today rather than on the door's own day.
        await PromoRequests.RequireCardsAsync(sql, playerId, today, advent.requiredToPlay);
        var missed = window < day;
        await store.OpenAsync(sql, playerId, Promo, row.Cycle, window, missed ? OpenedBy.Ad : OpenedBy.Today, now);
        // In the claim's transaction: a refused receipt undoes the opening and its payment.
        if (missed)
            await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, AdPlacement, $"{Promo}:{row.Cycle}:{window}");
        // The slots are read again because the list passed in predates this opening and would miss
        // an elf behind door 20. With 4 elves found before, a fifth here and 500 tokens per elf,
        // the reward is 2,500. Completing also closes any doors still missed.
        if (window == Doors)
            await store.CompleteAsync(sql, playerId, Promo, row.Cycle, EndReward(await PromoStore.SlotsAsync(sql, playerId, Promo, row.Cycle), advent), now);
    }

    /// <summary>
    /// Counts the elves found so far. A negative tokensPerElf counts as 0, and the product is taken
    /// in long so that it does not wrap at the int range.
    /// </summary>
    private static long EndReward(IReadOnlyList<PromoSlotRow> slots, AdventSettings advent) =>
        (long)PromoRequests.Found(slots, PromoKinds.Elf) * Math.Max(0, advent.tokensPerElf);

    /// <summary>
    /// Reads the row and slots afresh, so the answer includes whatever this request has just
    /// opened, completed or acknowledged.
    /// </summary>
    private static async Task<AdventCalendarReturnObject> AnswerAsync(Sql sql, string playerId, long cycle, DateOnly date, AdventSettings advent)
    {
        var row = await PromoStore.FindAsync(sql, playerId, Promo, cycle) ?? throw new InvalidOperationException("the calendar row is missing");
        var slots = await PromoStore.SlotsAsync(sql, playerId, Promo, cycle);
        var complete = row.CompletedAt is not null;
        // Once complete, the reward shown is the amount stored with the row, so a later change of
        // tokensPerElf does not alter it. Until then it is a running figure for the elves found so
        // far. Both are capped to fit the int on the wire.
        var state = new AdventCalendarState(
            currentElfCount: PromoRequests.Found(slots, PromoKinds.Elf),
            tokensEarned: PromoRequests.Earned(slots, PromoKinds.Token),
            hasBeenNotified: row.Notified != 0,
            moneyEarned: PromoRequests.Earned(slots, PromoKinds.Money),
            endDate: PromotionClock.Text(SeasonEnd),
            isPromoComplete: complete,
            promoCompleteReward: new rewardAmounts(0, (int)Math.Min(complete ? row.RewardTokens : EndReward(slots, advent), int.MaxValue)),
            days: [.. slots.Select(PromoRequests.Shown)],
            currentDate: PromotionClock.Text(date),
            doorsOpened: slots.Count(s => s.ClaimedAt is not null),
            startDate: PromotionClock.Text(PromotionClock.SeasonStart));
        return new AdventCalendarReturnObject(new AdventPromoState("quillory", state, playerId), await PromoRequests.WalletAsync(sql, playerId));
    }
}
