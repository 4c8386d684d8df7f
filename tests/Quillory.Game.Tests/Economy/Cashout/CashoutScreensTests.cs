/*
 * Drives the cash-out screens as a player would, through taps on the wallet bar and on buttons,
 * and through direct calls on the form where a forced opening is meant. The constructor builds the
 * main scene over variables the tests also hold, so a balance set here is the one the screens
 * read. Two thresholds run through the cases: ten in money and five million tokens, both
 * inclusive. Setting a balance with ChangeValueWithoutDelegate leaves the forced popups alone,
 * while assigning Value announces the change and can open them.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Economy.Cashout;

/// <summary>The cash-out screens of the real main scene in a headless host, opened from the wallet bar's money.</summary>
public sealed class CashoutScreensTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly WalletVariables _balances;

    public CashoutScreensTests()
    {
        // The store is reached statically, so a fresh one goes in before the scene is built and no
        // flag saved by an earlier test is read.
        PlayerPrefs.Use(new MemoryKeyValueStore());
        var options = new MainSceneOptions();
        // Taken from the same options the scene is built with; a separately created wallet would
        // not reach the screens.
        _balances = WalletVariables.In(options.Variables);
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, options));
        _host.Step();
        // The loading screen covers the bars until the game is ready, and with no server the status screens would too.
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        // This is static and would otherwise carry over into the next test.
        ScreenTransitions.CurrentCardName = null;
    }

    private GameObject Popup(string name) => _scene.Find("Main Canvas/Popups/" + name)!;

    private RedeemForm Form => Popup(CashoutScreens.FormName).Find("Panel")!.GetComponent<RedeemForm>()!;

    private T Part<T>(string path) where T : Component => Popup(CashoutScreens.ScreenName).Find("Panel/" + path)!.GetComponent<T>()!;

    /// <summary>
    /// Hits the centre of the target as a pointer would, so the target must be showing and
    /// uncovered; the extra step lets the tap's effects run.
    /// </summary>
    private void Tap(GameObject target)
    {
        _host.Tap(target.GetComponent<RectTransform>()!.worldRect.center);
        _host.Step();
    }

    /// <summary>Balances are set as a wallet fetch sets them, so the forced popups stay shut.</summary>
    private void OpenFromTheWalletBar()
    {
        var chip = _scene.Find("Main Canvas/Header/" + WalletBar.ObjectName + "/Money")!;
        Tap(chip);
        // The screen may need more than one frame to appear, so this waits for it instead of
        // counting frames.
        _host.StepUntil(() => Popup(CashoutScreens.ScreenName).activeInHierarchy);
    }

    /// <summary>
    /// Exactly 10.00 is enough. Below it the text names the gap to two decimals: 10 less 9.99 gives
    /// £0.01, and 10 less 0.5 gives £9.50.
    /// </summary>
    [Theory]
    [InlineData(10.0f, true, "You can cash out your winnings now.")]
    [InlineData(9.99f, false, "Win £0.01 more to cash out.")]
    [InlineData(0.5f, false, "Win £9.50 more to cash out.")]
    public void The_money_screen_allows_a_cash_out_from_ten_and_names_what_is_missing_in_money(float balance, bool allowed, string body)
    {
        _balances.Money.ChangeValueWithoutDelegate(balance);
        OpenFromTheWalletBar();

        Assert.Equal("£10.00", Part<Text>("Money/Amount").text);
        Assert.Equal(body, Part<Text>("Money/Body").text);
        Assert.Equal(allowed, Part<Button>("Money/Buttons/Cash Out Button").interactable);
        Assert.Equal(allowed, Part<Image>("Money/Cashout Available").gameObject.activeSelf);
        // The button for playing on takes the opposite state, so the player sees it only while a
        // cash-out is refused.
        Assert.Equal(!allowed, Part<Button>("Money/Buttons/Keep Scratching").gameObject.activeSelf);
    }

    [Theory]
    [InlineData(4_999_999, false, "Collect 1 more tokens to swap them for £5.")]
    [InlineData(5_000_000, true, "Swap 5,000,000 tokens for £5 now.")]
    [InlineData(0, false, "Collect 5,000,000 more tokens to swap them for £5.")]
    public void The_token_screen_allows_an_exchange_from_five_million(int tokens, bool allowed, string body)
    {
        _balances.Tokens.ChangeValueWithoutDelegate(tokens);
        OpenFromTheWalletBar();

        Assert.Equal("Swap 5,000,000 tokens for £5", Part<Text>("Tokens/Subheading").text);
        Assert.Equal("£5", Part<Text>("Tokens/Amount").text);
        Assert.Equal(body, Part<Text>("Tokens/Body").text);
        Assert.Equal(allowed, Part<Button>("Tokens/Buttons/Redeem Button").interactable);
    }

    /// <summary>
    /// Each refused case has one thing wrong: a balance one penny short, a domain without a dot, or
    /// two dots in a row, the last with more than enough money.
    /// </summary>
    public static TheoryData<string, float, int, bool> FormCases => new()
    {
        { "ann@example.com", 10.0f, 0, true },
        { "ann@example.com", 9.99f, 0, false },
        { "ann@example", 10.0f, 0, false },
        { "a..b@example.com", 25f, 0, false },
    };

    [Theory]
    [MemberData(nameof(FormCases))]
    public void The_money_form_sends_only_a_valid_address_with_enough_money(string address, float balance, int tokens, bool allowed)
    {
        _balances.Money.ChangeValueWithoutDelegate(balance);
        _balances.Tokens.ChangeValueWithoutDelegate(tokens);
        OpenFromTheWalletBar();
        // Puts the form in money mode first, then the state change shows the popup without going
        // through the button on the cash-out screen.
        Form.ForceCashout();
        Popup(CashoutScreens.FormName).GetComponent<State>()!.ChangeToThisState();
        _host.Step();

        Form._input!.text = address;

        // Read without another step, so the button must follow as soon as the text is set.
        Assert.Equal(allowed, Form._cashoutBtn!.interactable);
    }

    [Theory]
    [InlineData(4_999_999, false)]
    [InlineData(5_000_000, true)]
    public void The_token_form_opened_from_its_screen_sends_only_with_five_million_tokens(int tokens, bool allowed)
    {
        _balances.Tokens.ChangeValueWithoutDelegate(tokens);
        OpenFromTheWalletBar();
        // Switches the form from the money limit to the token limit: money is left unset here, and
        // five million tokens alone must enable the button.
        Form.OpenTokenForm();
        Form._input!.text = "ann@example.com";

        Assert.True(Form.isCashingTokens);
        Assert.Equal(allowed, Form._cashoutBtn!.interactable);
    }

    [Fact]
    public void The_field_holds_at_most_254_characters()
    {
        var field = Form._input!;
        // 300 letters and the 12 characters of the domain part make 312, which the field cuts to
        // its limit instead of refusing the text.
        field.text = new string('a', 300) + "@example.com";

        Assert.Equal(EmailAddress.MaxLength, field.text.Length);
    }

    [Fact]
    public void A_form_the_player_opens_after_a_forced_one_shows_its_back_button_again()
    {
        _balances.Money.ChangeValueWithoutDelegate(12f);
        _balances.Tokens.ChangeValueWithoutDelegate(5_000_000);
        OpenFromTheWalletBar();
        var back = Popup(CashoutScreens.FormName).Find("Panel/Back")!;

        // A forced form hides its way back. The same form object serves both kinds of opening, so
        // one opened by the player must undo this.
        Form.ForceTokenCashout();
        Assert.False(back.activeSelf);

        Tap(Popup(CashoutScreens.ScreenName).Find("Panel/Tokens/Buttons/Redeem Button")!);
        _host.StepUntil(() => Popup(CashoutScreens.FormName).activeInHierarchy);
        Assert.True(back.activeSelf);
        Assert.False(Form.forced);

        // Repeats the check for the money form by direct calls, since the tap above only went
        // through the token route.
        Form.ForceCashout();
        Form.OpenMoneyForm();
        Assert.True(back.activeSelf);
    }

    [Fact]
    public void Cashing_out_the_voucher_opens_the_token_form_and_leaves_the_tokens_to_the_server()
    {
        _balances.Tokens.ChangeValueWithoutDelegate(5_000_000);
        var voucher = Popup(CashoutScreens.VoucherName);
        voucher.GetComponent<State>()!.ChangeToThisState();
        _host.Step();
        Assert.Equal("5,000,000", voucher.Find("Panel/Coin Amount")!.GetComponent<Text>()!.text);

        Tap(voucher.Find("Panel/Redeem")!);
        _host.StepUntil(() => Popup(CashoutScreens.FormName).activeInHierarchy);

        Assert.True(Form.isCashingTokens);
        // Opening the form must not deduct anything; the balance is still whole after the tap.
        Assert.Equal(5_000_000, _balances.Tokens.Value);
    }

    [Fact]
    public void The_money_amount_on_the_form_is_money()
    {
        _balances.Money.ChangeValueWithoutDelegate(12.5f);
        Form.OpenMoneyForm();

        Assert.Equal("£12.50", Form._cashText!.text);
        // The prize string is the bare number, without the currency sign or the padded zero that
        // the label shows.
        Assert.Equal("12.5", Form.prizeString);
    }

    [Fact]
    public void The_forced_money_popup_opens_from_ten_once_the_win_popup_that_paid_it_has_closed()
    {
        var force = _scene.Find("Main Canvas/Popups")!.GetComponent<ForceCashOut>()!;
        var winPopupShowing = true;
        // Stands in for the check on whether a win popup is showing, so the test decides when it
        // closes.
        force.winPopup = () => winPopupShowing;
        var popup = Popup(CashoutScreens.ForcedMoneyName);

        _balances.Money.Value = 9.99f;
        _host.StepFrames(30);
        Assert.False(popup.activeSelf);

        // Now above ten, but the win popup is still up, so 30 frames must pass without the forced
        // popup opening.
        _balances.Money.Value = 10.49f;
        _host.StepFrames(30);
        Assert.False(popup.activeSelf);

        winPopupShowing = false;
        // Once the win popup closes the offer must follow within 12 frames, with no further change
        // of balance, and it shows £10.49 unrounded.
        _host.StepUntil(() => popup.activeSelf, maxFrames: 12);
        Assert.Equal("£10.49", popup.Find("Panel/Money")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The first check stores 1 for a player one token short and 0 for one who already has five
    /// million; only the stored 1 lets a later rise to six million open the offer.
    /// </summary>
    [Theory]
    [InlineData(4_999_999, 1, true)]
    [InlineData(5_000_000, 0, false)]
    public void Only_a_player_short_of_five_million_tokens_at_the_first_check_is_later_offered_the_swap_on_their_own(int atFirstCheck, int stored, bool offered)
    {
        var force = _scene.Find("Main Canvas/Popups")!.GetComponent<ForceTokensCashOutController>()!;
        _balances.Tokens.ChangeValueWithoutDelegate(atFirstCheck);
        // Must run before the event below, because it writes the flag that decides whether the
        // event opens the popup.
        force.checkIfNotShowingCashout();
        Assert.Equal(stored, PlayerPrefs.GetInt(ForceTokensCashOutController.ForceCashoutTokensKey));

        new EventCallbacks.WalletAmountsChangedEvent(6_000_000, 0f).FireEvent();
        _host.Step();

        Assert.Equal(offered, Popup(CashoutScreens.ForcedTokensName).activeSelf);
    }

    [Fact]
    public void The_gift_cards_are_laid_out_once_and_pop_in_one_after_another()
    {
        // The cards are replaced before the page is first opened, as opening it is what creates
        // the buttons.
        SetUpGiftCards.instance!.cards =
        [
            new GiftCard { cardName = "cash5", spriteName = "none", coinCost = 5_000_000, desplayName = "5 Cash" },
            new GiftCard { cardName = "cash10", spriteName = "none", coinCost = 10_000_000, desplayName = "10 Cash" },
        ];
        OpenFromTheWalletBar();
        var cards = Part<GiftCardSceneManager>("Gift Cards").cardHolder!.children;
        Assert.Equal(2, cards.Count);
        Assert.All(cards, c => Assert.True(c.transform.localScale.X < 1f));

        // The pop-in is staggered: after 0.15 seconds the first card is larger than the second,
        // and a second later both have reached full size.
        _host.Advance(0.15);
        Assert.True(cards[0].transform.localScale.X > cards[1].transform.localScale.X);
        _host.Advance(1);
        Assert.All(cards, c => Assert.Equal(1f, c.transform.localScale.X, 0.001f));

        // Shown again, the page keeps its buttons.
        Popup(CashoutScreens.ScreenName).GetComponent<State>()!.Exit();
        _host.Step();
        OpenFromTheWalletBar();
        // Still 2 and not 4, so opening the page again has not added a second set.
        Assert.Equal(2, cards.Count);
        // The currency sign is put in front by the button; the card's own name is only "5 Cash".
        Assert.Equal(["£5 Cash", "£10 Cash"], cards.Select(c => c.GetComponent<GiftCardBtn>()!._name!.text));
    }
}
