namespace Quillory.Engine.Platform;

/// <summary>
/// The country of the user's locale, read from the POSIX locale variables ("de_AT.UTF-8" gives "AT").
/// Parsed by hand: the app carries no culture data to ask.
/// </summary>
public static class LocaleRegion
{
    /// <summary>In the order the C library consults them for messages; the first one set decides.</summary>
    public static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Two upper-case letters, or empty when the locale names no country.</summary>
    /// <param name="readEnvironment">Reads an environment variable; the process environment when null.</param>
    public static string FromEnvironment(Func<string, string?>? readEnvironment = null)
    {
        readEnvironment ??= Environment.GetEnvironmentVariable;
        foreach (var name in Variables)
        {
            // A set variable wins even without a country: LC_ALL=C means no country, whatever LANG says.
            if (readEnvironment(name) is { Length: > 0 } locale)
                return Parse(locale);
        }
        return "";
    }

    /// <summary>The territory of language[_territory][.codeset][@modifier]; "C", "POSIX" and "en" have none.</summary>
    public static string Parse(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var name = locale.AsSpan();
        var end = name.IndexOfAny('.', '@');
        if (end >= 0)
            name = name[..end];
        // Past the language, the first two-letter part is the country; a script ("sr-Latn-RS") or a numeric
        // area ("es_419") is not one.
        var separator = name.IndexOfAny('_', '-');
        while (separator >= 0)
        {
            name = name[(separator + 1)..];
            separator = name.IndexOfAny('_', '-');
            var part = separator >= 0 ? name[..separator] : name;
            if (part.Length == 2 && char.IsAsciiLetter(part[0]) && char.IsAsciiLetter(part[1]))
                return part.ToString().ToUpperInvariant();
        }
        return "";
    }
}
