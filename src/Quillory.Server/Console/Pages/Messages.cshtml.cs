/*
 * Publishes messages to one player or to everyone, lists them by page, and withdraws them. Both
 * posts run inside ActAsync, so a ClientError becomes a message on the page, and both change the
 * message and record the audit entry within the same database write. MessageForm carries the raw
 * form fields, which OnPostPublishAsync turns into a MessageDraft for MessageStore.
 */
using Microsoft.AspNetCore.Mvc;
using Quillory.Server.Errors;
using Quillory.Server.Messages;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class MessagesModel(MessageStore messages, AuditLog audit, Database database, TimeProvider clock) : ConsolePage
{
    public const int PageSize = 50;

    [BindProperty(SupportsGet = true)]
    public long? Before { get; set; }

    public IReadOnlyList<PublishedMessage> Messages { get; private set; } = [];

    /// <summary>
    /// Taken once per request from the injected clock, in Unix milliseconds, so the whole page
    /// compares against the same moment.
    /// </summary>
    public long Now { get; private set; }

    public async Task OnGetAsync(CancellationToken cancellation)
    {
        Now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Messages = await messages.ListAsync(Before, PageSize, cancellation);
    }

    public Task<IActionResult> OnPostPublishAsync(MessageForm form, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            // The limit is 24 * 366 = 8784 hours, itself allowed. An empty field is null, which
            // matches neither bound and passes.
            if (form.Hours is < 0 or > 24 * 366)
                throw new ClientError(StatusCodes.Status400BadRequest, "a message is shown for at most a year");
            // A blank player means everyone. The button is left out only when both its text and
            // link are blank; with one filled in, the other is sent empty. Hours of 24 end the
            // message one day from now, while null or 0 leaves EndsAt null, so no end is set.
            var draft = new MessageDraft
            {
                PlayerId = string.IsNullOrWhiteSpace(form.Player) ? null : form.Player,
                Type = form.Type ?? "",
                Title = form.Title ?? "",
                Body = form.Body ?? "",
                ImageUrl = form.ImageUrl ?? "",
                Buttons = string.IsNullOrWhiteSpace(form.ButtonText) && string.IsNullOrWhiteSpace(form.ButtonLink)
                    ? []
                    : [new MessageButton { type = "primary", text = form.ButtonText ?? "", link = form.ButtonLink ?? "" }],
                EndsAt = form.Hours is { } hours and > 0 ? clock.GetUtcNow().AddHours(hours).ToUnixTimeMilliseconds() : null,
            };
            var id = await database.WriteAsync(async sql =>
            {
                // The audit entry needs the id that publishing returns, so this order is fixed.
                var id = await messages.PublishAsync(sql, draft, Operator);
                await audit.RecordAsync(sql, Operator, "message.publish", $"message:{id}", $"{draft.Type} to {draft.PlayerId ?? "everyone"}: {draft.Title}");
                return id;
            }, cancellation);
            return $"Message {id} is published.";
        });

    public Task<IActionResult> OnPostWithdrawAsync(long id, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            var withdrawn = await database.WriteAsync(async sql =>
            {
                // False means nothing was changed, so a repeated withdrawal adds no audit entry
                // and gets the other message.
                var changed = await messages.WithdrawAsync(sql, id, Operator);
                if (changed)
                    await audit.RecordAsync(sql, Operator, "message.withdraw", $"message:{id}", "");
                return changed;
            }, cancellation);
            // Before keeps the operator on the same page of the list; publishing passes no route
            // values and so returns to the newest position.
            return withdrawn ? $"Message {id} is withdrawn." : $"Message {id} was withdrawn already.";
        }, new { Before });
}

/// <summary>The publishing form: one optional button, and an optional number of hours to show it for.</summary>
internal sealed record MessageForm
{
    public string? Player { get; init; }

    public string? Type { get; init; }

    public string? Title { get; init; }

    public string? Body { get; init; }

    public string? ImageUrl { get; init; }

    public string? ButtonText { get; init; }

    public string? ButtonLink { get; init; }

    public int? Hours { get; init; }
}
