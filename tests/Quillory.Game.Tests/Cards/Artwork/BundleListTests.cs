/*
 * Pins the text format of the bundle lists, one name and version per line split at single spaces,
 * along with how Record rewrites the cache list and which names BundleNames accepts as file names.
 */
namespace Quillory.Game.Tests.Cards.Artwork;

public sealed class BundleListTests
{
    [Fact]
    public void Parsing_keeps_the_first_two_tokens_of_every_line_with_a_name_and_ignores_carriage_returns()
    {
        // A leading space makes the first token empty, so " skipped 3" is dropped; the double
        // space in "ui  9" makes the second token empty, so ui gets an empty version.
        var lines = BundleList.Parse("cards 12\n\n skipped 3\nlonely\nsymbols 7 extra\r\nui  9\n");

        Assert.Equal(
            [new("cards", "12"), new("lonely", ""), new("symbols", "7"), new("ui", "")],
            lines);
    }

    /// <summary>
    /// Record replaces a known name in its place and appends a new one; lines without a version,
    /// such as lonely, are lost.
    /// </summary>
    [Theory]
    [InlineData(null, "cards", "5", "cards 5\n")]
    [InlineData("", "cards", "5", "cards 5\n")]
    [InlineData("cards 1\nsymbols 2\n", "symbols", "3", "cards 1\nsymbols 3\n")]
    [InlineData("cards 1\nsymbols 2", "festive", "9", "cards 1\nsymbols 2\nfestive 9\n")]
    [InlineData("cards 1 old notes\nlonely\n\nsymbols 2\r\n", "cards", "4", "cards 4\nsymbols 2\n")]
    public void Recording_a_bundle_rebuilds_the_cache_list_from_its_complete_lines(string? existing, string name, string version, string expected) =>
        Assert.Equal(expected, BundleList.Record(existing, name, version));

    [Theory]
    [InlineData("cards_classic", true)]
    [InlineData("ui-2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../cards", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData(".hidden", false)]
    [InlineData("updatedbundles.txt", false)]
    [InlineData("cards\n", false)]
    [InlineData("device-id", false)]
    [InlineData("Device-ID", false)]
    public void Only_plain_names_can_become_bundle_files(string name, bool safe) =>
        Assert.Equal(safe, BundleNames.IsSafe(name));
}
