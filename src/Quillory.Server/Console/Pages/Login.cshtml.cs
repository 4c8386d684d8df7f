/*
 * Logs an operator in: OperatorAccounts checks the password, the console's cookie is issued, the
 * log-in is audited, and the browser is redirected. A failed check shows the form again with
 * status 401 and one message for both causes.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole.Pages;

internal sealed class LoginModel(OperatorAccounts operators, AuditLog audit, Database database) : PageModel
{
    [BindProperty]
    public string Name { get; set; } = "";

    [BindProperty]
    public string Password { get; set; } = "";

    public string? Problem { get; private set; }

    public async Task<IActionResult> OnPostAsync(string? returnUrl, CancellationToken cancellation)
    {
        var name = Name.Trim();
        if (!await operators.VerifyAsync(name, Password, cancellation))
        {
            Problem = "Wrong name or password.";
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        // This name claim is what ConsolePage.Operator and the cookie's validation read on later
        // requests.
        var principal = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], ConsoleRegistration.Scheme));
        await HttpContext.SignInAsync(ConsoleRegistration.Scheme, principal);
        await database.WriteAsync(async sql =>
        {
            await audit.RecordAsync(sql, name, "operator.login", $"operator:{name}", "");
            return 0;
        }, cancellation);
        // Only a local address under the console is followed: "/console/files" is, while "/other"
        // leads to the cash-outs.
        return LocalRedirect(Url.IsLocalUrl(returnUrl) && returnUrl!.StartsWith(ConsoleRegistration.PathBase + "/", StringComparison.Ordinal) ? returnUrl : "/console/cashouts");
    }
}
