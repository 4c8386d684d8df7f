/*
 * Checks the pieces of the scratch screen one by one: symbol tiles, win popups, wallet animations,
 * the card's slide-in and the coin stream. Most tests open the page directly with SetActive
 * instead of playing a card, then drive one component. The cache tests put a RenderCache over the
 * whole canvas, let the page settle, and compare redrawCount before and after an animation. They
 * also assert that the animation really moved, since a low redraw count would prove nothing if it
 * had stood still.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Cards.Scratch;

public sealed class ScratchScreenPartsTests
{
    [Fact]
    public void A_losing_card_never_shows_three_winning_symbols_and_a_winning_card_shows_exactly_three()
    {
        using var fixture = new ScratchFixture();
        var tiles = fixture.Manager.tileManager!;
        var win = SizeOnlyTexture.Sprite("win");
        tiles.winImage = win;
        tiles.loseingImages = [.. Enumerable.Range(1, 6).Select(i => SizeOnlyTexture.Sprite("lose" + i))];
        var losingCounts = new HashSet<int>();
        // Two hundred fixed seeds give a wide yet repeatable sample of deals.
        for (var seed = 0; seed < 200; seed++)
        {
            // The factory returns a fresh generator for the current seed, so the losing and the
            // winning deal do not depend on how many draws came before.
            tiles.newRandom = () => new Random(seed);
            tiles.SetTiles(won: false);
            losingCounts.Add(WinningShown(tiles, win));
            tiles.SetTiles(won: true);
            Assert.Equal(3, WinningShown(tiles, win));
            // The winning flag on the indicators must agree with the symbols, because the flag
            // decides which tiles pulse.
            Assert.Equal(3, tiles.tiles.Count(t => t.GetComponent<TileUncoveredIndicator>()!._winningTile));
        }
        // Zero, one and two winning symbols all turn up on losing cards, so near misses occur but
        // three of a kind does not.
        Assert.Equal([0, 1, 2], losingCounts.Order());
    }

    [Fact]
    public void With_fewer_losing_symbols_than_tiles_the_last_one_repeats()
    {
        using var fixture = new ScratchFixture();
        var tiles = fixture.Manager.tileManager!;
        tiles.winImage = SizeOnlyTexture.Sprite("win");
        tiles.loseingImages = [SizeOnlyTexture.Sprite("a"), SizeOnlyTexture.Sprite("b")];
        tiles.newRandom = () => new Random(7);

        tiles.SetTiles(won: true);

        var losing = tiles.tiles.Select(t => t.sprite!.name).Where(n => n != "win").GroupBy(n => n).Select(g => g.Count()).Order();
        // Six of the nine tiles are losing. With two symbols for them, one is used once and the
        // other fills the remaining five.
        Assert.Equal([1, 5], losing);
    }

    [Fact]
    public void Only_a_winning_tile_pulses_and_only_from_its_first_hit()
    {
        using var fixture = new ScratchFixture();
        var tiles = fixture.Manager.tileManager!.tiles.Select(t => t.GetComponent<TileUncoveredIndicator>()!).ToList();
        // The flags are set by hand, so the outcome does not depend on which tiles a deal made
        // winning.
        tiles[0]._winningTile = true;
        tiles[1]._winningTile = false;
        fixture.ScratchPage.SetActive(true);

        tiles[0].TileHit();
        tiles[1].TileHit();
        fixture.Host.Advance(0.5);

        // Half a second after the hit the winning tile is visibly enlarged, while the other keeps
        // a scale of exactly 1.
        Assert.True(tiles[0].transform.localScale.X > 1.05f);
        Assert.Equal(1f, tiles[1].transform.localScale.X);
    }

    [Fact]
    public void A_pulsing_winning_tile_leaves_a_cached_page_still()
    {
        using var fixture = new ScratchFixture();
        var (_, cache) = CanvasUnderACache(fixture);
        var tile = fixture.Manager.tileManager!.tiles[0].GetComponent<TileUncoveredIndicator>()!;
        tile._winningTile = true;
        fixture.ScratchPage.SetActive(true);
        // Two seconds let the opening animations end, so that later redraws can be blamed on the
        // pulse alone.
        fixture.Host.Advance(2.0);
        fixture.Host.Render();
        var settled = cache.redrawCount;

        tile.TileHit();
        for (var frame = 0; frame < 10; frame++)
        {
            fixture.Host.Advance(0.05);
            fixture.Host.Render();
        }

        // Proves the tile was pulsing during the ten rendered frames; without that, an unchanged
        // redraw count would mean nothing.
        Assert.True(tile.transform.localScale.X > 1.05f);
        Assert.Equal(settled, cache.redrawCount);
    }

    /// <summary>
    /// Doubling needs three things at once: a bonus win, a ready ad and an amount from 500 to 1500
    /// inclusive, read from text with a thousands comma. So 500 and 1,500 qualify, 499 and 1,501 do
    /// not, and an amount of 0 opens the consolation popup instead.
    /// </summary>
    [Theory]
    [InlineData("0", true, true, "Better Luck Popup", false)]
    [InlineData("1,500", true, true, "Tokens Popup", true)]
    [InlineData("500", true, true, "Tokens Popup", true)]
    [InlineData("499", true, true, "Tokens Popup", false)]
    [InlineData("1,501", true, true, "Tokens Popup", false)]
    [InlineData("1,000", false, true, "Tokens Popup", false)]
    [InlineData("1,000", true, false, "Tokens Popup", false)]
    public void The_tokens_popup_offers_doubling_only_for_a_bonus_in_range_with_an_ad_ready(string shown, bool isBonus, bool adReady, string popup, bool canDouble)
    {
        using var fixture = new ScratchFixture();
        fixture.ScratchPage.SetActive(true);
        fixture.Popups.setThresholds(500, 1500);
        fixture.AdReady = adReady;

        fixture.Popups.ShowPopup(TypeofWin.InGameCurrency, shown, isBonus);

        Assert.True(fixture.IsShown(popup));
        Assert.Equal(canDouble, fixture.IsShown("Tokens Popup/Panel/Buttons/Double"));
        if (popup == "Tokens Popup")
            Assert.Equal(shown, fixture.Popups._tokensText!.text);
    }

    [Fact]
    public void A_super_card_never_offers_doubling()
    {
        using var fixture = new ScratchFixture();
        fixture.ScratchPage.SetActive(true);
        // The range is wide enough for 1,000 and an ad is ready by default, so the super card flag
        // is what withholds the button.
        fixture.Popups.setThresholds(0, 10000);
        ScratchManager.supercard = true;

        fixture.Popups.ShowPopup(TypeofWin.InGameCurrency, "1,000", isBonus: true);

        Assert.False(fixture.IsShown("Tokens Popup/Panel/Buttons/Double"));
    }

    [Theory]
    [InlineData(false, "Collect")]
    [InlineData(true, "Collect Bonus")]
    public void A_money_win_shows_the_symbol_right_before_the_amount_and_the_claim_button_of_its_area(bool isBonus, string button)
    {
        using var fixture = new ScratchFixture();
        fixture.ScratchPage.SetActive(true);

        fixture.Popups.ShowPopup(TypeofWin.RealMoney, "2.50", isBonus);

        Assert.Equal(UtilsScratch.getCurrencySymbol() + "2.50", fixture.Popups._moneyText!.text);
        Assert.True(fixture.IsShown("Money Popup/Panel/Buttons/" + button));
        // Exactly one button is active, so the main and bonus claims cannot both be offered.
        Assert.Equal(1, fixture.Shown("Money Popup").Find("Panel/Buttons")!.children.Count(c => c.activeSelf));
    }

    [Fact]
    public void The_thresholds_come_from_the_deck_each_time_the_screen_opens()
    {
        using var fixture = new ScratchFixture();
        // Set before the card is played, because opening the screen copies the deck's values into
        // the popups.
        fixture.Deck.SetAdWatchValues(200, 900);
        fixture.Play(ScratchFixture.Card());
        Assert.Equal((200, 900), (fixture.Popups.minDoubleThreshold, fixture.Popups.maxDoubleThreshold));
    }

    [Fact]
    public void The_wallet_icon_pops_through_its_stand_in_so_a_cached_page_redraws_only_as_it_hides_and_shows_again()
    {
        using var fixture = new ScratchFixture();
        var (root, cache) = CanvasUnderACache(fixture);
        var animation = fixture.Manager._currencyAnimation!;
        animation.tokenSprite = SizeOnlyTexture.Sprite("token");
        var icon = animation.tokenIcon!;
        var standIn = animation.popStandIn!;
        // As in the game, the wallet bar is drawn before the pages, so it is in the cached part.
        var bar = icon.gameObject;
        // Climbs to the canvas's direct child, since the order among those children decides what
        // is drawn before the pages.
        while (!ReferenceEquals(bar.parent, root))
            bar = bar.parent!;
        bar.SetAsFirstSibling();
        fixture.ScratchPage.SetActive(true);
        fixture.Host.Advance(2.0);
        fixture.Host.Render();
        var settled = cache.redrawCount;

        animation.DoAnimation(MovementEnd.token);
        var popped = false;
        while (!animation.AnimationDone)
        {
            fixture.Host.Step(0.02);
            fixture.Host.Render();
            popped |= standIn.transform.localScale.X > 1.05f;
            Assert.Equal(1f, icon.transform.localScale.X);
            if (standIn.gameObject.activeSelf)
            {
                // Both rectangles are compared in world space because the two objects sit in
                // different places in the tree. Centres must agree to 0.01, or the icon would seem
                // to jump.
                var shown = ((RectTransform)standIn.transform).worldRect;
                var hidden = ((RectTransform)icon.transform).worldRect;
                Assert.True(Vector2.Distance(shown.center, hidden.center) < 0.01f, $"the stand-in at {shown} is not over the icon at {hidden}");
            }
        }

        Assert.True(popped);
        Assert.True(icon.enabled);
        Assert.False(standIn.gameObject.activeSelf);
        // One redraw may come from hiding the icon and one from showing it again. The lower bound
        // of 1 shows that the icon really was in the cached part.
        Assert.InRange(cache.redrawCount - settled, 1, 2);
    }

    [Fact]
    public void The_wallet_counts_up_through_its_stand_in_so_a_cached_page_redraws_only_as_it_hides_and_shows_again()
    {
        using var fixture = new ScratchFixture();
        var (root, cache) = CanvasUnderACache(fixture);
        var label = fixture.Manager._currencyAnimation!.tokenIcon!.gameObject.parent!.Find("Amount")!.GetComponent<Text>()!;
        var bar = label.gameObject;
        while (!ReferenceEquals(bar.parent, root))
            bar = bar.parent!;
        bar.SetAsFirstSibling();
        var standIn = label.GetComponent<BalanceCountUp>()!.standIn!;
        fixture.ScratchPage.SetActive(true);
        fixture.Host.Advance(2.0);
        fixture.Host.Render();
        var settled = cache.redrawCount;

        // Assigning Value, unlike ChangeValueWithoutDelegate, notifies listeners and so starts the
        // count.
        fixture.Balances.Tokens.Value = 12_345;
        var counted = new HashSet<string>();
        // Runs 0.2 seconds beyond the count, so the final state can be checked after the loop.
        for (var t = 0f; t < BalanceCountUp.CountSeconds + 0.2f; t += 0.02f)
        {
            fixture.Host.Step(0.02);
            fixture.Host.Render();
            if (!standIn.gameObject.activeSelf)
                continue;
            Assert.False(label.enabled);
            Assert.Equal(label.text, standIn.text);
            Assert.Equal(label.fontSize, standIn.fontSize);
            var shown = ((RectTransform)standIn.transform).worldRect;
            var hidden = ((RectTransform)label.transform).worldRect;
            Assert.True(Vector2.Distance(shown.center, hidden.center) < 0.01f && Vector2.Distance(shown.size, hidden.size) < 0.01f, $"the stand-in at {shown} is not over the label at {hidden}");
            counted.Add(standIn.text);
        }

        // More than five different numbers show that the amount counted up instead of jumping to
        // 12,345.
        Assert.True(counted.Count > 5, $"the stand-in showed {counted.Count} numbers");
        Assert.True(label.enabled);
        Assert.Equal("12,345", label.text);
        Assert.False(standIn.gameObject.activeSelf);
        Assert.InRange(cache.redrawCount - settled, 1, 2);
    }

    [Fact]
    public void The_card_slides_in_live_over_a_cached_page_and_is_cached_again_once_it_rests()
    {
        using var fixture = new ScratchFixture();
        var (_, cache) = CanvasUnderACache(fixture);
        var holder = (RectTransform)fixture.Manager.cardHolder!.transform;
        fixture.ScratchPage.SetActive(true);
        fixture.Host.Advance(2.0);
        fixture.Host.Render();
        // The first opening serves to learn the resting position. The page is then closed and
        // opened again to measure a slide from a settled cache.
        var rest = holder.anchoredPosition;
        fixture.ScratchPage.SetActive(false);
        fixture.Host.Step(0.02);
        fixture.Host.Render();

        fixture.ScratchPage.SetActive(true);
        var settled = cache.redrawCount;
        var moved = 0;
        for (var t = 0f; t < ScatchSceneAnimations.SlideSeconds + 0.2f; t += 0.02f)
        {
            var before = holder.anchoredPosition;
            fixture.Host.Step(0.02);
            fixture.Host.Render();
            // Counts the frames in which the holder changed place, which shows the slide was
            // spread over time.
            moved += before != holder.anchoredPosition ? 1 : 0;
        }

        Assert.True(moved > 10, $"the card moved in {moved} frames");
        Assert.Equal(rest, holder.anchoredPosition);
        // DrawLive keeps the moving card out of the cache, so it must be off again once the card
        // rests.
        Assert.False(holder.gameObject.GetComponent<DrawLive>()!.enabled);
        Assert.InRange(cache.redrawCount - settled, 1, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_coin_stream_reports_done_after_a_tenth_of_a_second_per_coin_and_one_second(int coins)
    {
        using var fixture = new ScratchFixture();
        fixture.ScratchPage.SetActive(true);
        var animation = fixture.Manager._currencyAnimation!;
        animation.coins = animation.coins.Take(coins).ToList();
        animation.tokenSprite = SizeOnlyTexture.Sprite("token");
        // One coin takes 1.1 seconds, four take 1.4 and ten take 2.
        var done = 0.1 * coins + 1;
        var start = fixture.Host.Time.timeAsDouble;

        animation.DoAnimation(MovementEnd.token);
        // A frame of zero length lets the stream start without moving the clock away from the
        // start time taken above.
        fixture.Host.Step(0);
        // Stops 0.02 seconds short of the end to leave room for rounding; the 0.03 step that
        // follows then crosses it.
        while (fixture.Host.Time.timeAsDouble - start < done - 0.02)
        {
            Assert.False(animation.AnimationDone);
            fixture.Host.Step(0.01);
        }
        fixture.Host.Step(0.03);
        Assert.True(animation.AnimationDone);
        Assert.All(animation.coins, c => Assert.False(c.gameObject.activeSelf));
        Assert.All(animation.coins, c => Assert.Equal("token", c.sprite!.name));
    }

    /// <summary>The canvas the screen is on, given a cache over all of it as the game's main canvas has.</summary>
    private static (GameObject Root, RenderCache Cache) CanvasUnderACache(ScratchFixture fixture)
    {
        var root = fixture.ScratchPage;
        while (root.parent is { } up)
            root = up;
        return (root, root.AddComponent<RenderCache>());
    }

    /// <summary>
    /// Compares by reference, because the test sprites share one size and differ just in name and
    /// identity.
    /// </summary>
    private static int WinningShown(TileManager tiles, Sprite win) => tiles.tiles.Count(t => ReferenceEquals(t.sprite, win));
}
