/*
 * Stores operator messages in the messages table and works out which of them a player gets. A
 * draft passes through Checked, which normalises it into a DraftRow or throws a ClientError, and
 * only then reaches InsertAsync. Withdrawing stamps the row instead of deleting it, so ListAsync
 * can still return it while ForPlayerAsync leaves it out. What a player has seen lives apart in
 * message_seen, one row per player, written by MarkSeenAsync and read back by ForPlayerAsync. The
 * overloads that take a Sql let a caller join its own transaction.
 */
using System.Text.Json;
using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Wire;

namespace Quillory.Server.Messages;

/// <summary>
/// Operator messages: published and withdrawn by the console, offered to players while active, and per player the
/// highest id shown, which only ever rises.
/// </summary>
internal sealed class MessageStore(Database database, TimeProvider clock)
{
    /// <summary>The most messages one answer carries: the newest active ones.</summary>
    public const int MaxOffered = 20;

    /// <summary>
    /// Also bounds the operator names kept in created_by and withdrawn_by, so changing it moves
    /// those limits too.
    /// </summary>
    private const int MaxTitleLength = 200;
    private const int MaxBodyLength = 4000;
    private const int MaxButtons = 5;
    private const int MaxButtonTextLength = 100;
    private const int MaxUrlLength = 2048;
    /// <summary>
    /// Matched exactly, case included. The refusal text in Checked spells out the same names, so
    /// the two must change together.
    /// </summary>
    private static readonly string[] Types = ["fullscreen", "toast", "inbox"];

    /// <summary>
    /// The aliases are the property names of PublishedMessage, which both listing queries read
    /// into; a column renamed here without its property would no longer reach it.
    /// </summary>
    private const string ListColumns = """
        id AS Id, player_id AS PlayerId, type AS Type, title AS Title, body AS Body, image_url AS ImageUrl, buttons AS Buttons,
        starts_at AS StartsAt, ends_at AS EndsAt, created_at AS CreatedAt, created_by AS CreatedBy,
        withdrawn_at AS WithdrawnAt, withdrawn_by AS WithdrawnBy
        """;

    /// <summary>Checks and stores a message; the answer is its id, higher than every earlier one.</summary>
    public Task<long> PublishAsync(MessageDraft draft, string publishedBy, CancellationToken cancellation)
    {
        // A bad draft throws straight from this call, not through the returned task, and before
        // any database work starts.
        var row = Checked(draft, publishedBy, Now());
        return database.WriteAsync(sql => InsertAsync(sql, row), cancellation);
    }

    /// <summary>The publication inside a transaction the caller holds.</summary>
    public Task<long> PublishAsync(Sql sql, MessageDraft draft, string publishedBy) => InsertAsync(sql, Checked(draft, publishedBy, Now()));

    /// <summary>
    /// The placeholders are the property names of DraftRow, so a rename there has to be repeated in
    /// this statement.
    /// </summary>
    private static Task<long> InsertAsync(Sql sql, DraftRow row) =>
        sql.SingleAsync<long>(
            """
            INSERT INTO messages (player_id, type, title, body, image_url, buttons, starts_at, ends_at, created_at, created_by)
            VALUES (@playerId, @type, @title, @body, @imageUrl, @buttons, @startsAt, @endsAt, @now, @by)
            RETURNING id
            """,
            row);

    /// <summary>Stops offering the message; false when it was withdrawn already, 404 when there is none.</summary>
    public Task<bool> WithdrawAsync(long id, string withdrawnBy, CancellationToken cancellation) =>
        database.WriteAsync(sql => WithdrawAsync(sql, id, withdrawnBy), cancellation);

    /// <summary>The withdrawal inside a transaction the caller holds.</summary>
    public async Task<bool> WithdrawAsync(Sql sql, long id, string withdrawnBy)
    {
        // Checked before the update, so a blank operator name is refused even when the message
        // does not exist.
        var by = Text(withdrawnBy, "the operator", MaxTitleLength, required: true);
        // The withdrawn_at condition keeps the first withdrawal's time and operator when the call
        // is repeated.
        var changed = await sql.ExecuteAsync(
            "UPDATE messages SET withdrawn_at = @now, withdrawn_by = @by WHERE id = @id AND withdrawn_at IS NULL",
            new { id, by, now = Now() });
        // No changed row means either withdrawn already or no such id; the lookup tells them
        // apart, and only the missing id is an error.
        if (changed == 0 && await sql.SingleOrDefaultAsync<long?>("SELECT id FROM messages WHERE id = @id", new { id }) is null)
            throw new ClientError(StatusCodes.Status404NotFound, "no such message");
        return changed == 1;
    }

    /// <summary>Newest first, withdrawn ones included; page on with the last id seen.</summary>
    public Task<IReadOnlyList<PublishedMessage>> ListAsync(long? beforeId, int limit, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.ListAsync<PublishedMessage>(
            $"SELECT {ListColumns} FROM messages WHERE id < @beforeId ORDER BY id DESC LIMIT @limit",
            new { beforeId = beforeId ?? long.MaxValue, limit = Math.Clamp(limit, 1, 200) }), cancellation);

    /// <summary>The newest active messages for the player, each list in ascending id order, and the highest id it was shown.</summary>
    public Task<UserMessage> ForPlayerAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
        {
            // Descending order makes the limit drop the oldest. The limit covers personal and
            // global messages together: of 25 active ones the 20 newest come back, however they
            // divide. A message is active from starts_at on, and no longer at ends_at itself.
            var rows = await sql.ListAsync<PublishedMessage>(
                $"""
                SELECT {ListColumns} FROM messages
                WHERE (player_id IS NULL OR player_id = @playerId)
                  AND withdrawn_at IS NULL AND starts_at <= @now AND (ends_at IS NULL OR ends_at > @now)
                ORDER BY id DESC
                LIMIT @limit
                """,
                new { playerId, now = Now(), limit = MaxOffered });
            // A player who has never marked a message has no row here, which is answered as 0.
            var seen = await sql.SingleOrDefaultAsync<long?>("SELECT last_seen_id FROM message_seen WHERE player_id = @playerId", new { playerId });
            var ascending = rows.Reverse().ToList();
            return new UserMessage
            {
                lastSeenMessageId = (int)(seen ?? 0),
                personal = ascending.Where(r => r.PlayerId is not null).Select(ToMessage).ToList(),
                global = ascending.Where(r => r.PlayerId is null).Select(ToMessage).ToList(),
            };
        }, cancellation);

    /// <summary>Raises the player's highest shown id to this message's; a lower id leaves it. 404 for a message not addressed to the player.</summary>
    public Task MarkSeenAsync(string playerId, long messageId, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // Withdrawal and dates are left out of this lookup on purpose of the result: a message
            // that ended while the player had it on screen can still be marked.
            var addressed = await sql.SingleOrDefaultAsync<long?>(
                "SELECT id FROM messages WHERE id = @messageId AND (player_id IS NULL OR player_id = @playerId)", new { messageId, playerId });
            if (addressed is null)
                throw new ClientError(StatusCodes.Status404NotFound, "no such message");
            // A single upsert keeps the higher id: with 12 stored, marking 9 leaves 12 and marking
            // 15 stores 15.
            return await sql.ExecuteAsync(
                """
                INSERT INTO message_seen (player_id, last_seen_id) VALUES (@playerId, @messageId)
                ON CONFLICT (player_id) DO UPDATE SET last_seen_id =
                    CASE WHEN excluded.last_seen_id > message_seen.last_seen_id THEN excluded.last_seen_id ELSE message_seen.last_seen_id END
                """,
                new { playerId, messageId });
        }, cancellation);

    /// <summary>
    /// The buttons column holds the JSON that Checked wrote with the same WireJson.Options, so a
    /// change to those options must still read rows already stored.
    /// </summary>
    private static Message ToMessage(PublishedMessage row) => new()
    {
        id = (int)row.Id,
        type = row.Type,
        title = row.Title,
        body = row.Body,
        imageURL = row.ImageUrl,
        buttons = JsonSerializer.Deserialize<List<MessageButton>>(row.Buttons, WireJson.Options) ?? [],
    };

    /// <summary>
    /// Gives the row to insert with each text trimmed. The caller passes now in, so the creation
    /// time and a defaulted start are the same instant.
    /// </summary>
    private static DraftRow Checked(MessageDraft draft, string publishedBy, long now)
    {
        if (!Types.Contains(draft.Type))
            throw new ClientError(StatusCodes.Status400BadRequest, "the type must be fullscreen, toast or inbox");
        if (draft.Buttons.Count > MaxButtons)
            throw new ClientError(StatusCodes.Status400BadRequest, $"a message has at most {MaxButtons} buttons");
        var buttons = draft.Buttons.Select(b => new MessageButton
        {
            type = Text(b.type, "a button's type", 32, required: false),
            text = Text(b.text, "a button's text", MaxButtonTextLength, required: false),
            link = HttpsUrl(b.link, "a button's link"),
        }).ToList();
        // A missing start means now, so the end is compared with a real time either way. An end
        // equal to the start is refused; a missing end leaves the message open-ended.
        var startsAt = draft.StartsAt ?? now;
        if (draft.EndsAt is { } end && end <= startsAt)
            throw new ClientError(StatusCodes.Status400BadRequest, "the end must come after the start");
        // A null player addresses everyone. A blank one is refused by the required check, so it
        // cannot turn a personal message into a global one.
        return new DraftRow(
            draft.PlayerId is null ? null : Text(draft.PlayerId, "the player", 128, required: true),
            draft.Type,
            Text(draft.Title, "the title", MaxTitleLength, required: false),
            Text(draft.Body, "the body", MaxBodyLength, required: false, freeText: true),
            HttpsUrl(draft.ImageUrl, "the image address"),
            JsonSerializer.Serialize(buttons, WireJson.Options),
            startsAt,
            draft.EndsAt,
            now,
            Text(publishedBy, "the operator", MaxTitleLength, required: true));
    }

    /// <summary>
    /// Null counts as empty, and the length is measured after trimming, so surrounding spaces do
    /// not use up the limit.
    /// </summary>
    private static string Text(string? text, string what, int maxLength, bool required, bool freeText = false)
    {
        var value = (text ?? "").Trim();
        // Free text may contain line feeds and tabs. A carriage return is still a control
        // character here, so a body with Windows line endings is refused.
        if ((required && value.Length == 0) || value.Length > maxLength || value.Any(c => char.IsControl(c) && !(freeText && c is '\n' or '\t')))
            throw new ClientError(StatusCodes.Status400BadRequest, $"{what} must be {(required ? 1 : 0)} to {maxLength} printable characters");
        return value;
    }

    /// <summary>Empty, or an absolute https address: the game opens links and loads pictures only over https.</summary>
    private static string HttpsUrl(string? url, string what)
    {
        var value = (url ?? "").Trim();
        if (value.Length == 0)
            return "";
        // Uri lowers the scheme, so an upper-case one passes too. An address carrying a user name
        // or password is refused.
        if (value.Length > MaxUrlLength || value.Any(char.IsControl) || !Uri.TryCreate(value, UriKind.Absolute, out var parsed)
            || parsed.Scheme != Uri.UriSchemeHttps || parsed.Host.Length == 0 || parsed.UserInfo.Length > 0)
            throw new ClientError(StatusCodes.Status400BadRequest, $"{what} must be an https address");
        return value;
    }

    /// <summary>
    /// Unix milliseconds in UTC, compared directly with starts_at and ends_at, so drafts must give
    /// their times in the same unit.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed record DraftRow(
        string? playerId, string type, string title, string body, string imageUrl, string buttons, long startsAt, long? endsAt, long now, string by);
}
