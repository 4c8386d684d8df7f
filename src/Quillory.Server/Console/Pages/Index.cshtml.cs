/*
 * Sends an operator from the console's start page to the cash-outs.
 */
using Microsoft.AspNetCore.Mvc;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class IndexModel : ConsolePage
{
    public IActionResult OnGet() => Redirect("/console/cashouts");
}
