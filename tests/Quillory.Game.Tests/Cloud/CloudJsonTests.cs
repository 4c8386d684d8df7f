/*
 * Pins down how cloud records become JSON and back: the strict CloudJson pair that writes and
 * reads whole records, and MemberwiseJson, which reads one member at a time and reports the bad
 * ones.
 */
namespace Quillory.Game.Tests.Cloud;

public sealed class CloudJsonTests
{
    private class Base
    {
        public int b1;
        public string? b2;
    }

    private sealed class Derived : Base
    {
        /// <summary>
        /// The default tells two cases apart: a missing member leaves "kept", an explicit null
        /// overwrites it.
        /// </summary>
        public string? d1 = "kept";
        public List<int>? list;
        public Base? nested;
    }

    [Fact]
    public void Records_are_written_base_fields_first_in_declaration_order_with_nested_records_and_lists()
    {
        var json = CloudJson.Serialize(new Derived { b1 = 1, b2 = "two", d1 = "three", list = [4, 5], nested = new Base { b1 = 6 } });

        // The unset b2 of the nested record is written as null, not left out.
        Assert.Equal("""{"b1":1,"b2":"two","d1":"three","list":[4,5],"nested":{"b1":6,"b2":null}}""", json);
    }

    /// <summary>
    /// Names are case-sensitive, so "B2" does not fill b2. A bare null still yields a record with
    /// its defaults.
    /// </summary>
    [Theory]
    [InlineData("""{"b1":3,"unknown":{"deep":[1]},"B2":"wrong case"}""", 3, null, "kept")]
    [InlineData("""{}""", 0, null, "kept")]
    [InlineData("""null""", 0, null, "kept")]
    [InlineData("""{"d1":null,"b2":"x"}""", 0, "x", null)]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored(string json, int b1, string? b2, string? d1)
    {
        var record = CloudJson.Deserialize<Derived>(json);

        Assert.Equal((b1, b2, d1), (record.b1, record.b2, record.d1));
    }

    [Fact]
    public void A_member_by_member_read_keeps_the_default_of_each_bad_member_and_names_it()
    {
        var bad = new List<string>();

        var record = MemberwiseJson.Read<Derived>(
            """{"b1":"one","b2":"two","d1":3,"list":[4],"nested":{"b1":"six"},"unknown":{},"B2":"wrong case"}""",
            (member, _) => bad.Add(member));

        // One bad inner member costs the whole nested record, which stays null and is reported as
        // "nested". Unknown names are not reported.
        Assert.Equal((0, "two", "kept", 4, null), (record.b1, record.b2, record.d1, Assert.Single(record.list!), record.nested));
        Assert.Equal(["b1", "d1", "nested"], bad);
    }

    [Fact]
    public void No_record_is_sent_as_the_empty_object() => Assert.Equal("{}", CloudJson.Serialize(null));
}
