/*
 * Carries out the operators' approvals and rejections of cash-out requests. Each decision runs in
 * one write transaction, in which CashoutStore changes the request and AuditLog records the
 * action. A payout above the configured amount takes two ApproveAsync calls: the first stores a
 * row in cashout_approvals and leaves the request pending, and the second, by another operator,
 * pays it. Money converts between minor units and decimal text.
 */
using Quillory.Server.Cashouts;
using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>What an approval did: paid the request, or recorded the first of the two approvals it needs.</summary>
internal sealed record ApprovalOutcome(CashoutRequest Request, bool Paid);

/// <summary>The first approval of a request above the second-approval amount.</summary>
internal sealed record FirstApproval
{
    public long CashoutId { get; init; }

    public string Operator { get; init; } = "";

    public string PayoutReference { get; init; } = "";

    public long CreatedAt { get; init; }
}

/// <summary>
/// The operators' decisions on cash-out requests, each with its audit row in the same transaction. A request paying
/// more than <see cref="ConsoleOptions.SecondApprovalAboveMinor"/> is paid only on the approval of a second operator.
/// </summary>
internal sealed class CashoutDesk(Database database, CashoutStore cashouts, AuditLog audit, QuilloryServerOptions options, TimeProvider clock)
{
    public Task<ApprovalOutcome> ApproveAsync(long id, string payoutReference, string byOperator, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var request = await CashoutStore.FindAsync(sql, id) ?? throw new ClientError(StatusCodes.Status404NotFound, "no such cash-out request");
            // A payout of exactly the limit needs one approval only. A request already decided
            // skips this branch and is refused by the conditional update in
            // CashoutStore.ApproveAsync.
            if (request.State == CashoutStates.Pending && request.PayoutMinor > options.OperatorConsole.SecondApprovalAboveMinor)
            {
                var first = await FirstApprovalAsync(sql, id);
                if (first is null)
                {
                    // A first approval does not pass through CashoutStore, so its text rule is
                    // applied here; keep the 200 in step with MaxOperatorTextLength there.
                    var reference = payoutReference.Trim();
                    if (reference.Length is 0 or > 200 || reference.Any(char.IsControl))
                        throw new ClientError(StatusCodes.Status400BadRequest, "the payout reference must be 1 to 200 printable characters");
                    var added = await sql.ExecuteAsync(
                        """
                        INSERT INTO cashout_approvals (cashout_id, operator, payout_reference, created_at) VALUES (@id, @byOperator, @reference, @now)
                        ON CONFLICT (cashout_id) DO NOTHING
                        """,
                        new { id, byOperator, reference, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
                    // No row was added because one for this request already existed, although the
                    // lookup above found none. Approving again then finds that row and can count
                    // as the second approval.
                    if (added == 0)
                        throw new ClientError(StatusCodes.Status409Conflict, "another operator approved it at the same moment; approve again to pay");
                    await audit.RecordAsync(sql, byOperator, "cashout.first-approval", Target(id), $"reference {reference}");
                    return new ApprovalOutcome(request, Paid: false);
                }
                if (first.Operator == byOperator)
                    throw new ClientError(StatusCodes.Status409Conflict, "a second, different operator must approve this request");
            }
            // The request keeps the reference given with this final approval; the one from a first
            // approval stays in cashout_approvals and in its audit row.
            var paid = await cashouts.ApproveAsync(sql, id, payoutReference, byOperator);
            await audit.RecordAsync(sql, byOperator, "cashout.paid", Target(id), $"reference {paid.PayoutReference}");
            return new ApprovalOutcome(paid, Paid: true);
        }, cancellation);

    public Task<CashoutRequest> RejectAsync(long id, string reason, string byOperator, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // The refund happens inside this call, in the same transaction. An earlier first
            // approval does not block a rejection, since only the pending state is tested.
            var rejected = await cashouts.RejectAsync(sql, id, reason, byOperator);
            await audit.RecordAsync(sql, byOperator, "cashout.rejected", Target(id),
                $"refunded {rejected.CoinsTaken} tokens and {Money.Format(rejected.MoneyTakenMinor)}: {rejected.Note}");
            return rejected;
        }, cancellation);

    /// <summary>The first approvals among these requests, by request id.</summary>
    public Task<IReadOnlyDictionary<long, FirstApproval>> FirstApprovalsAsync(IEnumerable<long> ids, CancellationToken cancellation)
    {
        // Copied once, because the ids are walked several times and only after the transaction has
        // begun.
        var list = ids.ToArray();
        return database.ReadAsync<IReadOnlyDictionary<long, FirstApproval>>(async sql =>
        {
            // Min and Max below throw on an empty array.
            if (list.Length == 0)
                return new Dictionary<long, FirstApproval>();
            // The range keeps the query to two parameters but can fetch too much: ids 3 and 9 also
            // bring in an approval for 5, which the filter below drops.
            var rows = await sql.ListAsync<FirstApproval>(
                $"""
                SELECT cashout_id AS CashoutId, operator AS Operator, payout_reference AS PayoutReference, created_at AS CreatedAt
                FROM cashout_approvals WHERE cashout_id BETWEEN @low AND @high
                """,
                new { low = list.Min(), high = list.Max() });
            return rows.Where(r => list.Contains(r.CashoutId)).ToDictionary(r => r.CashoutId);
        }, cancellation);
    }

    private static Task<FirstApproval?> FirstApprovalAsync(Sql sql, long id) =>
        sql.SingleOrDefaultAsync<FirstApproval>(
            "SELECT cashout_id AS CashoutId, operator AS Operator, payout_reference AS PayoutReference, created_at AS CreatedAt FROM cashout_approvals WHERE cashout_id = @id",
            new { id });

    /// <summary>
    /// AuditLog.ListAsync matches targets exactly, so a changed format would separate new rows from
    /// older ones.
    /// </summary>
    private static string Target(long id) => $"cashout:{id}";
}

/// <summary>Minor units shown as a decimal with two places, whatever the machine's culture.</summary>
internal static class Money
{
    /// <summary>
    /// Dividing by a decimal keeps the cents exact: 1234 gives "12.34" and -5 gives "-0.05".
    /// </summary>
    public static string Format(long minor) =>
        (minor / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"12.34", "-5", "0.5" as minor units; null when it is not such a number.</summary>
    public static long? ParseMinor(string? text)
    {
        // Only a leading sign and a decimal point are allowed, so "1,000", "1e3" and empty text
        // give null.
        if (!decimal.TryParse((text ?? "").Trim(), System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint,
                System.Globalization.CultureInfo.InvariantCulture, out var value))
            return null;
        var minor = value * 100m;
        // Fractions of a minor unit are refused, not rounded: "12.34" gives 1234, but "12.345"
        // gives 1234.5 and so null. The bound, which is itself accepted, is one billion whole
        // units either way.
        return minor == decimal.Truncate(minor) && Math.Abs(minor) <= 1_000_000_000_00m ? (long)minor : null;
    }
}
