/*
 * Tests the text format of bundle lists and the rules that choose their entries. Format writes
 * name and version pairs, while BuiltInEntries and ServerEntries decide which pairs go in and in
 * what order.
 */
using Quillory.ContentGen.Bundles;

namespace Quillory.ContentGen.Tests;

public class BundleListTests
{
    [Fact]
    public void Each_bundle_is_one_line_of_name_space_version_ending_in_a_line_feed() =>
        Assert.Equal("cards_classic 3240557414\nui 17\n", BundleList.Format([("cards_classic", "3240557414"), ("ui", "17")]));

    /// <summary>
    /// A space separates name from version, so an empty part or a space inside one would make the
    /// line ambiguous.
    /// </summary>
    [Theory]
    [InlineData("", "1")]
    [InlineData("two words", "1")]
    [InlineData("ui", "")]
    [InlineData("ui", "1 2")]
    public void Names_and_versions_that_would_break_a_line_are_refused(string name, string version) =>
        Assert.Throws<ArgumentException>(() => BundleList.Format([(name, version)]));

    [Fact]
    public void The_always_loaded_bundle_is_left_out_of_the_built_in_list()
    {
        var listed = BundleList.BuiltInEntries([("cards", "1"), ("currencies", "2"), ("ui", "3")], "currencies");

        Assert.Equal([("cards", "1"), ("ui", "3")], listed);
    }

    [Fact]
    public void The_server_list_keeps_built_in_order_swaps_in_newer_versions_and_appends_new_bundles()
    {
        // cards_classic goes from 10 to 11 in its old place, while cards_festive moves to the end
        // although it comes first among the new bundles.
        var server = BundleList.ServerEntries(
            [("cards_classic", "10"), ("cards_royal", "20"), ("ui", "30")],
            [("cards_festive", "99"), ("cards_classic", "11")]);

        Assert.Equal([("cards_classic", "11"), ("cards_royal", "20"), ("ui", "30"), ("cards_festive", "99")], server);
    }
}
