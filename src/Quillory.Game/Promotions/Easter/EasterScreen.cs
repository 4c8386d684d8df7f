/*
 * Builds the object tree of the Easter event in code and wires it to its components. Build makes
 * the root and the symbol templates, then lets one method per page create its objects, fill the
 * page's public fields and connect the buttons. The manager is added after the pages because it
 * takes references to them; the exit and retry buttons and the pages' back-references are
 * connected after that. Small helpers for eggs, pills and overlays give the pages a common look.
 * Positions are fixed numbers, with x running right and y running down, and a page's own
 * coordinates start at its top left corner.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using ScratchSurfaceOptions = Quillory.Engine.Scratch.ScratchSurfaceOptions;

/// <summary>What the Easter event screen is built into.</summary>
public sealed class EasterScreenOptions
{
    /// <summary>The popup machine's object: the event screen is one of its states.</summary>
    public required GameObject Popups { get; init; }

    /// <summary>
    /// Makes the labels and buttons of the screen; plain boxes, shapes and panels come from
    /// SceneKit's static methods instead.
    /// </summary>
    public required SceneKit Kit { get; init; }

    /// <summary>Where the launch button goes, at <see cref="LaunchFrame"/>; none builds no button.</summary>
    public GameObject? LaunchParent { get; init; }

    /// <summary>
    /// Left, top, width and height inside LaunchParent; without a parent the value is not read.
    /// </summary>
    public Frame LaunchFrame { get; init; } = new(14f, 34f, 112f, 44f);
}

/// <summary>
/// Builds the Easter event as a full-screen popup: the introduction, the scratch page (nine cells under a grass
/// cover, the egg basket, the more-cards, out-of-cards and golden-egg pages), the shop with its confirm, success
/// and not-enough-eggs pages, the summary, and an error view with a close button; and the launch button.
/// </summary>
public static class EasterScreen
{
    public const string ObjectName = "EasterEvent";
    public const string LaunchName = "Easter Button";
    /// <summary>
    /// Number of item rows built, whatever the settings offer. EasterShop.Init pairs rows and
    /// prices by position, so with three prices the fourth row is hidden, and a fifth price would
    /// have no row. Rows are 112 apart and 96 high in a store 560 high: five would end at 544, a
    /// sixth would run out of it at 656.
    /// </summary>
    public const int ShopButtons = 4;

    public static readonly IReadOnlyList<string> IntroTexts =
    [
        "The Easter bunnies hid eggs under the grass! Cut the grass on each card to find them.",
        "Eggs go into your basket. Trade them for tokens in the egg shop.",
        "One card of the hunt hides the golden egg and its jackpot. New cards every day!",
    ];

    public static readonly IReadOnlyList<string> EndModeTexts =
    [
        "The hunt is over! The egg shop stays open a little longer: trade your eggs for tokens before it closes.",
    ];

    private static readonly Color Grass = Color.FromHex("#5DBB46");
    private static readonly Color Meadow = Color.FromHex("#2F6B3A");
    private static readonly Color Basket = Color.FromHex("#A8733A");
    private static readonly Color BasketRim = Color.FromHex("#7A4F24");
    private static readonly Color Bunny = Color.FromHex("#E9E4F2");
    private static readonly Color Ear = Color.FromHex("#F6B8CB");
    /// <summary>
    /// One egg template is made per colour, so adding a colour adds a symbol to the scratch cards.
    /// The shop rows pick theirs modulo the length and keep working when the two counts differ; the
    /// introduction uses the first, so the array must not be empty.
    /// </summary>
    private static readonly Color[] EggColours = [Color.FromHex("#FF8FB1"), Color.FromHex("#7FD1FF"), Color.FromHex("#B79CFF"), Color.FromHex("#8EE59B")];

    /// <summary>
    /// The styles below are shared bases. A label that needs another size, colour or alignment
    /// takes a copy through "with", which leaves the base as it is for the others.
    /// </summary>
    private static readonly TextStyle Title = new() { Size = 34f, Bold = true, Colour = ScenePalette.Gold };
    private static readonly TextStyle Body = new() { Size = 24f };
    private static readonly TextStyle Note = new() { Size = 20f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Figure = new() { Size = 30f, Bold = true };
    /// <summary>
    /// Marks the main choice of a page or overlay; Quiet is for the alternative beside it or the
    /// way back.
    /// </summary>
    private static readonly ButtonStyle Action = ButtonStyle.Primary with { TextSize = 22f };
    private static readonly ButtonStyle Quiet = ButtonStyle.Secondary with { TextSize = 20f };

    /// <summary>
    /// Returns the manager of a screen that is still hidden, and throws on null options. Call it
    /// once per screen: a second call would add another root of the same name under Popups.
    /// </summary>
    public static EasterEventManager Build(EasterScreenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        var root = SceneKit.Fill(options.Popups, ObjectName).gameObject;
        // Hidden before any child is added, so that no half-built page can show while the rest is
        // made.
        root.SetActive(false);
        // Takes the pointer over the full screen, so that presses beside the pages do not reach
        // what lies beneath the popup.
        SceneKit.Shape(root, "Backdrop", Frame.Screen, ScenePalette.Night, raycast: true);
        kit.Label(root, "Title", new Frame(0f, 24f, 540f, 48f), Title, "EGG HUNT");
        var jackpot = kit.Label(root, "Jackpot", new Frame(0f, 72f, 540f, 28f), Note with { Colour = ScenePalette.Gold });
        // Must come before ScratchPage, which hands these templates to its page.
        var looks = Looks(root);

        var onboarding = Onboarding(root, kit);
        var scratch = ScratchPage(root, kit, looks);
        var shop = Shop(root, kit);
        var summary = Summary(root, kit);
        var error = ErrorView(root, kit);
        var close = kit.Button(root, "Close", new Frame(540f - 72f, 24f, 52f, 52f), Quiet, "X");
        // Over the pages, so it takes the pointer; the fly layer lets it through.
        var fly = SceneKit.Fill(root, "Flying Eggs");
        // Set here and not in ScratchPage, because the layer has to be created after the pages and
        // the close button to lie above them.
        scratch._flyLayer = fly;

        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Easter Event");
        var state = root.AddComponent<State>();
        // The fields are filled in the configuration callback, from pages that are already
        // complete. The jackpot label goes in as a list with one entry; further labels showing the
        // jackpot could join it.
        var manager = root.AddComponent<EasterEventManager>(m =>
        {
            m._easterOnBoarding = onboarding;
            m._easterScratchPage = scratch;
            m._easterShop = shop;
            m._summaryPage = summary;
            m._jackpotTexts = [jackpot];
            m._errorView = error.View;
        });
        // These listeners need the manager, so they are connected here and not where the buttons
        // are made. Both close buttons leave the popup, while retry runs the manager's Open again.
        close.onClick.AddListener(manager.ExitPopup);
        error.Close.onClick.AddListener(manager.ExitPopup);
        error.Retry.onClick.AddListener(manager.Open);
        // Gives the pages their manager at build time. The shop and the summary return without
        // doing anything while this reference is null, so a page left out of the array would have
        // a dead way back until something else set it. A new page belongs in this list too.
        foreach (var page in new EasterPage[] { onboarding, scratch, shop, summary })
            page._easterEventManager = manager;

        // The launch button lives outside the popup's root, under its own parent, and so stays
        // visible while the event is hidden. Pressing it asks the event's State to become the
        // current one; it does not call the manager directly.
        if (options.LaunchParent is { } parent)
        {
            var launch = kit.Button(parent, LaunchName, options.LaunchFrame, ButtonStyle.Primary with { TextSize = 16f }, "EGG HUNT");
            launch.gameObject.AddComponent<EasterLaunchBtn>(b => b._button = launch);
            launch.onClick.AddListener(state.ChangeToThisState);
        }
        return manager;
    }

    /// <summary>
    /// Carries the templates from Looks to ScratchPage: Eggs become the winning symbols, Bunnies
    /// the losing ones and Golden the grand prize icon.
    /// </summary>
    private sealed record SymbolLooks(List<GameObject> Eggs, List<GameObject> Bunnies, GameObject Golden);

    /// <summary>The cells' symbol templates, kept inactive: painted eggs, bunnies and the golden egg.</summary>
    private static SymbolLooks Looks(GameObject root)
    {
        // Only this holder is switched off; the templates in it are not. They are hidden through
        // their parent alone, so activating the holder would show them all at once, on top of one
        // another at the same centre.
        var holder = SceneKit.Box(root, "Looks", Frame.Sized(0f, 0f)).gameObject;
        holder.SetActive(false);
        var eggs = EggColours.Select((colour, i) => Egg(holder, "Egg " + (i + 1), colour)).ToList();
        var golden = Egg(holder, "Golden Egg", ScenePalette.Gold);
        // A second stripe sets the golden egg apart by shape as well as colour. It covers 4 to 12
        // below the centre and so stays clear of the band every egg has, which covers 12 to 0
        // above it.
        SceneKit.Shape(golden, "Rim", new Pin(Pin.Centre, new Vector2(64f, 8f), new Vector2(0f, 8f)), ScenePalette.DeepGold, 4f);
        var bunnies = new List<GameObject> { BunnyLook(holder, "Bunny 1", Bunny), BunnyLook(holder, "Bunny 2", Color.FromHex("#CDB9A0")) };
        return new SymbolLooks(eggs, bunnies, golden);
    }

    /// <summary>A painted egg, 66 × 84 unless <paramref name="scale"/> says otherwise, centred on its anchor plus <paramref name="offset"/>.</summary>
    private static GameObject Egg(GameObject parent, string name, Color colour, float scale = 1f, Vector2 anchor = default, Vector2 offset = default)
    {
        // A default anchor, (0, 0), stands for the centre, since an optional parameter cannot
        // default to Pin.Centre; a corner anchor of (0, 0) therefore can't be asked for. The scale
        // applies to the egg, its corners and its marks but not to the offset, which stays in the
        // parent's units. At 0.66 the egg is about 43.6 by 55.4.
        var egg = SceneKit.Shape(parent, name, new Pin(anchor == default ? Pin.Centre : anchor, new Vector2(66f, 84f) * scale, offset), colour, 33f * scale).gameObject;
        SceneKit.Shape(egg, "Band", new Pin(Pin.Centre, new Vector2(66f, 12f) * scale, new Vector2(0f, -6f) * scale), ScenePalette.Ink.WithAlpha(0.7f), 6f * scale);
        SceneKit.Shape(egg, "Shine", new Pin(Pin.Centre, new Vector2(14f, 22f) * scale, new Vector2(-14f, -22f) * scale), ScenePalette.Shine, 7f * scale);
        return egg;
    }

    /// <summary>
    /// Draws a bunny around the centre of its box, from back to front. The ears reach from 48 above
    /// the centre down to it, and the head, added after them, starts 10 above the centre and covers
    /// their lower ends. The eyes and nose must follow the head, or it would hide them.
    /// </summary>
    private static GameObject BunnyLook(GameObject parent, string name, Color fur)
    {
        var bunny = SceneKit.Box(parent, name, new Pin(Pin.Centre, new Vector2(80f, 92f))).gameObject;
        foreach (var x in new[] { -16f, 16f })
        {
            var ear = SceneKit.Shape(bunny, "Ear", new Pin(Pin.Centre, new Vector2(20f, 48f), new Vector2(x, -24f)), fur, 10f).gameObject;
            SceneKit.Shape(ear, "Inner", new Pin(Pin.Centre, new Vector2(8f, 32f)), Ear, 4f);
        }
        SceneKit.Shape(bunny, "Head", new Pin(Pin.Centre, new Vector2(58f, 52f), new Vector2(0f, 16f)), fur, 26f);
        foreach (var x in new[] { -11f, 11f })
            SceneKit.Shape(bunny, "Eye", new Pin(Pin.Centre, new Vector2(7f, 9f), new Vector2(x, 10f)), ScenePalette.Night, 3.5f);
        SceneKit.Shape(bunny, "Nose", new Pin(Pin.Centre, new Vector2(10f, 7f), new Vector2(0f, 22f)), Ear, 3.5f);
        return bunny;
    }

    /// <summary>
    /// Makes the common base of the four pages: a box that starts at 110, below the jackpot line
    /// ending at 100, and reaches down to 960. The page is left active but fully transparent, so it
    /// shows nothing until its CanvasGroup's alpha is raised. The group is added before the page
    /// component and is there when that component arrives.
    /// </summary>
    private static T Page<T>(GameObject root, string name) where T : EasterPage, new()
    {
        var page = SceneKit.Box(root, name, new Frame(0f, 110f, 540f, 850f)).gameObject;
        page.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        return page.AddComponent<T>();
    }

    /// <summary>
    /// Makes a single panel whose one label and NEXT button serve all the lines: the page gets both
    /// sets of text and Progress moves through them, so the label starts without text.
    /// </summary>
    private static EasterOnBoarding Onboarding(GameObject root, SceneKit kit)
    {
        var page = Page<EasterOnBoarding>(root, "Introduction");
        var panel = SceneKit.Panel(page.gameObject, "Panel", new Frame(40f, 150f, 460f, 420f), ScenePalette.Panel, 28f);
        Egg(panel, "Egg", EggColours[0], anchor: Pin.TopCentre, offset: new Vector2(0f, 70f));
        var text = kit.Label(panel, "Text", new Frame(36f, 130f, 388f, 170f), Body);
        var next = kit.Button(panel, "Next", new Frame(130f, 320f, 200f, 62f), Action, "NEXT");
        page._onBoardingDisplayText = text;
        // The spreads copy the lines, so a change to the page's own lists does not reach the
        // shared texts.
        page._onBoardingText = [.. IntroTexts];
        page._endModeText = [.. EndModeTexts];
        next.onClick.AddListener(page.Progress);
        return page;
    }

    /// <summary>
    /// Puts the normal content into Main and the three overlays beside it, as later children of the
    /// page, so that they lie over it. The page component receives the parts it has to fill or
    /// switch; the listeners come last, once the parts exist.
    /// </summary>
    private static EasterScratchPage ScratchPage(GameObject root, SceneKit kit, SymbolLooks looks)
    {
        var page = Page<EasterScratchPage>(root, "Scratch Page");
        var main = SceneKit.Box(page.gameObject, "Main", new Frame(0f, 0f, 540f, 850f)).gameObject;
        var days = kit.Label(Pill(main, "Days Left", new Frame(30f, 0f, 230f, 40f)), "Text", Note with { Colour = ScenePalette.Ink, Bold = true });
        var tries = kit.Label(Pill(main, "Tries Left", new Frame(280f, 0f, 230f, 40f)), "Text", Note with { Colour = ScenePalette.Ink, Bold = true });
        var timerPill = Pill(main, "Timer", new Frame(150f, 52f, 240f, 36f));
        // Shows dashes until the page writes to it through _timerText.
        var timer = kit.Label(timerPill, "Text", Note with { Colour = ScenePalette.Gold, Bold = true }, "--:--:--");

        var card = SceneKit.Box(main, "Card", new Frame(70f, 104f, 400f, 400f)).gameObject;
        SceneKit.Shape(card, "Ground", Frame.Sized(400f, 400f), Meadow, 26f);
        var cells = SceneKit.Box(card, "Cells", new Frame(18f, 18f, 364f, 364f)).gameObject;
        // Lays the nine cells out row by row: i % 3 is the column and i / 3, an integer division,
        // the row. A step of 124 is a cell of 116 and a gap of 8, so cell 5 is in column 2, row 1,
        // at (248, 124), and the last cell ends at 2 × 124 + 116 = 364, the exact size of the
        // container.
        for (var i = 0; i < 9; i++)
        {
            var cell = SceneKit.Shape(cells, "Cell " + i, new Frame(i % 3 * 124f, i / 3 * 124f, 116f, 116f), ScenePalette.Leaf, 14f).gameObject;
            cell.AddComponent<ScratchSquare>();
        }
        // Uses the same frame as the cells, so that the grass lines up with them, and is created
        // after them to lie on top. Change both frames together.
        var coverArea = SceneKit.Box(card, "Grass", new Frame(18f, 18f, 364f, 364f)).gameObject;
        SceneKit.Fill(coverArea, "ImageCard");
        var cover = coverArea.AddComponent<ScratchCardManager>(m => m.options = new ScratchSurfaceOptions { CellSize = 2f, BrushRadius = 26f, PlainCoverColor = Grass });
        var progress = coverArea.AddComponent<EraseProgress>();
        // Added last on the card because it refers to the cells, the cover and the erase progress,
        // which have to exist by then.
        var controller = card.AddComponent<EasterScratchController>(c =>
        {
            c.resultsContainer = cells;
            c.scratchCardManager = cover;
            c.EraseProgress = progress;
            c.firstLoad = true;
        });

        // The page keeps the basket's transform as _eggBasket, so the basket can be moved here
        // without touching the page.
        var basket = SceneKit.Shape(main, "Basket", new Frame(170f, 530f, 200f, 90f), Basket, 30f);
        SceneKit.Shape(basket.gameObject, "Rim", new Frame(-8f, 0f, 216f, 18f), BasketRim, 9f);
        var eggs = kit.Label(basket.gameObject, "Eggs", new Frame(0f, 22f, 200f, 60f), Figure, "0");
        kit.Label(main, "Basket Caption", new Frame(0f, 624f, 540f, 28f), Note, "eggs in your basket");

        var shop = kit.Button(main, "Shop", new Frame(60f, 680f, 200f, 60f), Action, "EGG SHOP");
        var summaryButton = kit.Button(main, "Summary", new Frame(280f, 680f, 200f, 60f), Quiet, "MY HUNT");

        var more = Overlay(page.gameObject, kit, "More Cards", "MORE CARDS?", "Watch a short video or pay tokens to keep hunting today.");
        var watch = kit.Button(PanelOf(more), "Watch Ad", new Frame(60f, 200f, 340f, 60f), Action, "WATCH AD");
        var pay = kit.Button(PanelOf(more), "Pay", new Frame(60f, 276f, 340f, 56f), Quiet, "PAY TOKENS");
        // The button made its caption itself, so the label is looked up beneath it; the page can
        // then replace PAY TOKENS through _purchaseCostText. The lookup relies on the button
        // having a Text child.
        var payCaption = pay.GetComponentInChildren<Text>()!;
        // Has no button of its own. The screen's close button lies above the page area and stays
        // within reach while this overlay is open.
        var outOf = Overlay(page.gameObject, kit, "Out Of Cards", "ALL EGGS FOUND!", "That's every card for today. Come back tomorrow for more.");
        var golden = Overlay(page.gameObject, kit, "Golden Egg", "GOLDEN EGG!", "You found the golden egg and its jackpot!");
        var collect = kit.Button(PanelOf(golden), "Collect", new Frame(110f, 240f, 240f, 64f), Action, "COLLECT");

        page._mainPage = main;
        page._easterScratchCard = controller;
        page._daysLeftText = days;
        page._triesLeftText = tries;
        page._eggTotalText = eggs;
        page._timerText = timer;
        page._eggBasket = basket.rectTransform;
        page._watchAdForMoreCardsPage = more;
        page._outOfCardsPage = outOf;
        page._goldenEggWinnerPopup = golden;
        page._purchaseMoreCardsButton = pay;
        page._scratchCardWinningSprites = looks.Eggs;
        page._scratchCardLosingSprites = looks.Bunnies;
        page._scratchCardGrandPrizeIcon = looks.Golden;
        page._purchaseCostText = payCaption;
        shop.onClick.AddListener(page.LaunchShop);
        summaryButton.onClick.AddListener(page.LaunchSummary);
        watch.onClick.AddListener(page.WatchAdForMoreCards);
        pay.onClick.AddListener(page.SpendCoinsOnMoreCards);
        // Wrapped in a lambda because the method takes an argument; the golden egg's button passes
        // true.
        collect.onClick.AddListener(() => page.OnScratchCardComplete(true));
        return page;
    }

    /// <summary>
    /// Builds the store with its item rows and three overlays: confirm, success and not enough
    /// eggs. EasterShop.ChangeShopPage later shows one of the four at a time. The reward, cost,
    /// amount and price labels start empty and are filled from the shop's prices at run time.
    /// </summary>
    private static EasterShop Shop(GameObject root, SceneKit kit)
    {
        var page = Page<EasterShop>(root, "Shop");
        kit.Label(page.gameObject, "Heading", new Frame(0f, 0f, 540f, 40f), Figure, "EGG SHOP");
        var eggs = kit.Label(Pill(page.gameObject, "Eggs", new Frame(40f, 52f, 220f, 44f)), "Text", Note with { Colour = ScenePalette.Ink, Bold = true });
        var coins = kit.Label(Pill(page.gameObject, "Tokens", new Frame(280f, 52f, 220f, 44f)), "Text", Note with { Colour = ScenePalette.Gold, Bold = true });
        kit.Label(page.gameObject, "Eggs Caption", new Frame(40f, 98f, 220f, 24f), Note with { Size = 16f }, "eggs");
        kit.Label(page.gameObject, "Tokens Caption", new Frame(280f, 98f, 220f, 24f), Note with { Size = 16f }, "tokens");

        var store = SceneKit.Box(page.gameObject, "Store", new Frame(0f, 140f, 540f, 560f)).gameObject;
        var buttons = new List<EasterShopBtn>();
        for (var i = 0; i < ShopButtons; i++)
        {
            // The whole row is the button, with an empty caption because its own labels are laid
            // over it. Rows start 112 apart and are 96 high, which leaves gaps of 16.
            var row = kit.Button(store, "Item " + (i + 1), new Frame(50f, i * 112f, 440f, 96f), ButtonStyle.Flat, "");
            ((Image)row.targetGraphic!).cornerRadius = 22f;
            // Anchored to the middle of the row's left edge and moved 50 to the right, the egg
            // covers about 28 to 72 and stays clear of the reward label at 90.
            Egg(row.gameObject, "Egg", EggColours[i % EggColours.Length], 0.66f, new Vector2(0f, 0.5f), new Vector2(50f, 0f));
            var reward = kit.Label(row.gameObject, "Reward", new Frame(90f, 10f, 220f, 44f), Figure with { Align = HorizontalAlignment.Left });
            kit.Label(row.gameObject, "Reward Caption", new Frame(90f, 54f, 220f, 30f), Note with { Size = 17f, Align = HorizontalAlignment.Left }, "tokens");
            var costPill = SceneKit.Shape(row.gameObject, "Cost", new Frame(320f, 24f, 100f, 48f), ScenePalette.Gold, 24f).gameObject;
            var cost = kit.Label(costPill, "Text", Figure with { Size = 22f, Colour = ScenePalette.Night });
            var item = row.gameObject.AddComponent<EasterShopBtn>(b =>
            {
                b._rewardText = reward;
                b._costText = cost;
            });
            // The click goes through the item, which knows its price id only after
            // EasterShop.Init; until then it has no shop to call and does nothing.
            row.onClick.AddListener(item.PurchaseReward);
            buttons.Add(item);
        }
        var leave = kit.Button(page.gameObject, "Back", new Frame(170f, 720f, 200f, 60f), Quiet, "BACK");

        // The empty note makes Overlay leave its note label out, which frees the space from 90 to
        // 180 for the amount and the price.
        var confirm = Overlay(page.gameObject, kit, "Confirm", "TRADE EGGS?", "");
        var amount = kit.Label(PanelOf(confirm), "Amount", new Frame(0f, 96f, 460f, 44f), Figure);
        var price = kit.Label(PanelOf(confirm), "Price", new Frame(0f, 150f, 460f, 32f), Note);
        var redeem = kit.Button(PanelOf(confirm), "Redeem", new Frame(40f, 250f, 180f, 60f), Action, "REDEEM");
        var cancel = kit.Button(PanelOf(confirm), "Cancel", new Frame(240f, 250f, 180f, 60f), Quiet, "CANCEL");
        var confirmPage = confirm.AddComponent<EasterConfirmPage>(c =>
        {
            c._amountText = amount;
            c._priceText = price;
        });
        var success = Overlay(page.gameObject, kit, "Success", "ENJOY!", "");
        var value = kit.Label(PanelOf(success), "Value", new Frame(0f, 120f, 460f, 60f), Figure with { Size = 40f, Colour = ScenePalette.Gold });
        var successPage = success.AddComponent<EasterSuccessPage>(s => s._valueText = value);
        var notEnough = Overlay(page.gameObject, kit, "Not Enough Eggs", "NOT ENOUGH EGGS", "Find more eggs on today's cards and come back.");
        var ok = kit.Button(PanelOf(notEnough), "OK", new Frame(130f, 250f, 200f, 60f), Action, "OK");

        page._easterShopButtons = buttons;
        page._shopPage = store;
        page._confirmPage = confirmPage;
        page._successPage = successPage;
        page._notEnoughEggsPage = notEnough;
        page._eggsText = eggs;
        page._coinsText = coins;
        successPage._shopPage = store;
        // Redeem goes to the confirm page, which knows the price on offer. Cancel and OK both call
        // Close and return to the store page, while Back calls CloseShop and leaves the shop.
        redeem.onClick.AddListener(confirmPage.PressRedeem);
        cancel.onClick.AddListener(page.Close);
        ok.onClick.AddListener(page.Close);
        leave.onClick.AddListener(page.CloseShop);
        return page;
    }

    /// <summary>
    /// Builds the labels only; EasterSummaryPage.SetUp writes the figures. The four rows start 94
    /// apart and are 82 high, so the last ends at 554, above the back button at 576. A fifth row
    /// would need a taller panel and a lower button.
    /// </summary>
    private static EasterSummaryPage Summary(GameObject root, SceneKit kit)
    {
        var page = Page<EasterSummaryPage>(root, "Summary");
        var panel = SceneKit.Panel(page.gameObject, "Panel", new Frame(40f, 20f, 460f, 660f), ScenePalette.Panel, 28f);
        var picture = SceneKit.Picture(panel, "Profile Picture", new Frame(180f, 24f, 100f, 100f));
        // Hidden until SetUp has a picture to show, so that no empty square appears for a guest.
        picture.gameObject.SetActive(false);
        var daysPlayed = kit.Label(panel, "Days Played", new Frame(0f, 130f, 460f, 40f), Figure with { Colour = ScenePalette.Gold });
        // Makes one line of the panel and returns just the value label, the only part that changes
        // later. The caption is fixed here.
        Text Row(string name, string caption, float y)
        {
            var row = SceneKit.Shape(panel, name, new Frame(30f, y, 400f, 82f), ScenePalette.Track, 20f).gameObject;
            kit.Label(row, "Caption", new Frame(20f, 0f, 240f, 82f), Note with { Align = HorizontalAlignment.Left }, caption);
            return kit.Label(row, "Value", new Frame(240f, 0f, 140f, 82f), Figure with { Align = HorizontalAlignment.Right });
        }
        var bunnies = Row("Bunnies", "Bunnies spotted", 190f);
        var golden = Row("Golden Eggs", "Golden eggs found", 284f);
        var eggs = Row("Eggs", "Eggs collected", 378f);
        var grass = Row("Grass", "Grass cut", 472f);
        var back = kit.Button(panel, "Back", new Frame(130f, 576f, 200f, 60f), Quiet, "BACK");
        page._bunniesSpottedText = bunnies;
        page._goldenEggsFoundText = golden;
        page._eggsCollectedText = eggs;
        page._grassCutText = grass;
        page._daysPlayedText = daysPlayed;
        page._profilePicHolder = picture;
        back.onClick.AddListener(page.Close);
        return page;
    }

    /// <summary>
    /// Hands the two buttons back to Build along with the view, because their listeners need a
    /// manager that does not exist yet when the view is made.
    /// </summary>
    private sealed record ErrorParts(GameObject View, Button Close, Button Retry);

    /// <summary>
    /// Takes the same area as the pages but is not an EasterPage: it has no CanvasGroup and is
    /// hidden by being inactive. The manager gets it as _errorView, and its message comes from the
    /// manager's own constant text.
    /// </summary>
    private static ErrorParts ErrorView(GameObject root, SceneKit kit)
    {
        var view = SceneKit.Box(root, "Error", new Frame(0f, 110f, 540f, 850f)).gameObject;
        var panel = SceneKit.Panel(view, "Panel", new Frame(50f, 200f, 440f, 320f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, 440f, 44f), Figure, "NO EGGS JUST NOW");
        kit.Label(panel, "Note", new Frame(36f, 86f, 368f, 110f), Note, EasterEventManager.StateErrorText);
        var retry = kit.Button(panel, "Retry", new Frame(30f, 226f, 180f, 60f), Action, "TRY AGAIN");
        var close = kit.Button(panel, "Close", new Frame(230f, 226f, 180f, 60f), Quiet, "CLOSE");
        view.SetActive(false);
        return new ErrorParts(view, close, retry);
    }

    /// <summary>A dimmed layer over the page holding a panel with a title and a note; hidden until its page shows it.</summary>
    /// <returns>The layer; its panel is its "Panel" child.</returns>
    private static GameObject Overlay(GameObject page, SceneKit kit, string name, string title, string note)
    {
        var holder = SceneKit.Box(page, name, new Frame(0f, 0f, 540f, 850f)).gameObject;
        // The dim layer covers the page and takes the pointer, so the page's buttons beneath it
        // can't be pressed while the overlay is open. It must come before the panel, or it would
        // lie over the panel's buttons.
        SceneKit.Shape(holder, "Dim", Frame.Sized(540f, 850f), ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(holder, "Panel", new Frame(40f, 180f, 460f, 360f), ScenePalette.Plum, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, 460f, 44f), Title, title);
        if (note.Length > 0)
            kit.Label(panel, "Note", new Frame(36f, 90f, 388f, 90f), Note, note);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Finds the panel by the name Overlay gives it, so the two strings must stay the same. Use it
    /// only on objects made by Overlay; on others the lookup may find nothing.
    /// </summary>
    private static GameObject PanelOf(GameObject overlay) => overlay.Find("Panel")!;

    /// <summary>
    /// Rounds the corners by half the height, which makes the ends semicircles: a pill 40 high gets
    /// a radius of 20.
    /// </summary>
    private static GameObject Pill(GameObject parent, string name, Frame frame) =>
        SceneKit.Shape(parent, name, frame, ScenePalette.Track, frame.Height / 2f).gameObject;
}
