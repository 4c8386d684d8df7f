/*
 * Checks how SetUpGiftCards fetches its list, by the static IsDone flag, the cards it keeps and
 * the exact order of its log lines. One test lets the startup checks set off the fetch, the other
 * calls GetGiftCards itself; both step frames until the function has answered.
 */
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Economy.GiftCards;

public sealed class SetUpGiftCardsTests
{
    private const string Function = SetUpGiftCards.DefaultGiftCardFunctionName;

    [Fact]
    public async Task The_fetch_keeps_the_server_s_list_and_logs_each_card()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var giftCards = f.Add<SetUpGiftCards>();

        f.PassInitChecks();
        f.StepUntilAnswered(Function);

        Assert.True(SetUpGiftCards.IsDone);
        var card = Assert.Single(giftCards.GiftCardsList);
        Assert.Equal(("cash5", "gift", 5_000_000, "5 Gift Card"), (card.cardName, card.spriteName, card.coinCost, card.desplayName));
        Assert.Equal(
            ["GiftCards_Setting Cards Up", "GiftCards_Getting Cards", "GiftCards_Gift Cards Grabed", "GiftCards_Grabbed cash5"],
            f.Cloud.Lines.Where(l => l.StartsWith("GiftCards_", StringComparison.Ordinal)));
        Assert.Empty(f.Cloud.Errors);
    }

    [Fact]
    public async Task An_error_answer_keeps_the_empty_list_sets_the_flag_and_an_empty_list_asked_for_is_logged()
    {
        // A version label no configuration names: the server refuses every call.
        await using var f = await FirstFetchFixture.StartAsync(aws => aws.configuredQualifier = () => "retired-label");
        var giftCards = f.Add<SetUpGiftCards>();

        giftCards.GetGiftCards();
        f.StepUntilAnswered(Function);

        // The flag is set after a failure too, so it tells that the fetch has ended, not that
        // cards arrived.
        Assert.True(SetUpGiftCards.IsDone);
        Assert.Equal(
            ["GiftCards_Setting Cards Up", "GiftCards_Getting Cards", "GiftCards_No Gift Cards Grabbed."],
            f.Cloud.Lines.Where(l => l.StartsWith("GiftCards_", StringComparison.Ordinal)));
        // Reading the empty list is what logs the error checked next, so these two lines must keep
        // their order.
        Assert.Empty(giftCards.GiftCardsList);
        Assert.Contains("No wins created. Go to Win logic and parse a file.", f.Cloud.Errors);
    }
}
