/*
 * Checks that InitialsFont.Initial skips leading spaces and turns the first character into a plain
 * capital, or gives null when it yields none, as for a digit, a blank name, Þ or Ω.
 */
using Quillory.Server.Social;

namespace Quillory.Server.Tests;

public sealed class InitialsTests
{
    /// <summary>
    /// Ł, Ø, Đ and ß have no Unicode decomposition into a base letter and an accent, so stripping
    /// combining marks alone would not pass these rows.
    /// </summary>
    [Theory]
    [InlineData("ann", 'A')]
    [InlineData("  Zoë ", 'Z')]
    [InlineData("Émile", 'E')]
    [InlineData("çelik", 'C')]
    [InlineData("Łukasz", 'L')]
    [InlineData("Øyvind", 'O')]
    [InlineData("Đorđe", 'D')]
    [InlineData("ßmith", 'S')]
    [InlineData("Ÿvonne", 'Y')]
    [InlineData("žofia", 'Z')]
    [InlineData("Þóra", null)]
    [InlineData("Ωmega", null)]
    [InlineData("1st", null)]
    [InlineData("   ", null)]
    public void A_name_starts_with_its_first_letter_without_accents(string name, char? initial) =>
        Assert.Equal(initial, InitialsFont.Initial(name));
}
