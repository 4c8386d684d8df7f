using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillory.Server.Errors;

namespace Quillory.Server.OperatorConsole.Pages;

/// <summary>
/// What every console page shares: the logged-in operator, and running an action so that a refusal becomes a message
/// on the page instead of an error answer; after a form the page is shown again by a redirect, so a reload repeats nothing.
/// </summary>
internal abstract class ConsolePage : PageModel
{
    protected string Operator => User.Identity?.Name ?? throw new InvalidOperationException("the console page runs without an operator");

    protected async Task<IActionResult> ActAsync(Func<Task<string>> action, object? routeValues = null)
    {
        try
        {
            TempData["Notice"] = await action();
        }
        catch (ClientError refusal)
        {
            TempData["Problem"] = refusal.Message;
        }
        return RedirectToPage(routeValues);
    }

    public static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public static string Time(long? unixMs) => unixMs is { } ms ? Time(ms) : "";
}
