/*
 * Pins which addresses EmailAddress.IsValid accepts, with a table of sample forms and two tests
 * that each stand on both sides of a length limit.
 */
namespace Quillory.Game.Tests.Economy.Cashout;

public sealed class EmailAddressTests
{
    private static readonly string Label24 = new('a', 24);

    /// <summary>
    /// The trailing newline is a case of its own because a .NET pattern ending in $ also matches
    /// just before a final newline. In the escaped quote case the backslash takes up the closing
    /// quote, so the quoted name never ends.
    /// </summary>
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("a@[1.22.133.4]", true)]
    [InlineData("\"john smith\"@example.com", true)]
    [InlineData("ANN.SMITH@EXAMPLE.COM", true)]
    [InlineData("ann+cash_out@mail.example.co.uk", true)]
    [InlineData("a..b@example.com", false)]
    [InlineData("ann.@example.com", false)]
    [InlineData("_ann@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("ann@localhost", false)]
    [InlineData("ann@example.c", false)]
    [InlineData("ann@[1.2.3]", false)]
    [InlineData("\"ann\\\"@example.com", false)]
    [InlineData("ann@example.com\n", false)]
    [InlineData("", false)]
    public void An_address_is_valid_only_in_the_forms_the_pattern_names(string address, bool valid) =>
        Assert.Equal(valid, EmailAddress.IsValid(address));

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    public void The_final_label_may_hold_up_to_24_characters(int length, bool valid) =>
        Assert.Equal(valid, EmailAddress.IsValid("a@b." + new string('x', length)));

    [Theory]
    [InlineData(254, true)]
    [InlineData(255, false)]
    public void An_address_longer_than_254_characters_is_refused_before_matching(int length, bool valid)
    {
        // The domain takes 26 characters and its last label is at its limit, so only the total
        // decides: 254 - 26 - 1 leaves 227 for the local part.
        var domain = "b." + Label24;
        var local = new string('a', length - domain.Length - 1);
        Assert.Equal(valid, EmailAddress.IsValid(local + "@" + domain));
    }
}
