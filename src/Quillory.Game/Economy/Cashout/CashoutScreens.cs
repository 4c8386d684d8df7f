/*
 * Builds the cash-out popups in code and wires them to each other; what they show at run time is
 * left to the components attached here, such as SetCashoutUI, RedeemForm and GiftcardStatusScreen.
 * Build makes the main screen first, then the form, the success popup and the voucher screen,
 * because later pieces take references to earlier ones. A single RedeemForm serves the money
 * section, the token section, the voucher and both forced popups: an opener prepares it, and then
 * the form's state is shown. The money and token variables are handed to several components, so
 * these work from the same wallet objects. The last step turns the header's money chip into the
 * button that opens the main screen.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What the cash-out screens are built from and hang under.</summary>
public sealed record CashoutScreensOptions
{
    /// <summary>The popup machine's holder; every screen here is one of its states.</summary>
    public required GameObject Popups { get; init; }

    /// <summary>
    /// Makes the labels and buttons; plain shapes, boxes, pictures and panels come from SceneKit's
    /// static methods instead, which is why some helpers take no kit.
    /// </summary>
    public required SceneKit Kit { get; init; }

    /// <summary>The header, whose money chip opens the cash-out screen.</summary>
    public required GameObject Header { get; init; }

    /// <summary>
    /// Its Money and Tokens objects are passed on as they are, not read here, so building the
    /// screens does not depend on the balances already being known.
    /// </summary>
    public required WalletVariables Balances { get; init; }

    /// <summary>The card screen, where "keep scratching" leads.</summary>
    public State? CardScreen { get; init; }
}

/// <summary>The cash-out screen, the e-mail form and its success popup, the two forced popups and the voucher screen.</summary>
public sealed record CashoutScreenSet(State Screen, State Form, State Success, State ForcedMoney, State ForcedTokens, State Voucher, RedeemForm RedeemForm);

/// <summary>
/// Builds the cash-out screens as popups: the money and token thresholds with the gift cards on one screen (opened
/// from the wallet bar's money), the one e-mail form, and the popups that open on their own at a threshold.
/// </summary>
public static class CashoutScreens
{
    /// <summary>
    /// Each of these names is used twice by Popup: as the root object's name and as the StateName
    /// in its transition info. ScreenName has a third use, as AddForm finds the main screen by it
    /// for the Back button.
    /// </summary>
    public const string ScreenName = "Cashout Screen";
    public const string FormName = "Cashout Form";
    public const string SuccessName = "Cashout Success";
    public const string ForcedMoneyName = "Force Cashout";
    public const string ForcedTokensName = "Force Token Cashout";
    public const string VoucherName = "Gift Card Status";

    /// <summary>
    /// Width of the main panel and of the sections inside it. The smaller popups declare their own
    /// lower-case width of 440 or 460, so mixing up the two puts their content off centre.
    /// </summary>
    private const float Width = 480f;

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Heading = new() { Size = 22f, Colour = ScenePalette.Muted, Bold = true };
    /// <summary>
    /// Amounts stay on one line and may shrink from 50 down to 24 to fit, so a long balance does
    /// not wrap into the text below it.
    /// </summary>
    private static readonly TextStyle Amount = new() { Size = 50f, Bold = true, Wrap = false, AutoSize = new FontRange(24f, 50f) };
    private static readonly TextStyle Body = new() { Size = 20f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Badge = new() { Size = 16f, Colour = ScenePalette.Night, Bold = true };
    private static readonly TextStyle Field = new() { Size = 22f, Colour = ScenePalette.Night, Align = HorizontalAlignment.Left, Wrap = false };
    /// <summary>
    /// Copied from Field so the placeholder lines up with the typed text. Static initializers run
    /// from top to bottom, so Field has to stay declared above this line.
    /// </summary>
    private static readonly TextStyle Hint = Field with { Colour = ScenePalette.PaperText.WithAlpha(0.55f) };
    private static readonly TextStyle Failure = new() { Size = 18f, Colour = ScenePalette.Coral };
    private static readonly ButtonStyle Action = ButtonStyle.Primary with { TextSize = 20f };
    private static readonly ButtonStyle Quiet = ButtonStyle.Secondary with { TextSize = 18f };

    /// <summary>
    /// Creates the whole set once and returns its states with the shared form. The order matters:
    /// the form's Back button looks up the main screen, and the voucher screen needs both the form
    /// and the main screen. Missing options throw before any object is made.
    /// </summary>
    public static CashoutScreenSet Build(CashoutScreensOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        // The panel's left edge and width place its centre at 30 + 480 / 2 = 270. The narrower
        // popups keep that centre: 40 + 460 / 2 and 50 + 440 / 2 are also 270.
        var screen = Popup(options.Popups, ScreenName, new Frame(30f, 60f, Width, 840f), out var panel);
        var form = AddForm(options, out var formParts);
        var success = AddSuccess(options);
        var voucher = AddVoucher(options, formParts.Form, form, screen);
        // The form's two exits are set here rather than in AddForm, because the success popup is
        // built after the form. The card screen is optional, so _cardPickingState may be null.
        formParts.Form._successPopup = success;
        formParts.Form._cardPickingState = options.CardScreen;

        kit.Label(panel, "Title", new Frame(0f, 22f, Width, 44f), Title, "Cash out");
        var close = kit.Button(panel, "Close", new Frame(Width - 64f, 18f, 48f, 48f), Quiet, "X");
        close.onClick.AddListener(screen.Exit);
        // The sections are stacked by fixed offsets in an 840 high panel: money ends at 78 + 270 =
        // 348, the first rule is at 356, tokens run from 370 to 626, the second rule is at 632,
        // and gift cards run from 646 to 826. Making one section taller means moving everything
        // below it.
        AddMoney(panel, options, formParts.Form, form, screen);
        SceneKit.Shape(panel, "Rule", new Frame(40f, 356f, Width - 80f, 3f), ScenePalette.PanelEdge);
        AddTokens(panel, options, formParts.Form, form, screen);
        SceneKit.Shape(panel, "Rule 2", new Frame(40f, 632f, Width - 80f, 3f), ScenePalette.PanelEdge);
        AddGiftCards(panel, kit, voucher);

        // Built after the form because their main buttons prepare it and then open its state.
        var forcedMoney = AddForcedMoney(options, formParts.Form, form);
        var forcedTokens = AddForcedTokens(options, formParts.Form, form);
        OpenFromTheMoneyChip(options.Header, screen);
        return new CashoutScreenSet(screen, form, success, forcedMoney, forcedTokens, voucher, formParts.Form);
    }

    /// <summary>A popup state: a dim over the screen and a panel, inactive until the machine opens it.</summary>
    private static State Popup(GameObject popups, string name, Frame frame, out GameObject panel)
    {
        var root = SceneKit.Fill(popups, name).gameObject;
        // Switched off before any content is added, so components placed below it do not wake
        // until the machine first opens the popup. Anything that must work earlier has to be wired
        // during the build.
        root.SetActive(false);
        // Takes pointer hits across the whole screen, so a click beside the panel does not reach
        // what lies beneath. It has no click handler, so clicking it does not close the popup.
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        panel = SceneKit.Panel(root, "Panel", frame, ScenePalette.Panel, 28f);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = name);
        return root.AddComponent<State>();
    }

    /// <summary>
    /// Lays out the money section and hands its parts to SetCashoutUI, which gets the form and its
    /// state as well, so the cash-out button goes through SetUpRedeemForm instead of opening the
    /// form directly.
    /// </summary>
    private static void AddMoney(GameObject panel, CashoutScreensOptions options, RedeemForm form, State formScreen, State screen)
    {
        var kit = options.Kit;
        var money = SceneKit.Box(panel, "Money", new Frame(0f, 78f, Width, 270f)).gameObject;
        kit.Label(money, "Heading", new Frame(0f, 0f, Width, 30f), Heading, "Your winnings");
        var amount = kit.Label(money, "Amount", new Frame(60f, 34f, Width - 120f, 64f), Amount);
        // Both chips take the same rectangle, so showing them together would draw one over the
        // other. SetCashoutUI receives both to switch between them.
        var almost = Chip(money, kit, "Almost There", ScenePalette.Amber, "ALMOST THERE");
        var ready = Chip(money, kit, "Cashout Available", ScenePalette.Leaf, "READY TO CASH OUT");
        var body = kit.Label(money, "Body", new Frame(40f, 134f, Width - 80f, 56f), Body);
        var buttons = ButtonRow(money, 204f);
        var cashout = kit.Button(buttons, "Cash Out Button", Frame.Sized(190f, 56f), Action, "Cash out");
        var keep = kit.Button(buttons, "Keep Scratching", Frame.Sized(190f, 56f), Quiet, "Keep scratching");
        var ui = money.AddComponent<SetCashoutUI>(u =>
        {
            u._money = options.Balances.Money;
            u._almostThere = almost;
            u._cashoutAvailableIcon = ready;
            u._CashoutAmountText = amount;
            u._bodyText = body;
            u._cashoutBtn = cashout;
            // Passed as an object rather than a Button, so the whole thing can be hidden and drop
            // out of the row's layout.
            u._keepScratching = keep.gameObject;
            u._redeemForm = form;
            u._formScreen = formScreen;
        });
        cashout.onClick.AddListener(ui.SetUpRedeemForm);
        keep.onClick.AddListener(screen.Exit);
    }

    /// <summary>A centred row, so the main button stands in the middle once its neighbour hides.</summary>
    private static GameObject ButtonRow(GameObject section, float y)
    {
        var row = SceneKit.Box(section, "Buttons", new Frame(20f, y, Width - 40f, 56f)).gameObject;
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 20f;
            // With control and expansion off, the group places the buttons but leaves them at
            // their own 190 by 56; otherwise they could be stretched to fill the row.
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        return row;
    }

    /// <summary>
    /// Centred by hand: 240 - 100 = 140 on the left, and 140 again on the right of its 200 width.
    /// The corner radius of 13 is half the height of 26, which gives round ends.
    /// </summary>
    private static GameObject Chip(GameObject parent, SceneKit kit, string name, Color colour, string caption)
    {
        var chip = SceneKit.Shape(parent, name, new Frame(Width / 2f - 100f, 102f, 200f, 26f), colour, 13f).gameObject;
        kit.Label(chip, "Label", Badge, caption);
        return chip;
    }

    private static void AddTokens(GameObject panel, CashoutScreensOptions options, RedeemForm form, State formScreen, State screen)
    {
        var kit = options.Kit;
        var tokens = SceneKit.Box(panel, "Tokens", new Frame(0f, 370f, Width, 256f)).gameObject;
        // The {0} is still a placeholder here; the label goes to SetTokenRedeemUI to be completed.
        // The 5,000,000 and the 5 are typed out, so they must be changed together with
        // CashoutAmounts.TokensPerExchange and TokenPayout.
        var subheading = kit.Label(tokens, "Subheading", new Frame(0f, 0f, Width, 30f), Heading, "Swap 5,000,000 tokens for {0}5");
        // A second copy of the amount, shifted by 3 in both directions from the front label to act
        // as its shadow. SetTokenRedeemUI gets both, and they need the same text to match.
        var back = kit.Label(tokens, "Amount Shadow", new Frame(63f, 37f, Width - 120f, 64f), Amount);
        var front = kit.Label(tokens, "Amount", new Frame(60f, 34f, Width - 120f, 64f), Amount);
        var body = kit.Label(tokens, "Body", new Frame(40f, 106f, Width - 80f, 62f), Body);
        var buttons = ButtonRow(tokens, 186f);
        var redeem = kit.Button(buttons, "Redeem Button", Frame.Sized(190f, 56f), Action, "Swap tokens");
        var keep = kit.Button(buttons, "Keep Playing", Frame.Sized(190f, 56f), Quiet, "Keep playing");
        var ui = tokens.AddComponent<SetTokenRedeemUI>(u =>
        {
            u._tokens = options.Balances.Tokens;
            u._subheading = subheading;
            u._amountTextBG = back;
            u._amountTextFG = front;
            u._bodyText = body;
            u._redeemBtn = redeem;
            u._keepSpinningBtn = keep.gameObject;
            u._notEnoughTokensColour = ScenePalette.PanelEdge;
            u._enoughTokensColour = ScenePalette.DeepGold;
            u._redeemForm = form;
            u._formScreen = formScreen;
        });
        redeem.onClick.AddListener(ui.SetUpRedeemForm);
        keep.onClick.AddListener(screen.Exit);
    }

    /// <summary>
    /// Prepares an empty row, one hidden template card and an entry animation, then hands them to
    /// GiftCardSceneManager. No actual gift card is created during the build.
    /// </summary>
    private static void AddGiftCards(GameObject panel, SceneKit kit, State voucher)
    {
        var cards = SceneKit.Box(panel, "Gift Cards", new Frame(0f, 646f, Width, 180f)).gameObject;
        kit.Label(cards, "Heading", new Frame(0f, 0f, Width, 30f), Heading, "Gift cards");
        // Cards keep their size of 96 by 120 in a row of 440. Four cards with gaps of 12 take 4 *
        // 96 + 3 * 12 = 420 and fit; a fifth would need 528.
        var holder = SceneKit.Box(cards, "Card Holder", new Frame(20f, 40f, Width - 40f, 124f)).gameObject;
        holder.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 12f;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        // The template sits outside the holder, so the holder's children are only the cards laid out.
        var template = kit.Button(cards, "Gift Card", Frame.Sized(96f, 120f), ButtonStyle.Flat, "");
        ((Image)template.targetGraphic!).cornerRadius = 16f;
        // Made without a sprite name, and the name label below without a text; GiftCardBtn holds
        // both so that they can be filled for each card.
        var picture = SceneKit.Picture(template.gameObject, "Picture", new Frame(8f, 8f, 80f, 80f));
        var name = kit.Label(template.gameObject, "Name", new Frame(2f, 90f, 92f, 26f), new TextStyle { Size = 15f, Bold = true, Wrap = false, AutoSize = new FontRange(10f, 15f) });
        template.gameObject.AddComponent<GiftCardBtn>(b =>
        {
            b._btn = template;
            b._image = picture;
            b._name = name;
        });
        // Hidden so that the blank template is not seen among the real cards. It is switched off
        // after GiftCardBtn has been given its parts, so the template is complete when the manager
        // receives it.
        template.gameObject.SetActive(false);
        // The cards pop in one after another; a layout group places them, so only their scale moves.
        var entry = cards.AddComponent<AnimationSequence>(a => a._steps =
        [
            new Step
            {
                Repeater = true,
                DelayBetweenCycles = 0.08f,
                TweenData = [new TweenData { TweenType = TweenType.Scale, StartingScale = System.Numerics.Vector3.Zero, EndScale = System.Numerics.Vector3.One, Duration = 0.25f }],
            },
        ]);
        cards.AddComponent<GiftCardSceneManager>(m =>
        {
            m.cardHolder = holder;
            m.buttonTemplate = template.gameObject;
            m.cardRedeeming = voucher;
            m.animation = entry;
        });
    }

    private sealed record FormParts(RedeemForm Form);

    /// <summary>
    /// Returns the popup's state for opening it, and through the out value the RedeemForm component
    /// that openers must prepare first.
    /// </summary>
    private static State AddForm(CashoutScreensOptions options, out FormParts parts)
    {
        var kit = options.Kit;
        const float width = 460f;
        var state = Popup(options.Popups, FormName, new Frame(40f, 230f, width, 470f), out var panel);
        kit.Label(panel, "Title", new Frame(0f, 26f, width, 44f), Title, "Where do we send it?");
        kit.Label(panel, "Note", new Frame(40f, 74f, width - 80f, 52f), Body, "Enter your e-mail address. We send the payout there once it is approved.");
        var row = SceneKit.Box(panel, "Amount Row", new Frame(40f, 134f, width - 80f, 44f)).gameObject;
        kit.Label(row, "Label", new Frame(0f, 0f, 180f, 44f), Heading with { Align = HorizontalAlignment.Left }, "Cashing out");
        // Starts at 180, where the caption ends, and is 460 - 260 = 200 wide, so the two fill the
        // row's 380 exactly. RedeemForm writes the amount.
        var cash = kit.Label(row, "Amount", new Frame(180f, 0f, width - 260f, 44f), new TextStyle { Size = 30f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Right });
        var input = AddField(panel, kit, new Frame(40f, 192f, width - 80f, 60f));
        var fail = kit.Label(panel, "Fail Text", new Frame(40f, 258f, width - 80f, 40f), Failure, "We couldn't send your request. Please try again.");
        // Hidden until a request fails; RedeemForm holds the label to show it.
        fail.gameObject.SetActive(false);
        var submit = kit.Button(panel, "Submit", new Frame(width / 2f - 120f, 306f, 240f, 60f), Action with { TextSize = 22f }, "Send request");
        var back = kit.Button(panel, "Back", new Frame(width / 2f - 80f, 384f, 160f, 50f), Quiet, "Back");
        // Finds the main screen by name, so Build has to create it before the form. Without a
        // match this stays null and the Back button does nothing.
        var screen = options.Popups.Find(ScreenName);
        var form = panel.AddComponent<RedeemForm>(f =>
        {
            f._input = input;
            f._cashText = cash;
            f._cashoutBtn = submit;
            // The form gets both balances because it handles money cash-outs as well as token
            // swaps; the opener's call decides which one applies.
            f._cash = options.Balances.Money;
            f._tokens = options.Balances.Tokens;
            f._failText = fail;
            f.backBtn = back.gameObject;
        });
        // Bound here rather than when the form wakes: an opener prepares the form before its screen first shows.
        input.onValueChanged.AddListener(form.OnTextChanged);
        submit.onClick.AddListener(form.OnCashoutPressed);
        // Back leads to the main cash-out screen whoever opened the form, so a player who came
        // from a forced popup or the voucher screen lands there too.
        back.onClick.AddListener(() => screen?.GetComponent<State>()?.ChangeToThisState());
        parts = new FormParts(form);
        return state;
    }

    private static InputField AddField(GameObject panel, SceneKit kit, Frame frame)
    {
        // Takes pointer hits so that a click anywhere in the box reaches the input field, which
        // also uses this shape as its target graphic.
        var box = SceneKit.Shape(panel, "Email", frame, ScenePalette.Paper, 14f, raycast: true);
        var text = kit.Label(box.gameObject, "Text", new Frame(16f, 0f, frame.Width - 32f, frame.Height), Field);
        var caret = text.gameObject.AddComponent<InputCaret>();
        var hint = kit.Label(box.gameObject, "Placeholder", new Frame(16f, 0f, frame.Width - 32f, frame.Height), Hint, "you@example.com");
        var field = box.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
            // Any text may be typed (a quoted local part holds spaces); the pattern decides.
            f.contentType = ContentType.Standard;
            f.characterLimit = EmailAddress.MaxLength;
            f.targetGraphic = box;
        });
        // Caret and field refer to each other's objects: the caret sits on the text label, which
        // must exist before the field, so this link can be set only once the field has been made.
        caret.inputField = field;
        return field;
    }

    private static State AddSuccess(CashoutScreensOptions options)
    {
        var kit = options.Kit;
        const float width = 440f;
        var state = Popup(options.Popups, SuccessName, new Frame(50f, 310f, width, 320f), out var panel);
        SceneKit.Picture(panel, "Icon", new Frame(width / 2f - 36f, 24f, 72f, 72f), "money");
        kit.Label(panel, "Title", new Frame(0f, 104f, width, 44f), Title, "Request sent!");
        kit.Label(panel, "Note", new Frame(40f, 150f, width - 80f, 70f), Body, "We check every request by hand and e-mail you when the payout is on its way.");
        var ok = kit.Button(panel, "Great", new Frame(90f, 236f, width - 180f, 60f), Action with { TextSize = 22f }, "Great!");
        ok.onClick.AddListener(() =>
        {
            state.Exit();
            // The share-your-win popup waits for a free popup machine, so it follows this one.
            SharePrice.Instance?.showPopup();
        });
        return state;
    }

    private static State AddForcedMoney(CashoutScreensOptions options, RedeemForm form, State formScreen)
    {
        var kit = options.Kit;
        const float width = 440f;
        var state = Popup(options.Popups, ForcedMoneyName, new Frame(50f, 270f, width, 400f), out var panel);
        kit.Label(panel, "Title", new Frame(0f, 28f, width, 44f), Title, "You can cash out!");
        // Left without a sprite name, unlike the success popup's icon, because ForceCashOut gets
        // the picture to set the currency's own icon.
        var icon = SceneKit.Picture(panel, "Currency Icon", new Frame(width / 2f - 32f, 84f, 64f, 64f));
        var money = kit.Label(panel, "Money", new Frame(40f, 154f, width - 80f, 64f), Amount);
        kit.Label(panel, "Note", new Frame(40f, 222f, width - 80f, 52f), Body, "Your winnings passed the cash-out threshold.");
        var now = kit.Button(panel, "Cash Out Now", new Frame(60f, 290f, width - 120f, 56f), Action, "Cash out now");
        var later = kit.Button(panel, "Later", new Frame(width / 2f - 70f, 350f, 140f, 40f), Quiet with { TextSize = 16f }, "Later");
        now.onClick.AddListener(() =>
        {
            // Prepares the form for a money cash-out before its screen opens, so the player does
            // not first see values left from an earlier use.
            form.ForceCashout();
            formScreen.ChangeToThisState();
        });
        later.onClick.AddListener(state.Exit);
        // Sits on the popups' holder, not on the popup: the popup is inactive until opened, so a
        // component inside it could not watch the balance and open it.
        options.Popups.AddComponent<ForceCashOut>(f =>
        {
            f.money = options.Balances.Money;
            f.popup = state;
            f.MoneyText = money;
            f.CurrencyIcon = icon;
        });
        return state;
    }

    private static State AddForcedTokens(CashoutScreensOptions options, RedeemForm form, State formScreen)
    {
        var kit = options.Kit;
        const float width = 440f;
        var state = Popup(options.Popups, ForcedTokensName, new Frame(50f, 290f, width, 360f), out var panel);
        SceneKit.Picture(panel, "Icon", new Frame(width / 2f - 36f, 24f, 72f, 72f), "token");
        // This threshold is typed out as well and has to follow CashoutAmounts.TokensPerExchange.
        kit.Label(panel, "Title", new Frame(0f, 104f, width, 44f), Title, "5,000,000 tokens!");
        kit.Label(panel, "Note", new Frame(40f, 150f, width - 80f, 60f), Body, "Swap them for real money: fill in your e-mail and we send the payout.");
        var now = kit.Button(panel, "Swap Now", new Frame(60f, 240f, width - 120f, 56f), Action, "Swap now");
        var later = kit.Button(panel, "Later", new Frame(width / 2f - 70f, 304f, 140f, 40f), Quiet with { TextSize = 16f }, "Later");
        // Same order as in the money popup, but ForceTokenCashout sets the shared form up for a
        // token swap; calling the other method would request the wrong kind of payout.
        now.onClick.AddListener(() =>
        {
            form.ForceTokenCashout();
            formScreen.ChangeToThisState();
        });
        later.onClick.AddListener(state.Exit);
        // On the holder for the same reason as ForceCashOut: it has to run while its popup is
        // closed.
        options.Popups.AddComponent<ForceTokensCashOutController>(f =>
        {
            f._tokens = options.Balances.Tokens;
            f._popup = state;
        });
        return state;
    }

    /// <summary>
    /// One screen for all gift cards: picture, description, amount and status start empty and are
    /// filled by GiftcardStatusScreen for the card that was picked.
    /// </summary>
    private static State AddVoucher(CashoutScreensOptions options, RedeemForm form, State formScreen, State screen)
    {
        var kit = options.Kit;
        const float width = 440f;
        var state = Popup(options.Popups, VoucherName, new Frame(50f, 230f, width, 480f), out var panel);
        var picture = SceneKit.Picture(panel, "Card", new Frame(width / 2f - 70f, 28f, 140f, 140f));
        var description = kit.Label(panel, "Description", new Frame(0f, 176f, width, 44f), Title);
        var coins = kit.Label(panel, "Coin Amount", new Frame(0f, 222f, width, 36f), Heading);
        var status = kit.Label(panel, "Status", new Frame(40f, 262f, width - 80f, 62f), Body);
        var redeem = kit.Button(panel, "Redeem", new Frame(60f, 340f, width - 120f, 56f), Action, "Cash out voucher");
        var back = kit.Button(panel, "Back", new Frame(width / 2f - 70f, 410f, 140f, 44f), Quiet, "Back");
        var ui = panel.AddComponent<GiftcardStatusScreen>(s =>
        {
            s._redeemBtn = redeem;
            s._cardImg = picture;
            s._cardDescription = description;
            s._cardCoinAmount = coins;
            s._statusText = status;
            s._coins = options.Balances.Tokens;
            s._form = form;
            s._formScreen = formScreen;
        });
        // Goes through the status screen, which holds the form and its state, because the form has
        // to be prepared for this voucher before it opens.
        redeem.onClick.AddListener(ui.OnVoucherCashedOut);
        back.onClick.AddListener(screen.ChangeToThisState);
        return state;
    }

    /// <summary>The money chip of the wallet bar becomes the way in.</summary>
    private static void OpenFromTheMoneyChip(GameObject header, State screen)
    {
        // A header without a wallet bar or money chip is accepted: the screens are still built,
        // but this way in is missing.
        if (header.Find(WalletBar.ObjectName + "/Money") is not { } chip)
            return;
        // The chip must carry an Image; without one the next line throws during the build.
        var face = chip.GetComponent<Image>()!;
        // The chip was made for display, so its image has to accept pointer hits before the new
        // button can be clicked.
        face.raycastTarget = true;
        var button = chip.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.colors = SceneKit.ButtonTints;
        });
        button.onClick.AddListener(screen.ChangeToThisState);
    }
}
