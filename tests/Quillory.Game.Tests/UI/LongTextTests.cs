/*
 * Checks how a marked-up text is split into header and body pairs, including texts without headers
 * and bodies that are empty or padded with whitespace.
 */
namespace Quillory.Game.Tests.UI;

public sealed class LongTextTests
{
    public static TheoryData<string, string[]> Texts => new()
    {
        { "", [] },
        { "no headers at all", [] },
        { "intro[HEADER]One[/HEADER]first body", ["One", "first body"] },
        { "[HEADER]One[/HEADER]a[HEADER]Two[/HEADER] b \n", ["One", "a", "Two", "b"] },
        { "[HEADER]Empty[/HEADER]", ["Empty", ""] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_cut_into_a_header_and_a_body_at_each_header_and_the_part_before_the_first_is_dropped(string text, string[] shown)
    {
        // Pairs are flattened to header, body, header, body to match the expected arrays.
        Assert.Equal(shown, UI_TextFileDisplayer.Sections(text).SelectMany(s => new[] { s.Header, s.Body }));
    }
}
