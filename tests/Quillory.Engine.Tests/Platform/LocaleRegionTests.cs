/*
 * Checks how a country is read from a locale name and which environment variable supplies that
 * name. FromEnvironment looks variables up through a function, so the tests can use a dictionary
 * and leave the process environment untouched.
 */
using Quillory.Engine.Platform;

namespace Quillory.Engine.Tests.Platform;

public sealed class LocaleRegionTests
{
    /// <summary>
    /// The country must be exactly two ASCII letters, so es_419, en_USA and de_ÄT give an empty
    /// string. Encoding and modifier are cut off, and a script part is passed over: sr-Latn-RS
    /// gives RS.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "AT")]
    [InlineData("en_US", "US")]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("ca_ES.UTF-8@valencia", "ES")]
    [InlineData("pt_br", "BR")]
    [InlineData("en-GB", "GB")]
    [InlineData("sr-Latn-RS", "RS")]
    [InlineData("C", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("en", "")]
    [InlineData("en.UTF-8", "")]
    [InlineData("es_419", "")]
    [InlineData("en_USA", "")]
    [InlineData("en_", "")]
    [InlineData("_", "")]
    [InlineData("de_ÄT", "")]
    [InlineData("", "")]
    public void The_locale_names_its_country_as_two_upper_case_letters_or_none(string locale, string expected) =>
        Assert.Equal(expected, LocaleRegion.Parse(locale));

    [Theory]
    [InlineData("fr_CH.UTF-8", "it_IT", "de_AT", "CH")]
    [InlineData(null, "it_IT", "de_AT", "IT")]
    [InlineData("", "", "de_AT", "AT")]
    [InlineData("C", "it_IT", "de_AT", "")]
    [InlineData(null, "en", "de_AT", "")]
    [InlineData(null, null, null, "")]
    public void The_first_locale_variable_set_decides_even_without_a_country(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // Null and empty both count as unset, but "C" is a set value and ends the search, so LANG
        // is not tried after it. LC_CTYPE is filled in throughout to show that it is not
        // consulted: the row of three nulls still expects no country.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LC_CTYPE"] = "nl_NL" };

        Assert.Equal(expected, LocaleRegion.FromEnvironment(name => environment.GetValueOrDefault(name)));
    }
}
