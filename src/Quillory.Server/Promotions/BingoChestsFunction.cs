using System.Globalization;
using Quillory.Server.AdNetwork;
using Quillory.Server.Cards;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Storage;

namespace Quillory.Server.Promotions;

/// <summary>
/// Bingo chests: nine chests per nine-day cycle, cycles following on from the configured start, drawn at the player's
/// first fetch of the cycle. In daily mode chest n is the cycle's day n: today's opens for free, a missed one against
/// a rewarded-ad receipt, a later one never. In free-chest mode any chest opens free once 22 hours have passed since
/// the player's last free chest (the server's own record), else against a receipt when the operators allow it. Every
/// claim needs the day's cards first. All chests open, chest 9 in daily mode, or the cycle's end completes it and pays
/// the highest reward tier reached, once.
/// </summary>
internal sealed class BingoChestsFunction(PromotionSettings settings, PromotionClock clock, Database database, PromoStore store, AdReceiptStore receipts)
    : IFunctionHandler<PromoRequest, BingoChestsReturnObject>
{
    public const string Promo = "bingochests";
    public const string AdPlacement = "bingo-chest";
    public const int Chests = 9;
    public const int CycleDays = 9;
    public static readonly TimeSpan FreeChestEvery = TimeSpan.FromHours(22);

    public Task<BingoChestsReturnObject> HandleAsync(FunctionCall call, PromoRequest request, CancellationToken cancellation)
    {
        var playerId = PromoRequests.PlayerOf(request, Promo);
        var kind = PromoRequests.KindOf(request);
        var bingo = settings.File.Current.bingochests;
        var today = clock.Today;
        var cycle = CurrentCycle(bingo, today);
        return database.WriteAsync(async sql =>
        {
            var now = clock.Now;
            var nowMs = now.ToUnixTimeMilliseconds();
            await PromoStore.CreateOnceAsync(sql, playerId, Promo, cycle.DayNumber, bingo.freeChests,
                () => PromoStore.Draw(Chests, PromoKinds.Item, bingo.items, bingo.prizes, DealRandom.Secure), nowMs);
            var row = await PromoStore.LockAsync(sql, playerId, Promo, cycle.DayNumber) ?? throw new InvalidOperationException("the cycle row is missing");
            // Cycles whose days ran out are complete, and pay what they reached.
            foreach (var ended in await PromoStore.UnfinishedBeforeAsync(sql, playerId, Promo, cycle.DayNumber))
                await store.CompleteAsync(sql, playerId, Promo, ended, EndReward(await PromoStore.SlotsAsync(sql, playerId, Promo, ended), bingo), nowMs);
            if (kind == PromoRequestKind.Claim)
                await ClaimAsync(sql, call, playerId, request.index!.Value, row, cycle, today, now, bingo);
            if (kind == PromoRequestKind.Acknowledge)
                await PromoStore.AcknowledgeAsync(sql, playerId, Promo, cycle.DayNumber, cycle.DayNumber - CycleDays);
            return await AnswerAsync(sql, playerId, cycle, today, now, bingo);
        }, cancellation);
    }

    /// <summary>The first day of the cycle under way; before the configured start there is none.</summary>
    public static DateOnly CurrentCycle(BingoSettings bingo, DateOnly today)
    {
        if (bingo.start is not { } start || today < start)
            throw new ClientError(StatusCodes.Status409Conflict, "the bingo chests have not started");
        return start.AddDays((today.DayNumber - start.DayNumber) / CycleDays * CycleDays);
    }

    private async Task ClaimAsync(
        Sql sql, FunctionCall call, string playerId, int chest, PromoCycleRow row, DateOnly cycle, DateOnly today, DateTimeOffset now, BingoSettings bingo)
    {
        if (chest is < 1 or > Chests)
            throw new ClientError(StatusCodes.Status404NotFound, "no such chest");
        if (row.CompletedAt is not null)
            throw new ClientError(StatusCodes.Status409Conflict, "the cycle is over");
        var slots = await PromoStore.SlotsAsync(sql, playerId, Promo, row.Cycle);
        if (slots[chest - 1].ClaimedAt is not null)
            throw new ClientError(StatusCodes.Status409Conflict, "that chest is open already");
        var freeMode = row.FreeChests != 0;
        string openedBy;
        if (freeMode)
        {
            openedBy = await FreeChestDueAsync(sql, playerId, now) ? OpenedBy.Free
                : bingo.chestsWithAds ? OpenedBy.Ad
                : throw new ClientError(StatusCodes.Status409Conflict, "no free chest yet");
        }
        else
        {
            var day = today.DayNumber - cycle.DayNumber + 1;
            if (chest > day)
                throw new ClientError(StatusCodes.Status409Conflict, "that chest is not open yet");
            openedBy = chest == day ? OpenedBy.Today : OpenedBy.Ad;
        }
        await PromoRequests.RequireCardsAsync(sql, playerId, today, bingo.requiredToPlay);
        var nowMs = now.ToUnixTimeMilliseconds();
        await store.OpenAsync(sql, playerId, Promo, row.Cycle, chest, openedBy, nowMs);
        // In the claim's transaction: a refused receipt undoes the opening and its payment.
        if (openedBy == OpenedBy.Ad)
            await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, AdPlacement, $"{Promo}:{row.Cycle}:{chest}");
        slots = await PromoStore.SlotsAsync(sql, playerId, Promo, row.Cycle);
        if (slots.All(s => s.ClaimedAt is not null) || (!freeMode && chest == Chests))
            await store.CompleteAsync(sql, playerId, Promo, row.Cycle, EndReward(slots, bingo), nowMs);
    }

    private static async Task<bool> FreeChestDueAsync(Sql sql, string playerId, DateTimeOffset now) =>
        await PromoStore.LastOpenedAsync(sql, playerId, Promo, OpenedBy.Free) is not { } last
        || now >= DateTimeOffset.FromUnixTimeMilliseconds(last) + FreeChestEvery;

    /// <summary>The highest tier whose item count was reached.</summary>
    private static long EndReward(IReadOnlyList<PromoSlotRow> slots, BingoSettings bingo)
    {
        var items = PromoRequests.Found(slots, PromoKinds.Item);
        return bingo.rewards.Where(t => t.num > 0 && t.num <= items).Select(t => (long)Math.Max(0, t.winAmount)).DefaultIfEmpty(0).Max();
    }

    private static async Task<BingoChestsReturnObject> AnswerAsync(Sql sql, string playerId, DateOnly cycle, DateOnly today, DateTimeOffset now, BingoSettings bingo)
    {
        var current = await PromoStore.FindAsync(sql, playerId, Promo, cycle.DayNumber) ?? throw new InvalidOperationException("the cycle row is missing");
        var previousStart = cycle.AddDays(-CycleDays);
        var previous = await PromoStore.FindAsync(sql, playerId, Promo, previousStart.DayNumber);
        var lastFree = await PromoStore.LastOpenedAsync(sql, playerId, Promo, OpenedBy.Free);
        var freeDue = lastFree is null || now >= DateTimeOffset.FromUnixTimeMilliseconds(lastFree.Value) + FreeChestEvery;
        var lastText = lastFree is null
            ? ""
            : DateTimeOffset.FromUnixTimeMilliseconds(lastFree.Value).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var freeMode = current.FreeChests != 0;
        var currentState = await StateAsync(sql, playerId, current, cycle, today, bingo, freeMode && freeDue, lastText);
        var previousState = previous is null
            ? Unplayed(previousStart, today, lastText)
            : await StateAsync(sql, playerId, previous, previousStart, today, bingo, canOpenFree: false, lastText);
        return new BingoChestsReturnObject(
            new BingoChestPromoState("quillory", new BingoChestCyclesContainer(currentState, previousState, freeMode), playerId),
            await PromoRequests.WalletAsync(sql, playerId));
    }

    private static async Task<BingoChestCalendarState> StateAsync(
        Sql sql, string playerId, PromoCycleRow row, DateOnly start, DateOnly today, BingoSettings bingo, bool canOpenFree, string lastText)
    {
        var slots = await PromoStore.SlotsAsync(sql, playerId, Promo, row.Cycle);
        var complete = row.CompletedAt is not null;
        return new BingoChestCalendarState(
            currentItemCount: PromoRequests.Found(slots, PromoKinds.Item),
            tokensEarned: PromoRequests.Earned(slots, PromoKinds.Token),
            hasBeenNotified: row.Notified != 0,
            moneyEarned: PromoRequests.Earned(slots, PromoKinds.Money),
            canOpenFreeChest: canOpenFree && !complete,
            isPromoComplete: complete,
            promoCompleteReward: new rewardAmounts(0, (int)Math.Min(complete ? row.RewardTokens : EndReward(slots, bingo), int.MaxValue)),
            days: [.. slots.Select(PromoRequests.Shown)],
            currentDate: PromotionClock.Text(today),
            doorsOpened: slots.Count(s => s.ClaimedAt is not null),
            cycleStartDate: PromotionClock.Text(start),
            cycleEndDate: PromotionClock.Text(start.AddDays(CycleDays - 1)),
            canOpenChestsWithRV: row.FreeChests == 0 || bingo.chestsWithAds,
            lastDateAndTimeClaimed: lastText);
    }

    /// <summary>A cycle the player never fetched: nothing was drawn, found or owed.</summary>
    private static BingoChestCalendarState Unplayed(DateOnly start, DateOnly today, string lastText) => new(
        0, 0, false, 0, false, false, new rewardAmounts(0, 0), [], PromotionClock.Text(today), 0,
        PromotionClock.Text(start), PromotionClock.Text(start.AddDays(CycleDays - 1)), false, lastText);
}

/// <summary>
/// Takes the player's current cycle back to daily mode, for a client configured for it. Opened chests stay open and
/// paid, and nothing is drawn again, so deleting can neither reopen a chest nor pay twice.
/// </summary>
internal sealed class BingoChestsDeleteStateFunction(PromotionSettings settings, PromotionClock clock, Database database)
    : IFunctionHandler<PromoRequest, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, PromoRequest request, CancellationToken cancellation)
    {
        var playerId = PromoRequests.PlayerOf(request, BingoChestsFunction.Promo);
        var bingo = settings.File.Current.bingochests;
        var cycle = (long)BingoChestsFunction.CurrentCycle(bingo, clock.Today).DayNumber;
        await database.WriteAsync(async sql =>
        {
            // A cycle not fetched yet starts in daily mode, so the next fetch does not ask for another deletion.
            await PromoStore.CreateOnceAsync(sql, playerId, BingoChestsFunction.Promo, cycle, freeChests: false,
                () => PromoStore.Draw(BingoChestsFunction.Chests, PromoKinds.Item, bingo.items, bingo.prizes, DealRandom.Secure),
                clock.Now.ToUnixTimeMilliseconds());
            return await sql.ExecuteAsync(
                "UPDATE promo_cycles SET free_chests = 0 WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle",
                new { playerId, promo = BingoChestsFunction.Promo, cycle });
        }, cancellation);
        return EmptyAnswer.Instance;
    }
}
