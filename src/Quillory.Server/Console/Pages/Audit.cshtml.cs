/*
 * Lists audit entries by target, by who acted, or both, at most 100 at a time. The filters and the
 * paging position come from the query string, and AuditLog runs the query.
 */
namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class AuditModel(AuditLog audit) : ConsolePage
{
    public const int PageSize = 100;

    [Microsoft.AspNetCore.Mvc.BindProperty(SupportsGet = true)]
    public string? Target { get; set; }

    [Microsoft.AspNetCore.Mvc.BindProperty(SupportsGet = true)]
    public string? By { get; set; }

    [Microsoft.AspNetCore.Mvc.BindProperty(SupportsGet = true)]
    public long? Before { get; set; }

    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken cancellation)
    {
        // A blank filter becomes null, so ListAsync never receives empty text.
        Target = string.IsNullOrWhiteSpace(Target) ? null : Target.Trim();
        By = string.IsNullOrWhiteSpace(By) ? null : By.Trim();
        Entries = await audit.ListAsync(Target, By, Before, PageSize, cancellation);
    }
}
