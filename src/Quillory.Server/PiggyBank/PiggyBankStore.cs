using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.PiggyBank;

/// <summary>
/// The tokens card claims put aside for the player. The bank is emptied only by a conditional update on its round,
/// in the transaction that pays it with the round as the ledger's idempotency key, so one filling pays once however
/// many collects (the bank popup's or the bank smash minigame's) arrive at once.
/// </summary>
internal sealed class PiggyBankStore(OperatorFolders folders, WalletStore wallets, ILogger<PiggyBankStore> logger)
{
    public const string FileName = "piggybank.json";

    /// <summary>The game shows no bank below this; the server pays none either.</summary>
    public const long MinimumCollect = 1000;

    public OperatorFile<PiggyBankSettings> File { get; } = new(Path.Combine(folders.Root, FileName), new PiggyBankSettings(), logger);

    public static async Task<long> TokensAsync(Sql sql, string playerId) =>
        await sql.SingleOrDefaultAsync<long?>("SELECT tokens FROM piggy_banks WHERE player_id = @playerId", new { playerId }) ?? 0;

    // A bank already above a lowered cap keeps what it holds rather than lose tokens to a claim.
    internal const string AccrueSql = """
        INSERT INTO piggy_banks (player_id, tokens) VALUES (@playerId, CASE WHEN @add > @cap THEN @cap ELSE @add END)
        ON CONFLICT (player_id) DO UPDATE SET tokens = CASE
            WHEN piggy_banks.tokens >= @cap THEN piggy_banks.tokens
            WHEN piggy_banks.tokens + @add > @cap THEN @cap
            ELSE piggy_banks.tokens + @add END
        """;

    /// <summary>Puts the share of a token prize into the bank, up to the cap, inside the claim's transaction.</summary>
    public async Task AccrueAsync(Sql sql, string playerId, long tokensWon)
    {
        var settings = File.Current.Sane();
        var add = (long)Math.Floor(Math.Max(0, tokensWon) * settings.share);
        if (add <= 0)
            return;
        await sql.ExecuteAsync(AccrueSql, new { playerId, add, cap = settings.cap });
    }

    /// <summary>
    /// Pays the stored bank and empties it, inside the caller's transaction; the balance after it. A bank below the
    /// minimum (an empty one after a collect that came first, too) pays nothing and is refused.
    /// </summary>
    public async Task<WalletBalance> CollectAsync(Sql sql, string playerId, string reason)
    {
        var bank = await sql.SingleOrDefaultAsync<BankRow>(
            "SELECT tokens AS Tokens, round AS Round FROM piggy_banks WHERE player_id = @playerId", new { playerId });
        if (bank is null || bank.Tokens < MinimumCollect)
            throw TooLittle();
        var emptied = await sql.ExecuteAsync(
            "UPDATE piggy_banks SET tokens = 0, round = round + 1 WHERE player_id = @playerId AND round = @round",
            new { playerId, round = bank.Round });
        // Another collect emptied this filling between the read and the update.
        if (emptied == 0)
            throw TooLittle();
        return (await wallets.ApplyAsync(sql, playerId, new WalletChange(bank.Tokens, 0, reason, $"piggy-bank:{bank.Round}"))).Balance;
    }

    /// <summary>Empties the bank without paying it.</summary>
    public static Task DeclineAsync(Sql sql, string playerId) =>
        sql.ExecuteAsync("UPDATE piggy_banks SET tokens = 0, round = round + 1 WHERE player_id = @playerId AND tokens > 0", new { playerId });

    private static ClientError TooLittle() =>
        new(StatusCodes.Status409Conflict, "the piggy bank holds less than 1,000 tokens");

    private sealed class BankRow
    {
        public long Tokens { get; set; }

        public long Round { get; set; }
    }
}
