using Microsoft.Net.Http.Headers;

namespace Quillory.Server.Live;

/// <summary>
/// A country without a geo database: the region of the caller's most preferred language that names one
/// ("en-GB" gives "GB"), else the configured default, else empty.
/// </summary>
internal sealed class CountryResolver(QuilloryServerOptions options)
{
    public string Resolve(string? acceptLanguage)
    {
        if (!string.IsNullOrEmpty(acceptLanguage) && StringWithQualityHeaderValue.TryParseList([acceptLanguage], out var languages))
        {
            foreach (var language in languages.OrderByDescending(l => l.Quality ?? 1.0))
            {
                var region = RegionOf(language.Value.Value);
                if (region is not null)
                    return region;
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
            if (subtag.Length == 2 && subtag.All(char.IsAsciiLetter))
                return subtag.ToUpperInvariant();
        }
        return null;
    }
}
