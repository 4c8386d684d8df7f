/*
 * Lays the card screen's overlays over the deck list and connects them to the components that run
 * them. Build first creates the countdown pill, the loading box and the no-more-cards panel,
 * because CardSceneManger takes references to the last two. The failed-refresh popup follows,
 * since its retry button calls that component, and the cards manager then receives both. Countdown
 * and CardSceneManger share one stored variable for the next refresh time. The page must already
 * have been through CardPage.Build, so that these parts are added after the deck and lie above it.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What the card screen is built into and wired to.</summary>
public sealed class CardScreenPageOptions
{
    /// <summary>The cards page, already holding the deck list (<see cref="CardPage"/>).</summary>
    public required GameObject CardsPage { get; init; }

    public required SceneKit Kit { get; init; }

    public required CardsManager Manager { get; init; }

    /// <summary>The registry the card screen's stored variables live in.</summary>
    public required GameVariables Variables { get; init; }

    /// <summary>An always-active object for the countdown and the play counts, which must run while the page is hidden.</summary>
    public required GameObject Services { get; init; }

    /// <summary>The ad pacing, told when a card-screen ad starts.</summary>
    public AdShow? Pacing { get; init; }

    /// <summary>Our other games; the first two get a button on the no-more-cards panel.</summary>
    public IReadOnlyList<StoreLink> OtherGames { get; init; } = [];
}

/// <summary>
/// Builds the card screen around the deck list: the countdown to the next deal above it, the loading indicator,
/// the no-more-cards panel and the failed-refresh popup over it, and the components that drive them.
/// </summary>
public static class CardScreenPage
{
    public const string CountdownName = "Countdown";
    public const string LoadingName = "Loading";
    public const string NoMoreName = "No More Cards";
    /// <summary>
    /// Ends in a space because the button's number is appended, giving "Store Link 1" and "Store
    /// Link 2".
    /// </summary>
    public const string StoreButtonName = "Store Link ";
    public const string ErrorPopupName = "Refresh Failed";

    /// <summary>
    /// The list starts at x = 10 in its area, so the frames below use Width + 20 = 492 as the full
    /// width when they centre something.
    /// </summary>
    private const float Width = CardPage.ListWidth;

    private static readonly TextStyle PanelTitle = new() { Size = 27f, Bold = true };
    private static readonly TextStyle Note = new() { Size = 18f, Colour = ScenePalette.Muted };

    /// <summary>
    /// Call it once per page: every CardSceneManger listens for finished cards, so a second one
    /// would fetch the deck again for the same card. Null options throw before anything is built.
    /// </summary>
    public static CardSceneManger Build(CardScreenPageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.CardsPage;
        // Resolves the area the same way as CardPage.Build, fallback included, so the overlays
        // share the deck's coordinates.
        var area = page.Find("Content/Panel") ?? page;
        var kit = options.Kit;
        var variables = CardScreenVariables.In(options.Variables);

        var timeLeft = AddCountdownLabel(area, kit);
        var loading = AddLoading(area, kit);
        var noMore = AddNoMore(area, kit, options.OtherGames);

        // The fields are filled in the callback because CardSceneManger's Awake reads two of them:
        // it gives an empty refresh time its default text and increments the open count. Were they
        // still unset at that point, both steps would be skipped silently.
        var screen = page.AddComponent<CardSceneManger>(m =>
        {
            m._nextRefreshTimeString = variables.NextRefreshTime;
            m._appOpenCount = variables.AppOpenCount;
            m._noMore = noMore.gameObject;
            m._loading = loading;
            m._cardsManager = options.Manager;
        });
        options.Manager._cardScene = screen;
        // Has to follow the creation of the screen, which the popup's retry handler captures.
        options.Manager._errorPopup = AddErrorPopup(area, kit, screen);
        if (options.Pacing is not null)
            options.Pacing.cardScreen = screen;

        options.Services.AddComponent<Countdown>(c =>
        {
            c.timeLeft = timeLeft;
            // Must be the same variable the screen received above; with a separate one the
            // countdown would miss the default text written in Awake.
            c._nextRefreshTimeString = variables.NextRefreshTime;
        });
        options.Services.AddComponent<getCardsPlayedCount>();
        return screen;
    }

    /// <summary>A pill between the page title and the list: "Next cards in" and the time left.</summary>
    private static Text AddCountdownLabel(GameObject area, SceneKit kit)
    {
        const float width = 300f;
        // Centred at x = (492 - 300) / 2 = 96. It ends at y = 104 + 36 = 140, 10 units above the
        // list's top at 150, so a taller pill would run into the cards.
        var pill = SceneKit.Shape(area, CountdownName, new Frame((Width + 20f - width) / 2f, 104f, width, 36f), ScenePalette.Track, 18f).gameObject;
        kit.Label(pill, "Caption", new Frame(16f, 0f, 156f, 36f), new TextStyle { Size = 19f, Colour = ScenePalette.Muted, Align = HorizontalAlignment.Right }, "Next cards in");
        return kit.Label(pill, "Time Left", new Frame(180f, 0f, 104f, 36f),
            new TextStyle { Size = 21f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Left }, "--:--:--");
    }

    private static GameObject AddLoading(GameObject area, SceneKit kit)
    {
        // Uses exactly the deck viewport's frame, so the indicator stands where the cards will
        // appear. It starts hidden; CardSceneManger's loading routine shows it and loaded() hides
        // it.
        var loading = SceneKit.Box(area, LoadingName, new Frame(10f, CardPage.ListTop, Width, CardPage.ListHeight)).gameObject;
        SceneKit.Spinner(loading, "Spinner", new Vector2(Width / 2f, 220f), 30f);
        kit.Label(loading, "Text", new Frame(0f, 270f, Width, 32f), new TextStyle { Size = 21f, Colour = ScenePalette.Muted }, "Dealing your cards...");
        loading.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Builds the panel hidden; CardSceneManger shows it once all cards are played or when the deck
    /// layout forces it. The amount and remaining labels get no text here, only a reference in
    /// NoMore.
    /// </summary>
    private static NoMore AddNoMore(GameObject area, SceneKit kit, IReadOnlyList<StoreLink> otherGames)
    {
        const float width = 440f;
        var panel = SceneKit.Panel(area, NoMoreName, new Frame((Width + 20f - width) / 2f, CardPage.ListTop + 12f, width, 520f), ScenePalette.Plum, 26f);
        SceneKit.Picture(panel, "Star", new Frame(width / 2f - 30f, 22f, 60f, 60f), "star");
        kit.Label(panel, "Title", new Frame(0f, 92f, width, 38f), PanelTitle, "ALL CARDS SCRATCHED!");
        kit.Label(panel, "Subtitle", new Frame(0f, 130f, width, 28f), Note, "Fresh cards arrive with the next deal.");

        var refresh = SceneKit.Box(panel, "Refresh Section", new Frame(0f, 172f, width, 190f)).gameObject;
        var amount = kit.Label(refresh, "Bonus Cards", new Frame(0f, 0f, width, 36f), new TextStyle { Size = 24f, Colour = ScenePalette.Gold, Bold = true });
        var watch = SpriteButton(refresh, kit, NoMore.WatchAdButtonName, "WATCH AD", "button_primary", new Frame((width - 250f) / 2f, 46f, 250f, 100f), 26f);
        // The spinner's centre is at x = 440 - 50 = 390, beside the ad button, which spans 95 to
        // 345, and level with its middle at y = 46 + 50 = 96.
        var waiting = SceneKit.Spinner(refresh, "Ad Loading", new Vector2(width - 50f, 96f), 16f);
        waiting.SetActive(false);
        var remaining = kit.Label(refresh, "Remaining", new Frame(0f, 154f, width, 30f), Note with { Bold = true });

        // Occupies the same frame as the refresh section, so only one of the two may be active at
        // a time. The refresh section is the one that starts visible.
        var none = SceneKit.Box(panel, "No Refreshes Left Section", new Frame(0f, 172f, width, 190f)).gameObject;
        SceneKit.Picture(none, "Lock", new Frame(width / 2f - 26f, 8f, 52f, 52f), "lock");
        kit.Label(none, "Title", new Frame(0f, 70f, width, 34f), PanelTitle with { Size = 23f }, "NO BONUS CARDS LEFT");
        kit.Label(none, "Note", new Frame(40f, 108f, width - 80f, 64f), Note with { Size = 17f },
            "You've unlocked every bonus card for this deal. New cards come when the countdown ends.");
        none.SetActive(false);

        SceneKit.Shape(panel, "Rule", new Frame(40f, 378f, width - 80f, 2f), ScenePalette.PanelEdge);
        kit.Label(panel, "More Games", new Frame(0f, 390f, width, 28f), Note with { Size = 16f, Bold = true }, "MORE GAMES FROM US");
        var links = otherGames.Take(2).ToList();
        var stores = new List<Button>();
        for (var i = 0; i < links.Count; i++)
        {
            const float buttonWidth = 180f;
            // A single button is centred at (440 - 180) / 2 = 130. Two are each centred in their
            // half of the panel: (220 - 180) / 2 = 20 for the first, 20 + 220 = 240 for the
            // second.
            var x = links.Count == 1 ? (width - buttonWidth) / 2f : (width / 2f - buttonWidth) / 2f + i * width / 2f;
            stores.Add(SpriteButton(panel, kit, StoreButtonName + (i + 1), links[i].Title, "button_secondary", new Frame(x, 426f, buttonWidth, 72f), 19f));
        }

        var noMore = panel.AddComponent<NoMore>(n =>
        {
            n._BonusCardAmountText = amount;
            n._remainingBonusesText = remaining;
            n._watchAdBtn = watch;
            n._loading = waiting;
            n._RefreshButtonSection = refresh;
            n._NoRefreshesLeftSection = none;
            // Comes from the same shortened list as the buttons, so a button's index is also the
            // index of its address.
            n.storeLinks = [.. links.Select(link => link.Url)];
        });
        watch.onClick.AddListener(noMore.OnWatchAdForRefreshPressed);
        for (var i = 0; i < stores.Count; i++)
        {
            // The copy gives each handler its own number. Capturing i itself would make all
            // handlers share the loop's final value, which is one past the last link.
            var index = i;
            stores[i].onClick.AddListener(() => noMore.OpenStoreLink(index));
        }
        panel.SetActive(false);
        return noMore;
    }

    /// <summary>
    /// Over the list, when a refresh of the deck fails: it can be put aside, leaving the cards shown playable, or
    /// ask again at once (the screen's loading routine also retries while its indicator shows).
    /// </summary>
    private static GameObject AddErrorPopup(GameObject area, SceneKit kit, CardSceneManger screen)
    {
        const float width = 400f;
        const float height = 300f;
        var popup = SceneKit.Box(area, ErrorPopupName, new Frame(10f, CardPage.ListTop, Width, CardPage.ListHeight)).gameObject;
        // Catches the pointer over the whole list, so cards cannot be pressed until the popup is
        // closed.
        SceneKit.Shape(popup, "Dim", Frame.Sized(Width, CardPage.ListHeight), ScenePalette.Dim, 22f, raycast: true);
        var panel = SceneKit.Panel(popup, "Panel", new Frame((Width - width) / 2f, 150f, width, height), ScenePalette.Panel, 26f);
        // The badge sits across the panel's top edge.
        var badge = SceneKit.Disc(panel, "Badge", new Vector2(width / 2f, 0f), 34f, ScenePalette.Coral).gameObject;
        kit.Label(badge, "Mark", Frame.Sized(68f, 68f), new TextStyle { Size = 40f, Bold = true }, "!");
        kit.Label(panel, "Title", new Frame(0f, 50f, width, 40f), PanelTitle with { Size = 25f }, "CARDS DIDN'T REFRESH");
        kit.Label(panel, "Note", new Frame(36f, 96f, width - 72f, 84f), Note with { Size = 19f },
            "We couldn't reach the server for your new cards. Check your connection and try again.");
        var later = kit.Button(panel, "Later", new Frame(32f, 204f, 160f, 60f), ButtonStyle.Secondary with { TextSize = 21f }, "LATER");
        // Starts at 400 - 32 - 160 = 208 and ends at 368, mirroring the 32-unit margin of the
        // other button, which ends at 192; 16 units remain between them.
        var retry = kit.Button(panel, "Try Again", new Frame(width - 32f - 160f, 204f, 160f, 60f), ButtonStyle.Primary with { TextSize = 21f }, "TRY AGAIN");
        later.onClick.AddListener(() => popup.SetActive(false));
        retry.onClick.AddListener(() =>
        {
            // Hides the popup before fetching, so that if the fetch reports a failure during the
            // call, the popup it brings up is not closed again here.
            popup.SetActive(false);
            screen.CheckForCardRefresh();
        });
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A button drawn with a sprite of the interface bundle, its caption over it.</summary>
    private static Button SpriteButton(GameObject parent, SceneKit kit, string name, string caption, string sprite, Frame frame, float textSize)
    {
        var button = kit.Button(parent, name, frame, new ButtonStyle(ScenePalette.Leaf, ScenePalette.Ink) { TextSize = textSize }, caption);
        // Relies on the kit giving its buttons an Image as target graphic; the cast throws for
        // another kind. The style's Leaf fill is then replaced by the colour the card faces also
        // use, and the component receives the sprite's name.
        var face = (Image)button.targetGraphic!;
        face.color = ScenePalette.Sprite;
        face.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = sprite);
        return button;
    }
}
