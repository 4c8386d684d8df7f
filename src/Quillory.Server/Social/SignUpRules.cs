/*
 * Checks the fields of a sign-up one at a time. Each method returns the value to use from then on,
 * or throws a ClientError with status 400 whose text names the field.
 */
using Quillory.Server.Errors;

namespace Quillory.Server.Social;

/// <summary>What the provider accepts as names, e-mail addresses and passwords.</summary>
internal static class SignUpRules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    private const int MaxNameLength = 50;
    public const int MaxEmailLength = 254;

    public static string Name(string? name, string field)
    {
        // Null counts as empty, and the length is measured after trimming.
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length is 0 or > MaxNameLength || trimmed.Any(char.IsControl))
            throw new ClientError(StatusCodes.Status400BadRequest, $"{field} must be 1 to {MaxNameLength} printable characters");
        return trimmed;
    }

    /// <summary>The address as stored and compared: trimmed and in lower case.</summary>
    public static string Email(string? email)
    {
        // The log-in endpoint repeats this trimming and lower-casing for its lookup; if the two
        // differ, accounts can no longer be found.
        var normal = (email ?? "").Trim().ToLowerInvariant();
        var at = normal.IndexOf('@');
        var valid = normal.Length <= MaxEmailLength
            && at > 0
            && at == normal.LastIndexOf('@')
            && normal.IndexOf('.', at) > at + 1
            && !normal.EndsWith('.')
            && !normal.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? normal : throw new ClientError(StatusCodes.Status400BadRequest, "email is not a valid e-mail address");
    }

    /// <summary>
    /// Not trimmed, so spaces at either end are part of the password.
    /// </summary>
    public static string Password(string? password) =>
        password is { Length: >= MinPasswordLength and <= MaxPasswordLength }
            ? password
            : throw new ClientError(StatusCodes.Status400BadRequest, $"password must be {MinPasswordLength} to {MaxPasswordLength} characters");
}
