using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;
using ScratchSurfaceOptions = Quillory.Engine.Scratch.ScratchSurfaceOptions;

/// <summary>What the scratch screen is built into and wired to.</summary>
public sealed class ScratchScreenOptions
{
    /// <summary>The gameplay page: a screen whose visuals sit in "Content".</summary>
    public required GameObject Page { get; init; }

    public required SceneKit Kit { get; init; }

    /// <summary>The canvas root: the reward coins fly above everything, out of the page's clipping.</summary>
    public required GameObject Canvas { get; init; }

    /// <summary>The card page, where the play returns to.</summary>
    public required GameObject CardsPage { get; init; }

    public required CardsManager Deck { get; init; }

    public StateMachine? Screens { get; init; }

    /// <summary>The wallet bar whose icons the coins fly to.</summary>
    public GameObject? WalletBar { get; init; }
}

/// <summary>
/// Builds the scratch screen into the gameplay page: the card body (its artwork, the main prize header, the
/// 3 × 3 tiles under the main cover, the bonus amount under the bonus cover), the back button and the
/// winning-symbol hint above it, the win popups, and the reward coins; and wires the card play to them.
/// </summary>
public static class ScratchScreen
{
    /// <summary>The card body's artwork is 500 × 700; it is drawn a little smaller to fit the page.</summary>
    public const float BodyWidth = 500f;

    public const float BodyHeight = 700f;

    public const float BodyScale = 0.96f;

    public const int CoinCount = 10;

    private const float PageWidth = 540f;
    private const float PopupWidth = 420f;
    private const float PopupHeight = 390f;
    private const float PopupTop = 150f;

    public static ScratchManager Build(ScratchScreenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.Page;
        var kit = options.Kit;
        var content = page.Find("Content") ?? page;
        content.Find("Panel")?.SetActive(false);
        options.Deck.HideCardsOnPlay = true;

        var cardsState = options.CardsPage.GetComponent<State>();
        var back = kit.Button(content, "Back Button", "Back", 16f, 12f, 112f, 44f, ScenePalette.Panel, ScenePalette.Ink, 19f);
        back.onClick.AddListener(() => cardsState?.ChangeToThisState());
        var winningIcon = MatchHint(content, kit);

        var holder = SceneKit.Box(content, "Card Holder", (PageWidth - BodyWidth) / 2f, 64f - BodyHeight * (1f - BodyScale) / 2f, BodyWidth, BodyHeight);
        holder.localScale = new Vector3(BodyScale, BodyScale, 1f);
        var background = SceneKit.Shape(holder.gameObject, "Card Background", 0f, 0f, BodyWidth, BodyHeight, Color.White, 18f);

        var header = Header(holder.gameObject, kit);
        var main = MainArea(holder.gameObject, kit);
        var bonus = BonusArea(holder.gameObject, kit);

        var popups = Popups(content, kit, out var popupManager, out var source);
        var animations = popups.gameObject.AddComponent<ScatchSceneAnimations>(a =>
        {
            a.cardHolder = holder;
            a._stateMachine = options.Screens;
            a.cardScreen = options.CardsPage;
        });
        popupManager.animations = animations;
        animations.popupHolders = [.. popups.gameObject.children.Where(c => c.name.EndsWith(" Popup", StringComparison.Ordinal))];

        var coins = CoinLayer(options.Canvas);
        var coinLayer = coins[0].gameObject.parent!;
        var currency = source.AddComponent<CurrencyAnimation>(c =>
        {
            c.coins = coins;
            c.tokenIcon = options.WalletBar?.Find("Tokens/Token Icon")?.GetComponent<Image>();
            c.cashIcon = options.WalletBar?.Find("Money/Money Icon")?.GetComponent<Image>();
            c.popStandIn = PopStandIn(coinLayer);
        });
        coinLayer.AddComponent<ScratchArtwork>(a =>
        {
            a.deck = options.Deck;
            a.mainCover = main.Cover;
            a.bonusCover = bonus.Cover;
        });

        // Last in the page, so everything it drives has woken before a play starts.
        var play = new GameObject("Scratch Play", page);
        play.AddComponent<RectTransform>().Stretch();
        return play.AddComponent<ScratchManager>(m =>
        {
            m.scratchBG = background;
            m.topWinText = header.PrizeText;
            m.mainHeaderToken = header.Symbol;
            m._tokensText = header.Tokens;
            m.mainCard = main.Cover;
            m.EraseProgressMain = main.Cover.GetComponent<EraseProgress>();
            m.tileManager = main.Tiles;
            m.ScratchHandOnboarding = main.Hand;
            m.bonusCard = bonus.Cover;
            m.EraseProgressBonus = bonus.Cover.GetComponent<EraseProgress>();
            m.bonusAmountText = bonus.Amount;
            m._bonusCurrencyImage = bonus.Currency;
            m.ScratchHandOnboardingBonus = bonus.Hand;
            m.CardPickingState = cardsState;
            m._stateMachine = options.Screens;
            m._popupManager = popupManager;
            m._currencyAnimation = currency;
            m._backBtn = back.gameObject;
            m._winningIconTarget = winningIcon;
            m.cardHolder = holder.gameObject;
        });
    }

    /// <summary>"Match 3 [symbol] to win" above the card, right of the back button.</summary>
    private static Image MatchHint(GameObject content, SceneKit kit)
    {
        var chip = SceneKit.Shape(content, "Match Hint", 296f, 12f, 228f, 44f, ScenePalette.Track, 22f).gameObject;
        kit.Label(chip, "Match", "MATCH 3", 14f, 0f, 96f, 44f, 18f, ScenePalette.Gold, isBold: true, align: HorizontalAlignment.Left);
        var icon = SceneKit.Shape(chip, "Winning Symbol", 108f, 4f, 36f, 36f, Color.White);
        icon.preserveAspect = true;
        kit.Label(chip, "To Win", "TO WIN", 150f, 0f, 70f, 44f, 18f, ScenePalette.Gold, isBold: true, align: HorizontalAlignment.Left);
        return icon;
    }

    private sealed record HeaderParts(Text PrizeText, Text Tokens, Image Symbol);

    /// <summary>The prize plate: a money or named prize as one line, a token prize as symbol, "WIN", token, amount.</summary>
    private static HeaderParts Header(GameObject holder, SceneKit kit)
    {
        var top = SceneKit.Box(holder, "Top", 60f, 92f, 380f, 52f).gameObject;
        var prize = kit.Label(top, "Prize", "", 10f, 0f, 360f, 52f, 30f, ScenePalette.Ink, isBold: true);
        prize.enableAutoSizing = true;
        prize.fontSizeMin = 14f;
        prize.fontSizeMax = 30f;
        prize.wordWrap = false;

        var row = SceneKit.Box(top, "Main Prize", 0f, 0f, 380f, 52f).gameObject;
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 8f;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        var symbol = SceneKit.Shape(row, "Symbol", 0f, 0f, 38f, 38f, Color.White);
        symbol.preserveAspect = true;
        kit.Label(row, "Win", "WIN", 0f, 0f, 62f, 52f, 28f, ScenePalette.Ink, isBold: true);
        var token = SceneKit.Shape(row, "Token", 0f, 0f, 36f, 36f, Color.White);
        token.preserveAspect = true;
        token.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = "token");
        var tokens = kit.Label(row, "Amount", "", 0f, 0f, 150f, 52f, 30f, ScenePalette.Gold, isBold: true, align: HorizontalAlignment.Left);
        tokens.wordWrap = false;
        return new HeaderParts(prize, tokens, symbol);
    }

    private sealed record MainParts(ScratchCardManager Cover, TileManager Tiles, GameObject Hand);

    /// <summary>The main area: nine tiles in the card's grid, the main cover over them, the onboarding hint.</summary>
    private static MainParts MainArea(GameObject holder, SceneKit kit)
    {
        var area = SceneKit.Box(holder, "Top Card Main", 50f, 156f, 400f, 400f).gameObject;
        var grid = SceneKit.Box(area, "Tiles", 0f, 0f, 400f, 400f).gameObject;
        // A winning tile pulses for as long as the card shows; drawn live, it leaves the cached page still.
        grid.AddComponent<DrawLive>();
        var tiles = new List<Image>();
        for (var i = 0; i < 9; i++)
        {
            var tile = SceneKit.Shape(grid, "Tile " + (i + 1), 14f + 128f * (i % 3) + 10f, 14f + 128f * (i / 3) + 10f, 96f, 96f, Color.White);
            tile.preserveAspect = true;
            tile.gameObject.AddComponent<TileUncoveredIndicator>();
            tiles.Add(tile);
        }
        var manager = grid.AddComponent<TileManager>(t => t.tiles = tiles);
        var cover = Cover(area, "Main Cover", 0f, 0f, 400f, 400f, 24f);
        var hand = Hint(area, kit, "Hand Main", "Scratch here!", 110f, 178f, 180f);
        return new MainParts(cover, manager, hand);
    }

    private sealed record BonusParts(ScratchCardManager Cover, Text Amount, Image Currency, GameObject Hand);

    /// <summary>The bonus slot: the amount and its currency icon, under the bonus cover.</summary>
    private static BonusParts BonusArea(GameObject holder, SceneKit kit)
    {
        var area = SceneKit.Box(holder, "Bonus Card", 50f, 590f, 400f, 84f).gameObject;
        var cover = Cover(area, "Bonus Cover", 128f, 10f, 262f, 64f, 18f, build: slot =>
        {
            var icon = SceneKit.Shape(slot, "Currency", 22f, 10f, 44f, 44f, Color.White);
            icon.preserveAspect = true;
            var amount = kit.Label(slot, "Amount", "", 72f, 0f, 176f, 64f, 36f, ScenePalette.Night, isBold: true);
            amount.wordWrap = false;
            amount.enableAutoSizing = true;
            amount.fontSizeMin = 16f;
            amount.fontSizeMax = 36f;
        });
        var hand = Hint(area, kit, "Hand Bonus", "Now the bonus!", 160f, -44f, 200f);
        return new BonusParts(cover, cover.gameObject.Find("Amount")!.GetComponent<Text>()!, cover.gameObject.Find("Currency")!.GetComponent<Image>()!, hand);
    }

    /// <summary>A scratch cover with whatever it hides built first, so its cover image draws on top.</summary>
    private static ScratchCardManager Cover(GameObject parent, string name, float x, float y, float width, float height, float brush,
        Action<GameObject>? build = null)
    {
        var area = SceneKit.Box(parent, name, x, y, width, height).gameObject;
        build?.Invoke(area);
        SceneKit.Fill(area, "ImageCard");
        var cover = area.AddComponent<ScratchCardManager>(m => m.options = new ScratchSurfaceOptions { CellSize = 2f, BrushRadius = brush });
        area.AddComponent<EraseProgress>();
        return cover;
    }

    /// <summary>An onboarding hint: a gold pill that lets the pointer through to the cover below.</summary>
    private static GameObject Hint(GameObject parent, SceneKit kit, string name, string caption, float x, float y, float width)
    {
        var pill = SceneKit.Shape(parent, name, x, y, width, 40f, ScenePalette.Gold, 20f);
        kit.Label(pill.gameObject, "Label", caption, 0f, 0f, width, 40f, 19f, ScenePalette.Night, isBold: true);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    private static RectTransform Popups(GameObject content, SceneKit kit, out PopupManager manager, out GameObject coinSource)
    {
        var layer = SceneKit.Fill(content, "Popups");
        var tokens = Popup(layer.gameObject, kit, "Tokens Popup", "YOU WON!", "token", out var tokensPanel);
        var tokensText = Amount(tokensPanel, kit, "tokens");
        var tokenButtons = ButtonRow(tokensPanel);
        var collectTokens = kit.Button(tokenButtons, "Collect", "Collect", 0f, 0f, 160f, 58f, ScenePalette.Gold, ScenePalette.Night, 22f);
        var doubleTokens = kit.Button(tokenButtons, "Double", "Double it", 0f, 0f, 160f, 58f, ScenePalette.Coral, ScenePalette.Ink, 22f);
        var doubleText = kit.Label(tokensPanel, "Double Note", "", 0f, 344f, PopupWidth, 28f, 17f, ScenePalette.Muted);

        var money = Popup(layer.gameObject, kit, "Money Popup", "CASH WIN!", "money", out var moneyPanel);
        var moneyText = Amount(moneyPanel, kit, "added to your balance");
        var moneyButtons = ButtonRow(moneyPanel);
        var collectMain = kit.Button(moneyButtons, "Collect", "Collect", 0f, 0f, 180f, 58f, ScenePalette.Gold, ScenePalette.Night, 22f);
        var collectBonus = kit.Button(moneyButtons, "Collect Bonus", "Collect", 0f, 0f, 180f, 58f, ScenePalette.Gold, ScenePalette.Night, 22f);

        var prize = Popup(layer.gameObject, kit, "Prize Popup", "YOU WON A PRIZE!", "star", out var prizePanel);
        var prizeText = Amount(prizePanel, kit, "We'll be in touch about your prize.");
        prizeText.enableAutoSizing = true;
        prizeText.fontSizeMin = 18f;
        var collectPrize = kit.Button(ButtonRow(prizePanel), "Collect", "Collect", 0f, 0f, 180f, 58f, ScenePalette.Gold, ScenePalette.Night, 22f);

        var betterLuck = Popup(layer.gameObject, kit, "Better Luck Popup", "SO CLOSE!", "star", out var luckPanel);
        kit.Label(luckPanel, "Message", "Better luck next time", 0f, 196f, PopupWidth, 44f, 30f, ScenePalette.Ink, isBold: true);
        kit.Label(luckPanel, "Caption", "The next card could be the one.", 0f, 240f, PopupWidth, 28f, 19f, ScenePalette.Muted);
        var collectNothing = kit.Button(ButtonRow(luckPanel), "Collect", "Continue", 0f, 0f, 180f, 58f, ScenePalette.Gold, ScenePalette.Night, 22f);

        coinSource = SceneKit.Box(layer.gameObject, "Coin Source", PageWidth / 2f - 5f, PopupTop + 130f, 10f, 10f).gameObject;

        var popups = layer.gameObject.AddComponent<PopupManager>(p =>
        {
            p._tokensPopup = tokens;
            p._moneyPopup = money;
            p._prizePopup = prize;
            p._tokenBetterLuckNextTimePopup = betterLuck;
            p._doubleTokensBtn = doubleTokens.gameObject;
            p._tokensText = tokensText;
            p._doubleTokensText = doubleText;
            p._moneyText = moneyText;
            p._prizeText = prizeText;
            p._moneyMainWinClaimButton = collectMain.gameObject;
            p._moneyBonusWinClaimButton = collectBonus.gameObject;
        });
        collectTokens.onClick.AddListener(popups.Collect);
        collectMain.onClick.AddListener(popups.HidePopups);
        collectPrize.onClick.AddListener(popups.HidePopups);
        collectBonus.onClick.AddListener(() => ScratchManager.instance?.FinishedBtn(false));
        doubleTokens.onClick.AddListener(() => ScratchManager.instance?.ShowAdForDoubleTokens());
        collectNothing.onClick.AddListener(() => ScratchManager.instance?.FinishedBtnNoReward());
        manager = popups;
        return layer;
    }

    /// <summary>A popup: a dimmed backdrop that takes the pointer, and a panel with a title and an icon.</summary>
    private static GameObject Popup(GameObject layer, SceneKit kit, string name, string title, string icon, out GameObject panel)
    {
        var popup = SceneKit.Fill(layer, name).gameObject;
        SceneKit.Shape(popup, "Dim", -40f, -200f, PageWidth + 80f, 1200f, ScenePalette.Dim, raycast: true);
        panel = SceneKit.Panel(popup, "Panel", (PageWidth - PopupWidth) / 2f, PopupTop, PopupWidth, PopupHeight, ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", title, 0f, 26f, PopupWidth, 44f, 34f, ScenePalette.Gold, isBold: true);
        var image = SceneKit.Shape(panel, "Icon", PopupWidth / 2f - 46f, 82f, 92f, 92f, Color.White);
        image.preserveAspect = true;
        image.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = icon);
        popup.SetActive(false);
        return popup;
    }

    private static Text Amount(GameObject panel, SceneKit kit, string caption)
    {
        var amount = kit.Label(panel, "Amount", "", 20f, 180f, PopupWidth - 40f, 64f, 54f, ScenePalette.Ink, isBold: true);
        amount.wordWrap = false;
        kit.Label(panel, "Caption", caption, 0f, 240f, PopupWidth, 28f, 19f, ScenePalette.Muted);
        return amount;
    }

    /// <summary>A centred row of buttons: a hidden button leaves no gap.</summary>
    private static GameObject ButtonRow(GameObject panel)
    {
        var row = SceneKit.Box(panel, "Buttons", 0f, 282f, PopupWidth, 58f).gameObject;
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 16f;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        return row;
    }

    /// <summary>The wallet icon's stand-in while it pops, under the coins of their layer.</summary>
    private static Image PopStandIn(GameObject coinLayer)
    {
        var standIn = SceneKit.Shape(coinLayer, "Popping Icon", 0f, 0f, 44f, 44f, Color.White);
        standIn.transform.SetAsFirstSibling();
        standIn.gameObject.SetActive(false);
        return standIn;
    }

    /// <summary>The reward coins, idle and hidden, on a layer above the whole canvas.</summary>
    private static List<Image> CoinLayer(GameObject canvas)
    {
        var layer = SceneKit.Fill(canvas, "Reward Coins").gameObject;
        var coins = new List<Image>();
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = SceneKit.Shape(layer, "Coin " + (i + 1), 0f, 0f, 44f, 44f, Color.White);
            coin.preserveAspect = true;
            coin.gameObject.SetActive(false);
            coins.Add(coin);
        }
        return coins;
    }
}
