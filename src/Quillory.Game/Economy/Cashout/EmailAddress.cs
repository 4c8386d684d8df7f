using System.Text.RegularExpressions;

/// <summary>
/// The cash-out form's address check. The form's field holds at most <see cref="MaxLength"/> characters and a
/// longer text fails before matching; the matcher never backtracks, so a keystroke costs time in line with the
/// text's length and no timeout can refuse a good address on a busy machine.
/// </summary>
public static partial class EmailAddress
{
    /// <summary>The longest address a mail system delivers to.</summary>
    public const int MaxLength = 254;

    /// <summary>
    /// A quoted local part (one or more characters, the last not a backslash) or a letter or digit followed by word
    /// characters, single dots and the other allowed signs and ending in a letter or digit; then an address in
    /// square brackets or domain labels ending in a final label of 2 to 24 letters, digits or hyphens. Written without
    /// look-arounds or conditionals, which the non-backtracking matcher does not take.
    /// </summary>
    public const string Pattern =
        """^(?:"[^\n]*[^\n\\]"|[0-9a-z](?:(?:\.?[-!#$%&'*+/=?^`{}|~\w])*\.?[0-9a-z])?)@(?:\[(?:\d{1,3}\.){3}\d{1,3}\]|(?:[0-9a-z][-\w]*\.)+[a-z0-9][-a-z0-9]{0,22}[a-z0-9])\z""";

    public static bool IsValid(string? address) =>
        address is { Length: > 0 and <= MaxLength } && Matcher().IsMatch(address);

    [GeneratedRegex(Pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.NonBacktracking)]
    private static partial Regex Matcher();
}
