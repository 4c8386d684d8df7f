/*
 * Pins the order in which a deck becomes big buttons and holders of small ones, and how the
 * manager treats played, absent and duplicate cards. Decks go in through DeckFixture: Answer keeps
 * a first answer, Refresh lays one out at once, and Layout turns the result into text such as "c1
 * [c2,c3]", with small buttons in brackets. Randomness comes from ScriptedDraws, so each layout
 * can be worked out by hand. The receiver hooks some tests set are static and are cleared when the
 * fixture is disposed.
 */
using Orlix;
using Quillory.Engine;

namespace Quillory.Game.Tests.Cards;

public sealed class DeckLayoutTests
{
    /// <summary>
    /// The first six cards take no draw: one big, four small, one big. From the seventh on each
    /// card takes one. In the ten-card row, c7 draws 0.9 and is big, c8 draws 0.1 and opens a pair,
    /// c9 closes it, and c10 draws 0.9 and is big. The pair gets a new holder there because the
    /// first one already has its four buttons.
    /// </summary>
    public static TheoryData<int, double[], string> Layouts => new()
    {
        { 3, [], "c1 [c2,c3]" },
        { 6, [], "c1 [c2,c3,c4,c5] c6" },
        { 8, [0.9, 0.9], "c1 [c2,c3,c4,c5] c6 c7 c8" },
        // A draw equal to the chance opens a pair; the closing card takes its draw too and is small whatever it is.
        { 8, [0.3, 0.99], "c1 [c2,c3,c4,c5] c6 [c7,c8]" },
        { 10, [0.9, 0.1, 0.0, 0.9], "c1 [c2,c3,c4,c5] c6 c7 [c8,c9] c10" },
        // A pair after a big card fills the last holder with room, even one opened earlier in the list.
        { 11, [0.1, 0.5, 0.9, 0.1, 0.5], "c1 [c2,c3,c4,c5] c6 [c7,c8,c10,c11] c9" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_deck_lays_out_big_then_four_small_then_big_then_by_one_draw_per_card(int count, double[] draws, string layout)
    {
        var script = new ScriptedDraws(draws);
        using var f = new DeckFixture(script);

        f.Refresh(DeckFixture.Deck(count));

        Assert.Equal(layout, f.Layout());
        // A draw too many throws inside the script; this catches the opposite, a card that took
        // none.
        Assert.Equal(draws.Length, script.Taken);
        // The scroll view must follow the new container, or it would go on scrolling the previous
        // one.
        Assert.Same(f.Manager.currentContainer!.transform, f.Manager.ScrollRect!.content);
    }

    [Fact]
    public void A_missing_card_is_logged_and_skipped_and_keeps_its_place_in_the_count()
    {
        // One draw is enough: the seventh card is the only one past the fixed opening.
        using var f = new DeckFixture(new ScriptedDraws(0.9));
        var deck = DeckFixture.Deck(7);
        deck[3] = null!;

        f.Refresh(deck);

        // The gap at c4 still uses up the fourth place, so c6 remains the sixth card and is big.
        // Were gaps not counted, c6 would be the fourth small one.
        Assert.Equal("c1 [c2,c3,c5] c6 c7", f.Layout());
        Assert.Contains("card is null.", f.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_empty_or_all_played_deck_builds_nothing_and_asks_the_card_screen_once_it_exists(int played)
    {
        // Without a card screen the manager has nobody to ask at first, so the request has to
        // wait.
        using var f = new DeckFixture(withCardScreen: false);
        var deck = DeckFixture.Deck(played);
        foreach (var card in deck)
            card.isComplete = true;

        f.Refresh(deck);
        f.Host.Advance(0.35);

        Assert.True(f.Manager.HasPlayedAllCards());
        // Holds for four played cards as well as for none, because completed cards do not stay in
        // the list.
        Assert.True(f.Manager.isCardListEmpty());
        Assert.Equal("", f.Layout());
        Assert.Equal(1, PlayerPrefs.GetInt(CardsManager.AllCardsKey));

        // The screen turns up late, after 0.35 seconds, and must be asked within the next 0.15.
        // The further half second shows that the waiting has ended and the question is not
        // repeated.
        f.Manager._cardScene = f.CardScreen;
        f.Host.Advance(0.15);
        Assert.Equal([nameof(ICardScreen.CheckIfNoMoreCards)], f.CardScreen.Calls);
        f.Host.Advance(0.5);
        Assert.Single(f.CardScreen.Calls);
    }

    [Fact]
    public void A_deck_with_a_card_left_to_play_is_not_all_played_and_stores_nothing()
    {
        using var f = new DeckFixture();
        var deck = DeckFixture.Deck(3);
        deck[0].isComplete = true;
        deck[2].isComplete = true;

        f.Refresh(deck);

        Assert.False(f.Manager.HasPlayedAllCards());
        // Looks for the key itself, since reading an absent value could not be told apart from a
        // stored zero.
        Assert.False(f.Prefs.HasKey(CardsManager.AllCardsKey));
        Assert.Equal(nameof(ICardScreen.CheckIfNoMoreCards), f.CardScreen.Calls[^1]);
    }

    [Theory]
    [InlineData(3, "c1 [c3]", false)]
    [InlineData(1, "", true)]
    public void The_card_just_played_is_not_shown_again_and_when_it_is_the_only_one_the_no_more_cards_panel_is_forced(int count, string layout, bool forced)
    {
        using var f = new DeckFixture();
        // A separate object that shares just the name with the dealt card, so the match has to be
        // made by cardName.
        var played = new Card_new { cardName = count == 1 ? "c1" : "c2" };
        DeckReceivers.CurrentCard = () => played;

        f.Refresh(DeckFixture.Deck(count));

        Assert.Equal(layout, f.Layout());
        // The number logged is the size of the list with the skipped card still in it: 3 in the
        // first case, 1 in the second.
        Assert.Equal(["CARD THE SAME", "This is how many cards are left in the card stack: " + count], f.Errors);
        // With three cards c1 and c3 are still shown and nothing is forced; with one card the skip
        // leaves nothing to play.
        Assert.Equal(forced, f.CardScreen.Calls.Contains(nameof(ICardScreen.ForceNoMoreCards)));
    }

    [Fact]
    public void The_first_answer_waits_for_the_game_to_be_ready_and_each_refresh_lays_the_deck_out_again()
    {
        using var f = new DeckFixture(new ScriptedDraws(0.9, 0.9));
        AllCardsState? handed = null;
        string? currency = null;
        DeckReceivers.SetCard = state => handed = state;
        // Records a marker instead of the currency if the hook runs too early, so finding "GBP"
        // below proves IsDone was raised before the call.
        DeckReceivers.setCurrency = c => currency = CardsManager.IsDone ? c : "before the flag";

        f.Answer(DeckFixture.Deck(2));
        Assert.Null(f.Manager.currentContainer);
        Assert.Equal([nameof(ICardScreen.loaded)], f.CardScreen.Calls);
        Assert.Same(f.Manager.currentCardsStates, handed);
        Assert.Equal("GBP", currency);
        Assert.Equal(7, f.Manager.CardsPlayed_local);
        Assert.Equal(2, CardsManager.RefreshesRemaining);

        // Moves to the scratch page before the game is ready, to show that the first layout is
        // built without pulling the player off that screen.
        f.Screens.ChangeState(f.ScratchPage);
        LoadingSequence.OnGameReady.Raise();
        f.Host.Step();
        var first = f.Manager.currentContainer!;
        Assert.Equal("c1 [c2]", f.Layout());
        Assert.Same(f.ScratchPage, f.Screens.currentState);

        // With the scratch page inactive, the refresh does switch to the cards page, unlike the
        // layout made while it was showing.
        f.ScratchPage.SetActive(false);
        f.Refresh(DeckFixture.Deck(7));
        // The old container is destroyed, so buttons of two layouts never stand side by side.
        Assert.True(first.isDestroyed);
        Assert.Equal("c1 [c2,c3,c4,c5] c6 c7", f.Layout());
        Assert.Same(f.CardsPage, f.Screens.currentState);
        Assert.False(f.Manager.isAttemptingRefresh);
        Assert.False(f.Manager.isFetchingState);
    }

    [Fact]
    public void A_layout_before_any_answer_is_logged_and_builds_nothing()
    {
        using var f = new DeckFixture();

        // Called with no answer received: it must return early, before a container is made or the
        // card screen is told anything.
        f.Manager.SpawnCards();

        Assert.Contains("Called spawn cards before the state is fetched.", f.Lines);
        Assert.Null(f.Manager.currentContainer);
        Assert.False(f.Manager.HasPlayedAllCards());
        Assert.Contains("called HasPlayedAllCards a card before state is ready", f.Lines);
        Assert.Empty(f.CardScreen.Calls);
    }

    /// <summary>
    /// Lookup is case sensitive: "C2" finds nothing, and an unknown name gives false and 0 along
    /// with a logged error.
    /// </summary>
    [Theory]
    [InlineData("c1", false, 10, false)]
    [InlineData("c2", true, 250, false)]
    [InlineData("C2", false, 0, true)]
    [InlineData("nowhere", false, 0, true)]
    public void Main_wins_and_bonuses_are_read_from_the_first_card_of_that_exact_name(string name, bool winsMain, int bonus, bool logged)
    {
        using var f = new DeckFixture();
        var deck = DeckFixture.Deck(3);
        deck[0].bonusTokens = 10;
        deck[1].winMain = true;
        deck[1].bonusTokens = 250;
        // Makes a duplicate of the second name. "c2" must still give 250 from the earlier card and
        // not 999 from this one.
        deck[2].cardName = "c2";
        deck[2].bonusTokens = 999;

        f.Answer(deck);

        Assert.Equal(winsMain, f.Manager.ShouldWinMainOnCard(name));
        Assert.Equal(bonus, f.Manager.GetBonusForCard(name));
        Assert.Equal(logged, f.Errors.Contains("no card named " + name + " in the deck"));
    }

    [Fact]
    public void The_ad_watch_bounds_come_through_the_settings_hook_until_the_manager_goes()
    {
        using var f = new DeckFixture();

        SettingsReceivers.SetAdWatchValues!(100, 400);
        f.Manager.GetValuesForDoubleAd(out var min, out var max);
        Assert.Equal((100, 400), (min, max));

        EngineObject.Destroy(f.Manager.gameObject);
        // The step lets the destruction take effect; the static hook and flag must then be reset,
        // or they would outlive the manager.
        f.Host.Step();
        Assert.Null(SettingsReceivers.SetAdWatchValues);
        Assert.False(CardsManager.IsDone);
    }
}
