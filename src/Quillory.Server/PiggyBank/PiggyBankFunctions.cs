/*
 * Answers the two client calls about a player's bank: one reads the stored amount, the other ends
 * the current filling by paying or discarding it. Both handlers check the player id first and
 * leave the SQL to PiggyBankStore. A collect or decline and the totals it answers share one
 * database write, so the answer shows the wallet as that write leaves it. AddPiggyBank registers
 * the store and binds both handlers to their function names.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.PiggyBank;

/// <summary>The tokens in the player's bank, as stored.</summary>
internal sealed class PiggyBankValueFunction(Database database) : IFunctionHandler<PiggyBankRequest, PiggyBankValue>
{
    public async Task<PiggyBankValue> HandleAsync(FunctionCall call, PiggyBankRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var tokens = await database.ReadAsync(sql => PiggyBankStore.TokensAsync(sql, playerId), cancellation);
        // The store counts in long but the wire field is an int, so a larger bank is shown as
        // 2,147,483,647 instead of wrapping to a negative number.
        return new PiggyBankValue((int)Math.Min(tokens, int.MaxValue));
    }
}

/// <summary>"collect" pays the stored bank once and empties it; "decline" empties it. Either answers the totals.</summary>
internal sealed class CollectPiggyBankFunction(Database database, PiggyBankStore banks) : IFunctionHandler<BankCollectObject, WalletAndTotalCardsPlayed>
{
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, BankCollectObject request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        // Decided before the write starts, so an unknown or missing tokenProcess costs no database
        // work.
        var collect = request.tokenProcess switch
        {
            "collect" => true,
            "decline" => false,
            _ => throw new ClientError(StatusCodes.Status400BadRequest, "tokenProcess must be \"collect\" or \"decline\""),
        };
        return database.WriteAsync(async sql =>
        {
            var balance = collect
                ? await banks.CollectAsync(sql, playerId, "piggy bank")
                : await DeclinedAsync(sql, playerId);
            return WalletAndTotalCardsPlayed.From(balance, await GetWalletFunction.CardsPlayedAsync(sql, playerId));
        }, cancellation);
    }

    private static async Task<WalletBalance> DeclinedAsync(Sql sql, string playerId)
    {
        // Declining matches only a bank that holds tokens, so repeating it changes nothing and
        // still answers the current balance.
        await PiggyBankStore.DeclineAsync(sql, playerId);
        return await WalletStore.BalanceAsync(sql, playerId);
    }
}

internal static class PiggyBankRegistration
{
    public const string ValueFunctionName = "Quillory-live-getNewPiggyBankValue";
    public const string CollectFunctionName = "Quillory-live-CollectPiggyBankTokens";

    public static void AddPiggyBank(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PiggyBankStore>();
        builder.Services.AddFunction<PiggyBankRequest, PiggyBankValue, PiggyBankValueFunction>(ValueFunctionName);
        builder.Services.AddFunction<BankCollectObject, WalletAndTotalCardsPlayed, CollectPiggyBankFunction>(CollectFunctionName);
    }
}
