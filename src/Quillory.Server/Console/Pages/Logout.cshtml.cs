/*
 * Ends the console session, but only on a post, which removes the cookie; a GET merely redirects
 * to the cash-outs.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class LogoutModel : ConsolePage
{
    public IActionResult OnGet() => Redirect("/console/cashouts");

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(ConsoleRegistration.Scheme);
        return Redirect("/console/login");
    }
}
