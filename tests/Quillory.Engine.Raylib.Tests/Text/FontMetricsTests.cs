/*
 * Checks text measurement done from a font file with no window open. The tests share one lazily
 * loaded FontMetrics, built at the same base size and code points as the game's font, and query
 * its glyphs, widths and line height.
 */
using Quillory.Engine.Raylib.Text;

namespace Quillory.Engine.Raylib.Tests.Text;

/// <summary>Measuring from the TTF alone, as headless runs do.</summary>
public sealed class FontMetricsTests
{
    /// <summary>
    /// Loaded on first use and then shared. If no font is found the factory throws, and Lazy keeps
    /// that exception, so each test reading the value fails with the same message.
    /// </summary>
    private static readonly Lazy<FontMetrics> Metrics = new(() =>
        FontMetrics.LoadTtf(FontLocator.FindRegular() ?? throw new InvalidOperationException("No TTF installed (apt-get install fonts-dejavu-core fontconfig)"),
            RaylibFont.DefaultBaseSize, GameCodepoints.All));

    [Theory]
    [InlineData('£')]
    [InlineData('€')]
    [InlineData('₹')]
    [InlineData('₦')]
    [InlineData('₱')]
    [InlineData('…')]
    [InlineData('—')]
    [InlineData('•')]
    [InlineData('→')]
    [InlineData('é')]
    [InlineData('ł')]
    public void The_characters_the_game_shows_are_in_the_atlas(char character) =>
        Assert.True(Metrics.Value.HasGlyph(character));

    [Theory]
    [InlineData("Scratch. Win. Cash out from £10.00")]
    [InlineData("€5 ₹500 ₦1,000 ₱250")]
    [InlineData("W")]
    public void Width_scales_with_size_and_height_is_the_size(string text)
    {
        var small = Metrics.Value.Measure(text, 16f);
        var large = Metrics.Value.Measure(text, 48f);

        Assert.True(small.X > 0f);
        // 48 is three times 16, so the width must triple as well, within rounding to two decimals.
        Assert.Equal(small.X * 3f, large.X, 2);
        Assert.Equal(16f, small.Y);
        Assert.Equal(48f, large.Y);
    }

    [Fact]
    public void Wide_letters_measure_wider_and_empty_text_has_a_line_but_no_width()
    {
        Assert.True(Metrics.Value.Measure("WWWW", 20f).X > Metrics.Value.Measure("iiii", 20f).X * 2f);
        Assert.Equal(new System.Numerics.Vector2(0f, 20f), Metrics.Value.Measure("", 20f));
        Assert.True(Metrics.Value.LineHeight(20f) > 20f);
    }

    /// <summary>
    /// U+1F600 takes two UTF-16 units but must measure as one question mark, so text has to be
    /// walked by code point; counting units would give the width of "a??b".
    /// </summary>
    [Fact]
    public void Characters_outside_the_atlas_measure_as_the_question_mark_they_are_drawn_as() =>
        Assert.Equal(Metrics.Value.Measure("a?b", 30f), Metrics.Value.Measure("a\U0001F600b", 30f));
}
