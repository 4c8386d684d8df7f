/*
 * Shows cash-out requests filtered by state and player, and takes an operator's approval or
 * rejection. A GET reads the list, the first approvals and the counts per state; a post hands the
 * decision to CashoutDesk inside ActAsync, which turns a ClientError into a message and redirects
 * back to the GET. The desk decides whether an approval pays, and this page only words the
 * outcome.
 */
using Microsoft.AspNetCore.Mvc;
using Quillory.Server.Cashouts;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class CashoutsModel(CashoutStore cashouts, CashoutDesk desk, QuilloryServerOptions options) : ConsolePage
{
    public const int PageSize = 50;

    /// <summary>
    /// Without a State in the query string this default stands, so the page opens on the pending
    /// requests.
    /// </summary>
    [BindProperty(SupportsGet = true)]
    public string? State { get; set; } = CashoutStates.Pending;

    [BindProperty(SupportsGet = true)]
    public string? Player { get; set; }

    [BindProperty(SupportsGet = true)]
    public long? Before { get; set; }

    public IReadOnlyList<CashoutRequest> Requests { get; private set; } = [];

    public IReadOnlyDictionary<long, FirstApproval> FirstApprovals { get; private set; } = new Dictionary<long, FirstApproval>();

    public IReadOnlyDictionary<string, long> Counts { get; private set; } = new Dictionary<string, long>();

    public long SecondApprovalAboveMinor => options.OperatorConsole.SecondApprovalAboveMinor;

    public async Task OnGetAsync(CancellationToken cancellation)
    {
        // Only the three known states reach the query. Another value, such as "foo", is passed on
        // as null, and State becomes empty so the page does not show a filter that was not
        // applied.
        var state = State is CashoutStates.Pending or CashoutStates.Paid or CashoutStates.Rejected ? State : null;
        State = state ?? "";
        Requests = await cashouts.ListAsync(new CashoutQuery
        {
            State = state,
            PlayerId = string.IsNullOrWhiteSpace(Player) ? null : Player.Trim(),
            BeforeId = Before,
            Limit = PageSize,
        }, cancellation);
        // First approvals are looked up just for the pending requests among those listed.
        FirstApprovals = await desk.FirstApprovalsAsync(Requests.Where(r => r.State == CashoutStates.Pending).Select(r => r.Id), cancellation);
        // The counts cover a whole state, whatever the player filter or paging position.
        var counts = new Dictionary<string, long>();
        foreach (var each in new[] { CashoutStates.Pending, CashoutStates.Paid, CashoutStates.Rejected })
            counts[each] = await cashouts.CountAsync(each, cancellation);
        Counts = counts;
    }

    public Task<IActionResult> OnPostApproveAsync(long id, string? reference, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            var outcome = await desk.ApproveAsync(id, reference ?? "", Operator, cancellation);
            return outcome.Paid
                ? $"Request {id} is paid ({reference})."
                : $"Request {id} has its first approval; a second operator must approve it to pay.";
        }, Filters());

    public Task<IActionResult> OnPostRejectAsync(long id, string? reason, CancellationToken cancellation) =>
        ActAsync(async () =>
        {
            var rejected = await desk.RejectAsync(id, reason ?? "", Operator, cancellation);
            return $"Request {id} is rejected; {Describe(rejected)} went back to {rejected.PlayerId}.";
        }, Filters());

    /// <summary>
    /// Token requests are described by the coins taken, other kinds by the money taken, held in
    /// minor units, with its currency.
    /// </summary>
    public static string Describe(CashoutRequest request) =>
        request.Kind == CashoutKinds.Tokens ? $"{request.CoinsTaken:N0} tokens" : $"{Money.Format(request.MoneyTakenMinor)} {request.Currency}";

    /// <summary>
    /// Bound on posts too, these values go into ActAsync's redirect, from which OnGetAsync rebuilds
    /// the list.
    /// </summary>
    private object Filters() => new { State, Player, Before };
}
