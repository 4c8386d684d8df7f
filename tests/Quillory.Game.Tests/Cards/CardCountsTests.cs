/*
 * Checks that card counts are requested once the start-up checks pass and again when a card
 * completes, and that failed requests leave the earlier counts in place.
 */
using EventCallbacks;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Cards;

public sealed class CardCountsTests
{
    [Fact]
    public async Task The_counts_are_fetched_when_the_player_is_known_and_after_each_card_and_a_failed_fetch_keeps_them()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var counts = f.Add<getCardsPlayedCount>(c => c.cardCountsFunctionName = "Quillory-live-noSuchCounts");
        // Seeds a known total, 3 + 4 = 7, by calling the answer handler directly. The function
        // name set above matches no real function, so later requests cannot replace it.
        counts.OnCardCountsReceived(null, new CardCountCollection { cardNames = ["lucky7", "crown"], counts = [3, 4] });
        Assert.Equal(7, counts.getTotalCardsPlayed());

        f.PassInitChecks();
        new CardCompleteEvent(new Card_new()).FireEvent();
        f.StepUntilAnswered(counts.cardCountsFunctionName);

        Assert.Equal(2, f.CallsTo(counts.cardCountsFunctionName));
        Assert.Equal(2, f.Cloud.Lines.Count(l => l == "Cards counts Grabbed."));
        Assert.Equal(7, counts.getTotalCardsPlayed());
        Assert.True(getCardsPlayedCount.IsDone);
    }
}
