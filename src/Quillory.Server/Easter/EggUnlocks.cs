using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Easter;

/// <summary>One request to pass a stack's continue gate.</summary>
/// <param name="AdReceipt">A rewarded ad's receipt the call carries; without one the gate costs tokens.</param>
internal sealed record EggUnlock(string PlayerId, long AccountId, string Stack, int Day, string? AdReceipt, string Placement, string Reason, long Now);

internal static class EggUnlocks
{
    /// <summary>
    /// Opens the gate that stands before the player's next card today, inside the caller's transaction with the
    /// player's lock held: the receipt is redeemed, or <c>buyCardsCost</c> tokens are taken with a ledger row keyed by
    /// the gate, so a repeat takes nothing twice. Refused when no gate is closed.
    /// </summary>
    public static async Task OpenAsync(Sql sql, WalletStore wallets, AdReceiptStore receipts, EggUnlock unlock, EasterSettings settings)
    {
        var played = await EggStacks.PlayedAsync(sql, unlock.PlayerId, unlock.Stack, unlock.Day);
        if (!ContinueGate.Closes(played, settings))
            throw new ClientError(StatusCodes.Status409Conflict, "no cards are waiting to be unlocked");
        if (await EggStacks.IsUnlockedAsync(sql, unlock.PlayerId, unlock.Stack, unlock.Day, played))
            return;
        var key = $"{unlock.Stack}:unlock:{unlock.Day}:{played}";
        if (!string.IsNullOrEmpty(unlock.AdReceipt))
        {
            await receipts.RedeemAsync(sql, unlock.AccountId, unlock.AdReceipt, unlock.Placement, key);
            await EggStacks.RecordUnlockAsync(sql, unlock.PlayerId, unlock.Stack, unlock.Day, played, "ad", unlock.Now);
            return;
        }
        var cost = Math.Max(0, settings.buyCardsCost);
        await wallets.ApplyAsync(sql, unlock.PlayerId, new WalletChange(-cost, 0, unlock.Reason, key));
        await EggStacks.RecordUnlockAsync(sql, unlock.PlayerId, unlock.Stack, unlock.Day, played, "tokens", unlock.Now);
    }
}
