/*
 * Checks what a card button shows and how the buttons of a layout arrive on the page. Each test
 * builds a DeckFixture, hands it a deck through Refresh, which lays the cards out and steps the
 * host once, and then reads the button found by its card's name. The card sprites and the currency
 * symbol function are static, so a test that changes them puts them back in a finally block. The
 * timing and placement tests also advance the fixture's clock, because buttons grow to full scale
 * over time.
 */
using System.Numerics;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Cards;

public sealed class CardUITests
{
    /// <summary>
    /// The same digits read differently by kind: money "2.5" gains a second decimal, tokens "1500"
    /// gain a thousands separator, and tokens "1.5", not a whole number, come out as the text NULL.
    /// </summary>
    [Theory]
    [InlineData("m", "2.5", "Money", "2.50")]
    [InlineData("t", "1500", "Tokens", "1,500")]
    [InlineData("p", "Weekend in Paris", "Prize", "WEEKEND IN PARIS")]
    [InlineData("t", "1.5", "Tokens", "NULL")]
    public void A_button_shows_its_prize_upper_case_on_the_label_of_its_kind_only(string type, string info, string shownHolder, string text)
    {
        using var f = new DeckFixture();

        f.Refresh(new Card_new { cardName = "c1", mainPrizeType = type, mainPrizeInfo = info, fileName = "lucky7" });

        var ui = f.Button("c1").GetComponent<CardUI>()!;
        // Each label sits under a holder object, and it is the holder that is switched on or off,
        // so the checks below look at the label's parent.
        var labels = new[] { ui._moneyWinText!, ui._tokenWinText!, ui._prizewinText! };
        // Comparing the whole list of active holders, not just the wanted one, makes a second
        // visible holder fail the test.
        Assert.Equal([shownHolder], labels.Where(l => l.gameObject.parent!.activeSelf).Select(l => l.gameObject.parent!.name));
        Assert.Equal(text, labels.Single(l => l.gameObject.parent!.activeSelf).text);
        // The symbol is expected for token and prize cards too, although their money holder is
        // hidden.
        Assert.Equal(UtilsScratch.DefaultCurrencySymbol, ui._moneyIconText!.text);
    }

    [Fact]
    public void The_face_is_the_card_sprite_of_the_card_s_design_and_the_symbol_follows_the_player_s_currency()
    {
        using var f = new DeckFixture();
        var face = Sprite.Create(f.Host.Renderer.CreateTexture(2, 2, new byte[16]), "cherry_CARD");
        // The key is the card's fileName plus "_CARD", so the design "cherry" finds this sprite.
        // It is registered before Refresh because the button is built there.
        DownloadImages.Sprites["cherry_CARD"] = face;
        UtilsScratch.getCurrencySymbol = static () => "$";
        try
        {
            f.Refresh(new Card_new { cardName = "c1", mainPrizeType = "m", mainPrizeInfo = "3", fileName = "cherry" });

            var ui = f.Button("c1").GetComponent<CardUI>()!;
            Assert.Same(face, ui.mainImage!.sprite);
            Assert.Equal("$", ui._moneyIconText!.text);
            // A whole amount stays "3", whereas 2.5 is padded to "2.50".
            Assert.Equal("3", ui._moneyWinText!.text);
        }
        finally
        {
            DownloadImages.Sprites.Remove("cherry_CARD");
            UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
        }
    }

    [Fact]
    public void A_currency_picked_after_the_layout_rewrites_the_symbol_on_the_buttons_already_shown()
    {
        using var f = new DeckFixture();
        f.Refresh(new Card_new { cardName = "c1", mainPrizeType = "m", mainPrizeInfo = "3", fileName = "cherry" });
        var ui = f.Button("c1").GetComponent<CardUI>()!;
        Assert.Equal(UtilsScratch.DefaultCurrencySymbol, ui._moneyIconText!.text);

        UtilsScratch.getCurrencySymbol = static () => "₹";
        try
        {
            // The button is not laid out again here: the same CardUI instance read before the
            // change must carry the new symbol afterwards.
            f.Manager.RefreshCardsCurrency();

            Assert.Equal("₹", ui._moneyIconText.text);
        }
        finally
        {
            UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
        }
    }

    [Fact]
    public void The_buttons_of_one_layout_pop_in_one_after_another_each_with_its_sound()
    {
        using var f = new DeckFixture();
        // Both timings are set before Refresh, since the layout starts the animations. With them
        // the three pops start near 0, 0.1 and 0.2 seconds and each lasts 0.2.
        f.Manager._animationDuration = 0.2f;
        f.Manager._delayBetweenBtnScaleUps = 0.1f;

        f.Refresh(DeckFixture.Deck(3));
        var buttons = new[] { "c1", "c2", "c3" }.Select(f.Button).ToList();
        // A button whose turn has not come has scale zero, so counting positive scales counts the
        // pops begun.
        float[] Scales() => [.. buttons.Select(b => b.transform.localScale.X)];

        f.Host.Advance(0.05);
        Assert.Equal(1, Scales().Count(s => s > 0f));
        Assert.Single(f.Sounds.Started);

        // About 0.15 seconds in, the second pop has started at 0.1 and the third, due at 0.2, has
        // not.
        f.Host.Advance(0.1);
        Assert.Equal(2, Scales().Count(s => s > 0f));
        Assert.Equal(2, f.Sounds.Started.Count);

        f.Host.Advance(0.4);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.transform.localScale));
        Assert.Equal(3, f.Sounds.Started.Count);
        Assert.All(f.Sounds.Started, s =>
        {
            Assert.Same(f.Manager._popSound, s.clip);
            Assert.Equal((1f, 1f), (s.settings.Volume, s.settings.Pitch));
        });

        // A one-card layout leaves the delay at a single step of 0.1, so the steps of the
        // three-card layout before it are not carried over.
        f.Refresh(DeckFixture.Deck(1));
        Assert.Equal(0.1f, f.Manager.GetAnimationInformation().animationDelay);
    }

    [Fact]
    public void Small_buttons_sit_two_a_row_in_their_holder_below_the_big_one()
    {
        using var f = new DeckFixture();

        f.Refresh(DeckFixture.Deck(4));
        // Lets the pop-ins finish, because world rectangles shrink with a button's scale.
        f.Host.Advance(1.0);

        var big = (RectTransform)f.Button("c1").transform;
        var small = new[] { "c2", "c3", "c4" }.Select(name => ((RectTransform)f.Button(name).transform).worldRect).ToList();
        Assert.Equal(CardPage.BigWidth, big.rect.width, 0.01f);
        Assert.Equal(CardPage.SmallWidth, small[0].width, 0.01f);
        // World y grows downwards here: c2 and c3 share a row, c4 starts below them, and the whole
        // holder starts below the big button's yMax.
        Assert.Equal(small[0].y, small[1].y, 0.01f);
        Assert.True(small[1].x > small[0].xMax);
        Assert.True(small[2].y > small[0].yMax);
        Assert.True(small[0].y > big.worldRect.yMax);
    }
}
