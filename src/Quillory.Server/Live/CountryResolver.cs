using Microsoft.Net.Http.Headers;

namespace Quillory.Server.Live;

/// <summary>
/// A country without a geo database: the region the client's device reports, else the region of the
/// caller's most preferred language that names one ("en-GB" gives "GB"), else the configured default,
/// else empty. Always two upper-case letters or empty.
/// </summary>
internal sealed class CountryResolver(QuilloryServerOptions options)
{
    /// <summary>The country of the device's locale, as the game client sends it with its requests.</summary>
    public const string RegionHeader = "X-Quillory-Region";

    /// <param name="region">The <see cref="RegionHeader"/> value; anything but two ASCII letters counts as unknown.</param>
    public string Resolve(string? region, string? acceptLanguage)
    {
        if (CountryCode(region) is { } reported)
            return reported;
        if (!string.IsNullOrEmpty(acceptLanguage) && StringWithQualityHeaderValue.TryParseList([acceptLanguage], out var languages))
        {
            foreach (var language in languages.OrderByDescending(l => l.Quality ?? 1.0))
            {
                if (RegionOf(language.Value.Value) is { } spoken)
                    return spoken;
            }
        }
        return options.DefaultCountry;
    }

    private static string? RegionOf(string? tag)
    {
        if (tag is null)
            return null;
        foreach (var subtag in tag.Split('-', '_').Skip(1))
        {
            if (CountryCode(subtag) is { } country)
                return country;
        }
        return null;
    }

    private static string? CountryCode(string? text) =>
        text is { Length: 2 } && text.All(char.IsAsciiLetter) ? text.ToUpperInvariant() : null;
}
