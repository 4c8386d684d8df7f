using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Cashouts;

/// <summary>
/// Cash-out requests and their only moves: pending → paid, or pending → rejected with the taken amount refunded.
/// Each move is one conditional update of a pending row, so of two operators deciding at once exactly one wins, and
/// the refund rides in the rejection's transaction with a ledger key of its own, so it happens once.
/// </summary>
internal sealed class CashoutStore(Database database, WalletStore wallets, TimeProvider clock)
{
    /// <summary>The least money balance that can be cashed out, in minor units.</summary>
    public const long MinimumMoneyMinor = 1000;

    /// <summary>Tokens taken by one token cash-out, and what it pays in minor units.</summary>
    public const long TokensPerExchange = 5_000_000;
    public const long TokenExchangePayoutMinor = 500;

    private const int MaxOperatorTextLength = 200;
    private const int MaxPageSize = 200;

    private const string Columns = """
        id AS Id, player_id AS PlayerId, kind AS Kind, payout_minor AS PayoutMinor, currency AS Currency,
        coins_taken AS CoinsTaken, money_taken_minor AS MoneyTakenMinor, email AS Email, state AS State,
        payout_reference AS PayoutReference, note AS Note, created_at AS CreatedAt, decided_at AS DecidedAt, decided_by AS DecidedBy
        """;

    /// <summary>
    /// Takes what the kind asks for from the player's wallet and files a pending request for it, in one transaction:
    /// the whole money balance from <see cref="MinimumMoneyMinor"/>, or exactly <see cref="TokensPerExchange"/> tokens.
    /// </summary>
    public Task<CashoutRequest> ClaimAsync(string playerId, string kind, string email, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // Holding the wallet row makes a concurrent claim of the same player wait, then see this one's request.
            await sql.ExecuteAsync("UPDATE wallets SET coins = coins WHERE player_id = @playerId", new { playerId });
            var pending = await sql.SingleOrDefaultAsync<long?>(
                "SELECT id FROM cashout_requests WHERE player_id = @playerId AND state = 'pending'", new { playerId });
            if (pending is not null)
                throw new ClientError(StatusCodes.Status409Conflict, "a cash-out request is already pending");
            var currency = await sql.SingleOrDefaultAsync<string>(
                "SELECT currency FROM card_states WHERE player_id = @playerId", new { playerId });
            if (string.IsNullOrEmpty(currency))
                throw new ClientError(StatusCodes.Status409Conflict, "no currency chosen yet");
            var balance = await WalletStore.BalanceAsync(sql, playerId);
            var (coins, money, payout) = kind switch
            {
                CashoutKinds.Money when balance.MoneyMinor >= MinimumMoneyMinor => (0L, balance.MoneyMinor, balance.MoneyMinor),
                CashoutKinds.Money => throw new ClientError(StatusCodes.Status409Conflict, "the money balance is below the cash-out minimum"),
                CashoutKinds.Tokens when balance.Coins >= TokensPerExchange => (TokensPerExchange, 0L, TokenExchangePayoutMinor),
                CashoutKinds.Tokens => throw new ClientError(StatusCodes.Status409Conflict, "not enough tokens for a cash-out"),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown cash-out kind"),
            };
            var id = await sql.SingleAsync<long>(
                """
                INSERT INTO cashout_requests (player_id, kind, payout_minor, currency, coins_taken, money_taken_minor, email, state, created_at)
                VALUES (@playerId, @kind, @payout, @currency, @coins, @money, @email, 'pending', @now)
                RETURNING id
                """,
                new { playerId, kind, payout, currency, coins, money, email, now = Now() });
            // A change that landed since the balance was read cannot make this go below zero: the update is conditional.
            await wallets.ApplyAsync(sql, playerId, new WalletChange(-coins, -money, "cash-out", $"cashout:{id}"));
            return await ReadAsync(sql, id);
        }, cancellation);

    /// <summary>Marks a pending request paid; 409 when it was decided already, 404 when there is none.</summary>
    public Task<CashoutRequest> ApproveAsync(long id, string payoutReference, string decidedBy, CancellationToken cancellation) =>
        database.WriteAsync(sql => ApproveAsync(sql, id, payoutReference, decidedBy), cancellation);

    /// <summary>The approval inside a transaction the caller holds, so its own record of it commits with it.</summary>
    public async Task<CashoutRequest> ApproveAsync(Sql sql, long id, string payoutReference, string decidedBy)
    {
        var reference = OperatorText(payoutReference, "the payout reference");
        var by = OperatorText(decidedBy, "the operator");
        var paid = await sql.SingleOrDefaultAsync<CashoutRequest>(
            $"""
            UPDATE cashout_requests SET state = 'paid', payout_reference = @reference, decided_at = @now, decided_by = @by
            WHERE id = @id AND state = 'pending'
            RETURNING {Columns}
            """,
            new { id, reference, by, now = Now() });
        return paid ?? throw await NotPendingAsync(sql, id);
    }

    /// <summary>Rejects a pending request and gives back what it took, once; 409 when it was decided already.</summary>
    public Task<CashoutRequest> RejectAsync(long id, string note, string decidedBy, CancellationToken cancellation) =>
        database.WriteAsync(sql => RejectAsync(sql, id, note, decidedBy), cancellation);

    /// <summary>The rejection and its refund inside a transaction the caller holds.</summary>
    public async Task<CashoutRequest> RejectAsync(Sql sql, long id, string note, string decidedBy)
    {
        var reason = OperatorText(note, "the reason");
        var by = OperatorText(decidedBy, "the operator");
        var rejected = await sql.SingleOrDefaultAsync<CashoutRequest>(
            $"""
            UPDATE cashout_requests SET state = 'rejected', note = @reason, decided_at = @now, decided_by = @by
            WHERE id = @id AND state = 'pending'
            RETURNING {Columns}
            """,
            new { id, reason, by, now = Now() }) ?? throw await NotPendingAsync(sql, id);
        await wallets.ApplyAsync(sql, rejected.PlayerId,
            new WalletChange(rejected.CoinsTaken, rejected.MoneyTakenMinor, "cash-out refund", $"cashout-refund:{id}"));
        return rejected;
    }

    /// <summary>The request as the caller's transaction sees it.</summary>
    public static Task<CashoutRequest?> FindAsync(Sql sql, long id) =>
        sql.SingleOrDefaultAsync<CashoutRequest>($"SELECT {Columns} FROM cashout_requests WHERE id = @id", new { id });

    public Task<CashoutRequest?> FindAsync(long id, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleOrDefaultAsync<CashoutRequest>($"SELECT {Columns} FROM cashout_requests WHERE id = @id", new { id }), cancellation);

    /// <summary>Newest first; page on with <see cref="CashoutQuery.BeforeId"/> set to the last id seen.</summary>
    public Task<IReadOnlyList<CashoutRequest>> ListAsync(CashoutQuery query, CancellationToken cancellation)
    {
        var args = new
        {
            state = query.State,
            playerId = query.PlayerId,
            beforeId = query.BeforeId ?? long.MaxValue,
            limit = Math.Clamp(query.Limit, 1, MaxPageSize),
        };
        return database.ReadAsync(sql => sql.ListAsync<CashoutRequest>(
            $"""
            SELECT {Columns} FROM cashout_requests
            WHERE (CAST(@state AS TEXT) IS NULL OR state = @state)
              AND (CAST(@playerId AS TEXT) IS NULL OR player_id = @playerId)
              AND id < @beforeId
            ORDER BY id DESC
            LIMIT @limit
            """,
            args), cancellation);
    }

    public Task<long> CountAsync(string? state, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM cashout_requests WHERE CAST(@state AS TEXT) IS NULL OR state = @state", new { state }), cancellation);

    private static async Task<CashoutRequest> ReadAsync(Sql sql, long id) =>
        await sql.SingleAsync<CashoutRequest>($"SELECT {Columns} FROM cashout_requests WHERE id = @id", new { id });

    private static async Task<ClientError> NotPendingAsync(Sql sql, long id)
    {
        var state = await sql.SingleOrDefaultAsync<string>("SELECT state FROM cashout_requests WHERE id = @id", new { id });
        return state is null
            ? new ClientError(StatusCodes.Status404NotFound, "no such cash-out request")
            : new ClientError(StatusCodes.Status409Conflict, $"the cash-out request is already {state}");
    }

    private static string OperatorText(string? text, string what)
    {
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length is 0 or > MaxOperatorTextLength || trimmed.Any(char.IsControl))
            throw new ClientError(StatusCodes.Status400BadRequest, $"{what} must be 1 to {MaxOperatorTextLength} printable characters");
        return trimmed;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
