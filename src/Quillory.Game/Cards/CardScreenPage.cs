using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>A store page of one of our other games, as a link button shows it.</summary>
public sealed record StoreLink(string Title, string Url);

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
    public const string StoreButtonName = "Store Link ";
    public const string ErrorPopupName = "Refresh Failed";

    private const float Width = CardPage.ListWidth;
    private static readonly Color Green = Color.FromHex("#2E7D32");

    public static CardSceneManger Build(CardScreenPageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.CardsPage;
        var area = page.Find("Content/Panel") ?? page;
        var kit = options.Kit;
        var variables = CardScreenVariables.In(options.Variables);

        var timeLeft = AddCountdownLabel(area, kit);
        var loading = AddLoading(area, kit);
        var noMore = AddNoMore(area, kit, options.OtherGames);

        var screen = page.AddComponent<CardSceneManger>(m =>
        {
            m._nextRefreshTimeString = variables.NextRefreshTime;
            m._appOpenCount = variables.AppOpenCount;
            m._noMore = noMore.gameObject;
            m._loading = loading;
            m._cardsManager = options.Manager;
        });
        options.Manager._cardScene = screen;
        options.Manager._errorPopup = AddErrorPopup(area, kit, screen);
        if (options.Pacing is not null)
            options.Pacing.cardScreen = screen;

        options.Services.AddComponent<Countdown>(c =>
        {
            c.timeLeft = timeLeft;
            c._nextRefreshTimeString = variables.NextRefreshTime;
        });
        options.Services.AddComponent<getCardsPlayedCount>();
        return screen;
    }

    /// <summary>A pill between the page title and the list: "Next cards in" and the time left.</summary>
    private static Text AddCountdownLabel(GameObject area, SceneKit kit)
    {
        const float width = 300f;
        var pill = SceneKit.Shape(area, CountdownName, (Width + 20f - width) / 2f, 104f, width, 36f, ScenePalette.Track, 18f).gameObject;
        kit.Label(pill, "Caption", "Next cards in", 16f, 0f, 156f, 36f, 19f, ScenePalette.Muted, align: HorizontalAlignment.Right);
        return kit.Label(pill, "Time Left", "--:--:--", 180f, 0f, 104f, 36f, 21f, ScenePalette.Gold, isBold: true, align: HorizontalAlignment.Left);
    }

    private static GameObject AddLoading(GameObject area, SceneKit kit)
    {
        var loading = SceneKit.Box(area, LoadingName, 10f, CardPage.ListTop, Width, CardPage.ListHeight).gameObject;
        SceneKit.Spinner(loading, "Spinner", new Vector2(Width / 2f, 220f), 30f);
        kit.Label(loading, "Text", "Dealing your cards...", 0f, 270f, Width, 32f, 21f, ScenePalette.Muted);
        loading.SetActive(false);
        return loading;
    }

    private static NoMore AddNoMore(GameObject area, SceneKit kit, IReadOnlyList<StoreLink> otherGames)
    {
        const float width = 440f;
        var panel = SceneKit.Panel(area, NoMoreName, (Width + 20f - width) / 2f, CardPage.ListTop + 12f, width, 520f, ScenePalette.Plum, 26f);
        var star = SceneKit.Shape(panel, "Star", width / 2f - 30f, 22f, 60f, 60f, Color.White);
        star.preserveAspect = true;
        star.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = "star");
        kit.Label(panel, "Title", "ALL CARDS SCRATCHED!", 0f, 92f, width, 38f, 27f, ScenePalette.Ink, isBold: true);
        kit.Label(panel, "Subtitle", "Fresh cards arrive with the next deal.", 0f, 130f, width, 28f, 18f, ScenePalette.Muted);

        var refresh = SceneKit.Box(panel, "Refresh Section", 0f, 172f, width, 190f).gameObject;
        var amount = kit.Label(refresh, "Bonus Cards", "", 0f, 0f, width, 36f, 24f, ScenePalette.Gold, isBold: true);
        var watch = SpriteButton(refresh, kit, NoMore.WatchAdButtonName, "WATCH AD", "button_primary", (width - 250f) / 2f, 46f, 250f, 100f, 26f);
        var waiting = SceneKit.Spinner(refresh, "Ad Loading", new Vector2(width - 50f, 96f), 16f);
        waiting.SetActive(false);
        var remaining = kit.Label(refresh, "Remaining", "", 0f, 154f, width, 30f, 18f, ScenePalette.Muted, isBold: true);

        var none = SceneKit.Box(panel, "No Refreshes Left Section", 0f, 172f, width, 190f).gameObject;
        var lockIcon = SceneKit.Shape(none, "Lock", width / 2f - 26f, 8f, 52f, 52f, Color.White);
        lockIcon.preserveAspect = true;
        lockIcon.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = "lock");
        kit.Label(none, "Title", "NO BONUS CARDS LEFT", 0f, 70f, width, 34f, 23f, ScenePalette.Ink, isBold: true);
        var note = kit.Label(none, "Note", "You've unlocked every bonus card for this deal. New cards come when the countdown ends.", 40f, 108f, width - 80f, 64f, 17f, ScenePalette.Muted);
        note.wordWrap = true;
        none.SetActive(false);

        SceneKit.Shape(panel, "Rule", 40f, 378f, width - 80f, 2f, ScenePalette.PanelEdge);
        kit.Label(panel, "More Games", "MORE GAMES FROM US", 0f, 390f, width, 28f, 16f, ScenePalette.Muted, isBold: true);
        var links = otherGames.Take(2).ToList();
        var stores = new List<Button>();
        for (var i = 0; i < links.Count; i++)
        {
            const float buttonWidth = 180f;
            var x = links.Count == 1 ? (width - buttonWidth) / 2f : (width / 2f - buttonWidth) / 2f + i * width / 2f;
            stores.Add(SpriteButton(panel, kit, StoreButtonName + (i + 1), links[i].Title, "button_secondary", x, 426f, buttonWidth, 72f, 19f));
        }

        var noMore = panel.AddComponent<NoMore>(n =>
        {
            n._BonusCardAmountText = amount;
            n._remainingBonusesText = remaining;
            n._watchAdBtn = watch;
            n._loading = waiting;
            n._RefreshButtonSection = refresh;
            n._NoRefreshesLeftSection = none;
            n.storeLinks = [.. links.Select(link => link.Url)];
        });
        watch.onClick.AddListener(noMore.OnWatchAdForRefreshPressed);
        for (var i = 0; i < stores.Count; i++)
        {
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
        var popup = SceneKit.Box(area, ErrorPopupName, 10f, CardPage.ListTop, Width, CardPage.ListHeight).gameObject;
        SceneKit.Shape(popup, "Dim", 0f, 0f, Width, CardPage.ListHeight, ScenePalette.Dim, 22f, raycast: true);
        var panel = SceneKit.Panel(popup, "Panel", (Width - width) / 2f, 150f, width, height, ScenePalette.Panel, 26f);
        // The badge sits across the panel's top edge.
        var badge = SceneKit.Disc(panel, "Badge", new Vector2(width / 2f, 0f), 34f, ScenePalette.Coral).gameObject;
        kit.Label(badge, "Mark", "!", 0f, 0f, 68f, 68f, 40f, ScenePalette.Ink, isBold: true);
        kit.Label(panel, "Title", "CARDS DIDN'T REFRESH", 0f, 50f, width, 40f, 25f, ScenePalette.Ink, isBold: true);
        var note = kit.Label(panel, "Note", "We couldn't reach the server for your new cards. Check your connection and try again.", 36f, 96f, width - 72f, 84f, 19f, ScenePalette.Muted);
        note.wordWrap = true;
        var later = kit.Button(panel, "Later", "LATER", 32f, 204f, 160f, 60f, ScenePalette.PanelEdge, ScenePalette.Ink, 21f);
        var retry = kit.Button(panel, "Try Again", "TRY AGAIN", width - 32f - 160f, 204f, 160f, 60f, ScenePalette.Gold, ScenePalette.Night, 21f);
        later.onClick.AddListener(() => popup.SetActive(false));
        retry.onClick.AddListener(() =>
        {
            popup.SetActive(false);
            screen.CheckForCardRefresh();
        });
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A button drawn with a sprite of the interface bundle, its caption over it.</summary>
    private static Button SpriteButton(GameObject parent, SceneKit kit, string name, string caption, string sprite, float x, float y, float width, float height, float size)
    {
        var button = kit.Button(parent, name, caption, x, y, width, height, Green, ScenePalette.Ink, size);
        var face = (Image)button.targetGraphic!;
        face.color = Color.White;
        face.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = sprite);
        return button;
    }
}
