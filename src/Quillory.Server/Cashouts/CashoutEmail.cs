using System.Text.RegularExpressions;
using Quillory.Server.Errors;
using Quillory.Server.Social;

namespace Quillory.Server.Cashouts;

/// <summary>
/// The address a payout goes to: a plain dot-atom local part and a domain name. The length is capped before the
/// pattern runs, and the pattern has no nested repetition that could backtrack, with a timeout all the same.
/// </summary>
internal static partial class CashoutEmail
{
    private const int MaxLocalLength = 64;

    public static string Require(string? email)
    {
        var trimmed = (email ?? "").Trim();
        var at = trimmed.IndexOf('@');
        var valid = trimmed.Length <= SignUpRules.MaxEmailLength && at is > 0 and <= MaxLocalLength && Matches(trimmed);
        return valid ? trimmed : throw new ClientError(StatusCodes.Status400BadRequest, "email is not a valid e-mail address");
    }

    private static bool Matches(string email)
    {
        try
        {
            return Pattern().IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    [GeneratedRegex(
        @"^[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[A-Za-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?\.)+[A-Za-z]{2,24}$",
        RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex Pattern();
}
