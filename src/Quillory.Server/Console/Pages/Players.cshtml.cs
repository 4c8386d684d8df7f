/*
 * Serves the operators' page for one player: a GET looks the player up, and each POST adjusts the
 * balance, bans or unbans. The POST handlers turn form text into arguments and leave the rules and
 * the storage to PlayerDesk. Each hands ActAsync a function that returns the message for the
 * operator, with Id beside it.
 */
using Microsoft.AspNetCore.Mvc;
using Quillory.Server.Errors;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class PlayersModel(PlayerDesk players) : ConsolePage
{
    /// <summary>
    /// Bound properties are skipped on GET unless SupportsGet is set, and the lookup arrives as a
    /// GET.
    /// </summary>
    [BindProperty(SupportsGet = true)]
    public string? Id { get; set; }

    /// <summary>
    /// Null both before a search and when the search found nobody.
    /// </summary>
    public PlayerView? Player { get; private set; }

    /// <summary>A fresh key for the adjustment form, so submitting the same form twice changes the balance once.</summary>
    public string FormKey { get; } = Guid.NewGuid().ToString("N");

    public async Task OnGetAsync(CancellationToken cancellation)
    {
        Id = Id?.Trim();
        if (!string.IsNullOrEmpty(Id))
            Player = await players.FindAsync(Id, cancellation);
    }

    public Task<IActionResult> OnPostAdjustAsync(string? tokens, string? money, string? reason, string? key, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            // Blank counts as 0, so an operator may fill in only one of the two amounts. "-500"
            // takes 500 tokens; 2000000000000 parses but is over the limit and gets the same 400
            // as text.
            var coins = string.IsNullOrWhiteSpace(tokens) ? 0 : long.TryParse(tokens.Trim(), out var t) && Math.Abs(t) <= 1_000_000_000_000 ? t
                : throw new ClientError(StatusCodes.Status400BadRequest, "tokens must be a whole number");
            var minor = string.IsNullOrWhiteSpace(money) ? 0 : Money.ParseMinor(money)
                ?? throw new ClientError(StatusCodes.Status400BadRequest, "money must be an amount with at most two decimals");
            var result = await players.AdjustAsync(Id ?? "", coins, minor, reason ?? "", key ?? "", Operator, cancellation);
            // Applied is false when this form's key was used before.
            return result.Applied
                ? $"Balance is now {result.Balance.Coins:N0} tokens and {Money.Format(result.Balance.MoneyMinor)}."
                : "That adjustment was made already.";
        }, new { Id });

    public Task<IActionResult> OnPostBanAsync(string? reason, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            await players.BanAsync(Id ?? "", reason ?? "", Operator, cancellation);
            return $"{Id} is banned and logged out.";
        }, new { Id });

    public Task<IActionResult> OnPostUnbanAsync(string? reason, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            await players.UnbanAsync(Id ?? "", reason ?? "", Operator, cancellation);
            return $"{Id} is no longer banned.";
        }, new { Id });
}
