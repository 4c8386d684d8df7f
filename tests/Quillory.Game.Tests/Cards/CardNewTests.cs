/*
 * Checks how a card record turns its prize type and info string into a prize kind, display text,
 * amounts and sprite names, and what it writes as JSON. The constructor switches to a culture with
 * a decimal comma and starts capturing the log, and Dispose undoes both, so every test here also
 * proves that parsing ignores the machine's culture.
 */
using System.Globalization;
using Quillory.Engine.Hosting;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Cards;

public sealed class CardNewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture as it was
    /// before the switch.
    /// </summary>
    private readonly CultureInfo _machineCulture = CultureInfo.CurrentCulture;
    private readonly LogCapture _log;

    public CardNewTests()
    {
        // A machine whose decimal separator is a comma must still read the server's "2.5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        _log = DevLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        CultureInfo.CurrentCulture = _machineCulture;
    }

    /// <summary>
    /// A missing type, "x" and "T" all end up as in-game currency. Money with a fraction is padded
    /// to two decimals, 2.5 to 2.50, while a whole 3 stays as it is; tokens are grouped with commas
    /// even under the German culture.
    /// </summary>
    [Theory]
    [InlineData("p", "Weekend in Paris", TypeofWin.IRLPrize, "Weekend in Paris")]
    [InlineData("m", "2.5", TypeofWin.RealMoney, "2.50")]
    [InlineData("m", "3", TypeofWin.RealMoney, "3")]
    [InlineData("t", "1500", TypeofWin.InGameCurrency, "1,500")]
    [InlineData("t", "1000000", TypeofWin.InGameCurrency, "1,000,000")]
    [InlineData(null, "250", TypeofWin.InGameCurrency, "250")]
    [InlineData("x", "250", TypeofWin.InGameCurrency, "250")]
    [InlineData("T", "250", TypeofWin.InGameCurrency, "250")]
    public void The_prize_text_follows_the_prize_kind(string? type, string info, TypeofWin kind, string shown)
    {
        var card = new Card_new { cardName = "c1", mainPrizeType = type, mainPrizeInfo = info };

        Assert.Equal(kind, card.whatToWin);
        Assert.Equal(kind == TypeofWin.InGameCurrency, card.isTokenWin);
        Assert.Equal(shown, card.whatToWinString);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// 3000000000 is a whole number but exceeds the largest int, 2147483647, so it fails like 1.5
    /// does. "NaN" is rejected although a float parser could accept it.
    /// </summary>
    [Theory]
    [InlineData("t", "1.5", "InGameCurrency")]
    [InlineData("t", "3000000000", "InGameCurrency")]
    [InlineData("t", null, "InGameCurrency")]
    [InlineData("m", "two pounds", "RealMoney")]
    [InlineData("m", "NaN", "RealMoney")]
    [InlineData("m", "", "RealMoney")]
    public void An_info_that_does_not_parse_shows_null_and_logs_the_card_and_kind(string type, string? info, string kind)
    {
        var card = new Card_new { cardName = "c1", mainPrizeType = type, mainPrizeInfo = info };

        // The text is the literal word "null", not a null reference, and the amount falls back to
        // zero.
        Assert.Equal("null", card.whatToWinString);
        Assert.Equal($"c1 parse error for {kind}. infostring: {info}", Assert.Single(_log.Errors));
        Assert.Equal(0f, kind == "RealMoney" ? card.winMoneyAmount : card.winCurrencyAmount);
    }

    [Fact]
    public void Amounts_and_sprite_names_come_from_the_info_and_file_name()
    {
        var card = new Card_new { mainPrizeType = "m", mainPrizeInfo = "0.35", fileName = "cherry" };

        Assert.Equal(0.35f, card.winMoneyAmount);
        Assert.Equal("0.35", card.winItem);
        Assert.Equal(
            ["cherry_CARD", "cherry_BG", "cherry_SCRATCH", "cherry_ICON"],
            new[] { card.cardMainPath, card.cardBackgroundPath, card.cardScratchPath, card.cardWinPath });
    }

    [Fact]
    public void The_record_as_json_holds_only_the_server_s_fields()
    {
        // The info is unparseable on purpose: if serialising read the computed prize text, an
        // error would be logged, so the empty log at the end shows that it did not.
        var card = new Card_new { cardName = "c1", mainPrizeType = "t", mainPrizeInfo = "not a number", fileName = "lucky7" };

        var json = CloudJson.Serialize(card);

        Assert.Equal(
            """{"cardName":"c1","isComplete":false,"isBigButton":false,"winMain":false,"mainPrizeType":"t","mainPrizeInfo":"not a number","bonusTokens":0,"isMainClaimed":false,"isBonusClaimed":false,"fileName":"lucky7"}""",
            json);
        Assert.Empty(_log.Errors);
    }
}
