using System.Text.RegularExpressions;
using Quillory.Server.Errors;
using Quillory.Server.Social;

namespace Quillory.Server.Cashouts;

/// <summary>
/// The address a payout goes to: a plain dot-atom local part and a domain name. The length is capped before the
/// pattern runs, and the matcher never backtracks, so its time follows the length: no timeout that a busy machine
/// could turn into a refusal of a good address.
/// </summary>
internal static partial class CashoutEmail
{
    private const int MaxLocalLength = 64;

    public static string Require(string? email)
    {
        var trimmed = (email ?? "").Trim();
        var at = trimmed.IndexOf('@');
        var valid = trimmed.Length <= SignUpRules.MaxEmailLength && at is > 0 and <= MaxLocalLength && Pattern().IsMatch(trimmed);
        return valid ? trimmed : throw new ClientError(StatusCodes.Status400BadRequest, "email is not a valid e-mail address");
    }

    [GeneratedRegex(
        @"^[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?\.)+[A-Za-z]{2,24}$",
        RegexOptions.CultureInvariant | RegexOptions.NonBacktracking)]
    private static partial Regex Pattern();
}
