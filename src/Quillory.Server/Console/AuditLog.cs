using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>One operator action as recorded.</summary>
internal sealed record AuditEntry
{
    public long Id { get; init; }

    public string Operator { get; init; } = "";

    public string Action { get; init; } = "";

    /// <summary>What was acted on: "cashout:12", "player:abc", "message:3", "file:gamesettings.json", "operator:olga".</summary>
    public string Target { get; init; } = "";

    public string Detail { get; init; } = "";

    public long CreatedAt { get; init; }
}

/// <summary>
/// Every console action leaves a row here, written in the action's own transaction, so an action and its record
/// commit together or not at all.
/// </summary>
internal sealed class AuditLog(Database database, TimeProvider clock)
{
    private const int MaxDetailLength = 1000;

    public Task RecordAsync(Sql sql, string byOperator, string action, string target, string detail) =>
        sql.ExecuteAsync(
            "INSERT INTO audit_log (operator, action, target, detail, created_at) VALUES (@byOperator, @action, @target, @detail, @now)",
            new { byOperator, action, target, detail = detail.Length > MaxDetailLength ? detail[..MaxDetailLength] : detail, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });

    /// <summary>Newest first, optionally for one target (exact) or one operator; page on below an id.</summary>
    public Task<IReadOnlyList<AuditEntry>> ListAsync(string? target, string? byOperator, long? beforeId, int limit, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.ListAsync<AuditEntry>(
            """
            SELECT id AS Id, operator AS Operator, action AS Action, target AS Target, detail AS Detail, created_at AS CreatedAt
            FROM audit_log
            WHERE (CAST(@target AS TEXT) IS NULL OR target = @target)
              AND (CAST(@byOperator AS TEXT) IS NULL OR operator = @byOperator)
              AND id < @beforeId
            ORDER BY id DESC
            LIMIT @limit
            """,
            new { target, byOperator, beforeId = beforeId ?? long.MaxValue, limit = Math.Clamp(limit, 1, 200) }), cancellation);
}
