/*
 * Checks the arithmetic of EggRules with plain settings and no server, then how the scratch card
 * spreads a result over its cells. The rule tests run a whole range of card counts through a rule
 * and compare those that pass with a fixed list, so an extra hit fails as surely as a missing one.
 * The last test needs a headless scene, because the cells exist once EasterScreen has built them.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Promotions.Easter;

/// <summary>The gate, the interstitial rules and the time left, and how a card's eggs go to its nine cells.</summary>
public sealed class EggRulesTests
{
    /// <summary>
    /// The defaults keep unrelated rules quiet: a threshold of 100 lies above each maximum used
    /// here, and 0 between interstitials means that none is due.
    /// </summary>
    private static EasterSettings Rules(int max, int threshold = 100, int betweenRVs = 1, int betweenInters = 0) =>
        new() { maxCardsPerDay = max, showRVThreshold = threshold, cardsBetweenRVs = betweenRVs, cardsBetweenInters = betweenInters };

    /// <summary>
    /// With 20 cards, a threshold of 5 and a spacing of 5, the gate closes at 5, 10 and 15. It
    /// stays open at 20, although the spacing fits, because no card is left to unlock.
    /// </summary>
    public static TheoryData<EasterSettings, int[]> Gates => new()
    {
        { Rules(20, threshold: 5, betweenRVs: 5), [5, 10, 15] },
        { Rules(10, threshold: 3, betweenRVs: 3), [3, 6, 9] },
        // 0 between: every card from the threshold on, but never once the day's cards are all played.
        { Rules(8, threshold: 5, betweenRVs: 0), [5, 6, 7] },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_gate_closes_from_the_threshold_every_so_many_cards(EasterSettings rules, int[] closedAt) =>
        Assert.Equal(closedAt, Enumerable.Range(0, rules.maxCardsPerDay + 1).Where(played => EggRules.GateCloses(played, rules)));

    [Fact]
    public void The_event_interstitial_skips_no_card_played_the_15th_card_and_a_card_that_asks_for_an_ad()
    {
        var rules = Rules(20, threshold: 6, betweenRVs: 6, betweenInters: 3);

        // Of the multiples of 3 up to 20, the gate claims 6, 12 and 18, and 15 is an exception of
        // its own, which leaves 3 and 9.
        Assert.Equal([3, 9], Enumerable.Range(0, 21).Where(played => EggRules.EasterInterstitialDue(played, rules)));
        Assert.DoesNotContain(Enumerable.Range(1, 20), played => EggRules.EasterInterstitialDue(played, Rules(20, betweenInters: 0)));
    }

    /// <summary>
    /// The argument is the cards left after this one. With 8 of 10 left, 1 was played before it,
    /// and with 6 left, 3 were; both divide the spacing of 3, while 2 (7 left) does not.
    /// </summary>
    [Fact]
    public void The_bonus_interstitial_is_due_when_the_cards_played_before_this_one_divide_the_spacing() =>
        Assert.Equal([8, 6], Enumerable.Range(0, 11).Reverse().Where(left => EggRules.BonusInterstitialDue(left, Rules(10, betweenInters: 3))));

    [Theory]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(30 * 3600 + 5, "30:00:05")]
    [InlineData(59, "00:00:59")]
    public void Time_left_counts_whole_hours(int seconds, string shown) =>
        Assert.Equal(shown, EggRules.TimeLeft(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void A_card_shows_its_golden_egg_and_eggs_on_winning_cells_and_bunnies_on_the_rest(int eggs, bool golden)
    {
        using var host = new HeadlessHost();
        EasterScratchPage? page = null;
        host.LoadScene("Main", scene =>
        {
            var root = scene.CreateGameObject("Canvas");
            root.AddComponent<Canvas>();
            var popups = SceneKit.Fill(root, "Popups").gameObject;
            var manager = EasterScreen.Build(new EasterScreenOptions { Popups = popups, Kit = new SceneKit(null, null) });
            manager.gameObject.SetActive(true);
            page = manager._easterScratchPage;
        });
        host.Step();

        var card = page!._easterScratchCard!;
        card.Init(page);
        card.SetCard(new EasterCard { id = 1, NumberOfEggs = eggs, GrandPrize = golden });

        var looks = card._scratchSquares.Select(s => (s._image!.name, s.IsWinning)).ToList();
        Assert.Equal(9, looks.Count);
        Assert.Equal(golden ? 1 : 0, looks.Count(l => l == ("Golden Egg", true)));
        Assert.Equal(eggs, looks.Count(l => l.name.StartsWith("Egg ", StringComparison.Ordinal) && l.IsWinning));
        // Whatever is not a prize is a bunny: 3 eggs and a golden egg leave 9 - 3 - 1 = 5.
        Assert.Equal(9 - eggs - (golden ? 1 : 0), looks.Count(l => l.name.StartsWith("Bunny ", StringComparison.Ordinal) && !l.IsWinning));
        host.Quit();
    }
}
