using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Particles;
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

    private static readonly TextStyle Chip = new() { Size = 18f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Left };
    private static readonly TextStyle PopupTitle = new() { Size = 34f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle PopupAmount = new() { Size = 54f, Bold = true, Wrap = false };
    private static readonly TextStyle PopupCaption = new() { Size = 19f, Colour = ScenePalette.Muted };
    private static readonly ButtonStyle Collect = ButtonStyle.Primary with { TextSize = 22f };

    public static ScratchManager Build(ScratchScreenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.Page;
        var kit = options.Kit;
        var content = page.Find("Content") ?? page;
        content.Find("Panel")?.SetActive(false);
        options.Deck.HideCardsOnPlay = true;

        var cardsState = options.CardsPage.GetComponent<State>();
        var back = kit.Button(content, "Back Button", new Frame(16f, 12f, 112f, 44f), ButtonStyle.Flat with { TextSize = 19f }, "Back");
        back.onClick.AddListener(() => cardsState?.ChangeToThisState());
        var winningIcon = MatchHint(content, kit);

        var holder = SceneKit.Box(content, "Card Holder", new Frame((PageWidth - BodyWidth) / 2f, 64f - BodyHeight * (1f - BodyScale) / 2f, BodyWidth, BodyHeight));
        holder.localScale = new Vector3(BodyScale, BodyScale, 1f);
        var background = SceneKit.Shape(holder.gameObject, "Card Background", Frame.Sized(BodyWidth, BodyHeight), ScenePalette.Sprite, 18f);

        var header = Header(holder.gameObject, kit);
        var main = MainArea(holder.gameObject, kit);
        var bonus = BonusArea(holder.gameObject, kit);

        // Foil flakes fall from the strokes over the card, under the popups.
        var flakeLayer = SceneKit.Fill(content, "Flakes").gameObject;
        flakeLayer.AddComponent<DrawLive>();
        var flakes = flakeLayer.AddComponent<ParticleEmitter>(e => e.capacity = 400);
        main.Cover.flakes = flakes;
        bonus.Cover.flakes = flakes;
        flakeLayer.AddComponent<ScratchSound>(a => a.covers = [main.Cover, bonus.Cover]);

        var popups = Popups(content, kit, out var popupManager, out var source);
        var animations = popups.gameObject.AddComponent<ScatchSceneAnimations>(a =>
        {
            a.cardHolder = holder;
            a._stateMachine = options.Screens;
            a.cardScreen = options.CardsPage;
        });
        popupManager.animations = animations;
        animations.popupHolders = [.. popups.gameObject.children.Where(c => c.name.EndsWith(" Popup", StringComparison.Ordinal))];

        var coins = CoinLayer(options.Canvas, kit);
        var coinLayer = coins.Coins[0].gameObject.parent!;
        CountOnCoinLayer(options.WalletBar?.Find("Tokens/Amount"), coins.TokensCount);
        CountOnCoinLayer(options.WalletBar?.Find("Money/Amount"), coins.MoneyCount);
        var currency = source.AddComponent<CurrencyAnimation>(c =>
        {
            c.coins = coins.Coins;
            c.tokenIcon = options.WalletBar?.Find("Tokens/Token Icon")?.GetComponent<Image>();
            c.cashIcon = options.WalletBar?.Find("Money/Money Icon")?.GetComponent<Image>();
            c.popStandIn = coins.PopStandIn;
            var clinks = 0;
            // Each coin a little higher than the last, so a run of them rings upwards.
            c.coinArrived = () => SoundsController.instance?.Play(GameSound.Coin, 0.6f, 1f + 0.04f * (clinks++ % CoinCount));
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
        var chip = SceneKit.Shape(content, "Match Hint", new Frame(296f, 12f, 228f, 44f), ScenePalette.Track, 22f).gameObject;
        kit.Label(chip, "Match", new Frame(14f, 0f, 96f, 44f), Chip, "MATCH 3");
        var icon = SceneKit.Picture(chip, "Winning Symbol", new Frame(108f, 4f, 36f, 36f));
        kit.Label(chip, "To Win", new Frame(150f, 0f, 70f, 44f), Chip, "TO WIN");
        return icon;
    }

    private sealed record HeaderParts(Text PrizeText, Text Tokens, Image Symbol);

    /// <summary>The prize plate: a money or named prize as one line, a token prize as symbol, "WIN", token, amount.</summary>
    private static HeaderParts Header(GameObject holder, SceneKit kit)
    {
        var top = SceneKit.Box(holder, "Top", new Frame(60f, 92f, 380f, 52f)).gameObject;
        var prize = kit.Label(top, "Prize", new Frame(10f, 0f, 360f, 52f), new TextStyle { Size = 30f, Bold = true, Wrap = false, AutoSize = new FontRange(14f, 30f) });

        var row = SceneKit.Box(top, "Main Prize", Frame.Sized(380f, 52f)).gameObject;
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 8f;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        var symbol = SceneKit.Picture(row, "Symbol", Frame.Sized(38f, 38f));
        kit.Label(row, "Win", Frame.Sized(62f, 52f), new TextStyle { Size = 28f, Bold = true }, "WIN");
        SceneKit.Picture(row, "Token", Frame.Sized(36f, 36f), "token");
        var tokens = kit.Label(row, "Amount", Frame.Sized(150f, 52f), new TextStyle { Size = 30f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Left, Wrap = false });
        return new HeaderParts(prize, tokens, symbol);
    }

    private sealed record MainParts(ScratchCardManager Cover, TileManager Tiles, GameObject Hand);

    /// <summary>The main area: nine tiles in the card's grid, the main cover over them, the onboarding hint.</summary>
    private static MainParts MainArea(GameObject holder, SceneKit kit)
    {
        var area = SceneKit.Box(holder, "Top Card Main", new Frame(50f, 156f, 400f, 400f)).gameObject;
        var grid = SceneKit.Box(area, "Tiles", Frame.Sized(400f, 400f)).gameObject;
        // A winning tile pulses for as long as the card shows; drawn live, it leaves the cached page still.
        grid.AddComponent<DrawLive>();
        var tiles = new List<Image>();
        for (var i = 0; i < 9; i++)
        {
            var tile = SceneKit.Picture(grid, "Tile " + (i + 1), new Frame(14f + 128f * (i % 3) + 10f, 14f + 128f * (i / 3) + 10f, 96f, 96f));
            tile.gameObject.AddComponent<TileUncoveredIndicator>();
            tiles.Add(tile);
        }
        var manager = grid.AddComponent<TileManager>(t => t.tiles = tiles);
        var cover = Cover(area, "Main Cover", Frame.Sized(400f, 400f), 24f);
        var hand = Hint(area, kit, "Hand Main", "Scratch here!", new Frame(110f, 178f, 180f, 40f));
        return new MainParts(cover, manager, hand);
    }

    private sealed record BonusParts(ScratchCardManager Cover, Text Amount, Image Currency, GameObject Hand);

    /// <summary>The bonus slot: the amount and its currency icon, under the bonus cover.</summary>
    private static BonusParts BonusArea(GameObject holder, SceneKit kit)
    {
        var area = SceneKit.Box(holder, "Bonus Card", new Frame(50f, 590f, 400f, 84f)).gameObject;
        var cover = Cover(area, "Bonus Cover", new Frame(128f, 10f, 262f, 64f), 18f, build: slot =>
        {
            SceneKit.Picture(slot, "Currency", new Frame(22f, 10f, 44f, 44f));
            kit.Label(slot, "Amount", new Frame(72f, 0f, 176f, 64f),
                new TextStyle { Size = 36f, Colour = ScenePalette.Night, Bold = true, Wrap = false, AutoSize = new FontRange(16f, 36f) });
        });
        var hand = Hint(area, kit, "Hand Bonus", "Now the bonus!", new Frame(160f, -44f, 200f, 40f));
        return new BonusParts(cover, cover.gameObject.Find("Amount")!.GetComponent<Text>()!, cover.gameObject.Find("Currency")!.GetComponent<Image>()!, hand);
    }

    /// <summary>A scratch cover with whatever it hides built first, so its cover image draws on top.</summary>
    private static ScratchCardManager Cover(GameObject parent, string name, Frame frame, float brush, Action<GameObject>? build = null)
    {
        var area = SceneKit.Box(parent, name, frame).gameObject;
        build?.Invoke(area);
        SceneKit.Fill(area, "ImageCard");
        var cover = area.AddComponent<ScratchCardManager>(m => m.options = new ScratchSurfaceOptions { CellSize = 2f, BrushRadius = brush });
        area.AddComponent<EraseProgress>();
        return cover;
    }

    /// <summary>An onboarding hint: a gold pill that lets the pointer through to the cover below.</summary>
    private static GameObject Hint(GameObject parent, SceneKit kit, string name, string caption, Frame frame)
    {
        var pill = SceneKit.Shape(parent, name, frame, ScenePalette.Gold, frame.Height / 2f);
        kit.Label(pill.gameObject, "Label", Frame.Sized(frame.Width, frame.Height), new TextStyle { Size = 19f, Colour = ScenePalette.Night, Bold = true }, caption);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    private static RectTransform Popups(GameObject content, SceneKit kit, out PopupManager manager, out GameObject coinSource)
    {
        var layer = SceneKit.Fill(content, "Popups");
        var tokens = Popup(layer.gameObject, kit, "Tokens Popup", "YOU WON!", "token", out var tokensPanel);
        var tokensText = Amount(tokensPanel, kit, "tokens");
        var tokenButtons = ButtonRow(tokensPanel);
        var collectTokens = kit.Button(tokenButtons, "Collect", Frame.Sized(160f, 58f), Collect, "Collect");
        var doubleTokens = kit.Button(tokenButtons, "Double", Frame.Sized(160f, 58f), ButtonStyle.Alert with { TextSize = 22f }, "Double it");
        var doubleText = kit.Label(tokensPanel, "Double Note", new Frame(0f, 344f, PopupWidth, 28f), PopupCaption with { Size = 17f });

        var money = Popup(layer.gameObject, kit, "Money Popup", "CASH WIN!", null, out var moneyPanel);
        // The cash win shows the player's own currency coin.
        moneyPanel.Find("Icon")!.AddComponent<setCurrencySprite>();
        var moneyText = Amount(moneyPanel, kit, "added to your balance");
        var moneyButtons = ButtonRow(moneyPanel);
        var collectMain = kit.Button(moneyButtons, "Collect", Frame.Sized(180f, 58f), Collect, "Collect");
        var collectBonus = kit.Button(moneyButtons, "Collect Bonus", Frame.Sized(180f, 58f), Collect, "Collect");

        var prize = Popup(layer.gameObject, kit, "Prize Popup", "YOU WON A PRIZE!", "star", out var prizePanel);
        // A named prize shrinks to fit; the upper bound is the text's own default.
        var prizeText = Amount(prizePanel, kit, "We'll be in touch about your prize.", PopupAmount with { AutoSize = new FontRange(18f, 72f) });
        var collectPrize = kit.Button(ButtonRow(prizePanel), "Collect", Frame.Sized(180f, 58f), Collect, "Collect");

        var betterLuck = Popup(layer.gameObject, kit, "Better Luck Popup", "SO CLOSE!", "star", out var luckPanel);
        var luckMessage = kit.Label(luckPanel, "Message", new Frame(0f, 196f, PopupWidth, 44f), new TextStyle { Size = 30f, Bold = true }, "Better luck next time");
        var luckCaption = kit.Label(luckPanel, "Caption", new Frame(0f, 240f, PopupWidth, 28f), PopupCaption, "The next card could be the one.");
        var collectNothing = kit.Button(ButtonRow(luckPanel), "Collect", Frame.Sized(180f, 58f), Collect, "Continue");

        coinSource = SceneKit.Box(layer.gameObject, "Coin Source", new Frame(PageWidth / 2f - 5f, PopupTop + 130f, 10f, 10f)).gameObject;
        var celebration = Celebration(layer.gameObject, [tokens, money, prize]);
        celebration.tokensTitle = tokensPanel.Find("Title")?.GetComponent<Text>();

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
            p.celebration = celebration;
            p._betterLuckTitle = luckPanel.Find("Title")?.GetComponent<Text>();
            p._betterLuckMessage = luckMessage;
            p._betterLuckCaption = luckCaption;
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

    /// <summary>
    /// The celebration's confetti over the popups (it lets the pointer through), and a gold glow behind each
    /// win popup's panel for a jackpot.
    /// </summary>
    private static WinCelebration Celebration(GameObject layer, GameObject[] winPopups)
    {
        var halos = winPopups.Select(p => p.Find("Halo")!).ToList();
        var node = SceneKit.Box(layer, "Celebration", new Frame(0f, 0f, PageWidth, 960f)).gameObject;
        // The confetti moves every frame; drawn live it leaves the cached page still.
        node.AddComponent<DrawLive>();
        var sparks = node.AddComponent<ParticleEmitter>(e => e.capacity = 900);
        return node.AddComponent<WinCelebration>(c =>
        {
            c.sparks = sparks;
            c.origin = new Vector2(PageWidth / 2f, PopupTop + 128f);
            c.halos = halos;
            c.played = tier => SoundsController.instance?.Play(tier switch
            {
                CelebrationTier.Jackpot => GameSound.Jackpot,
                CelebrationTier.Money => GameSound.WinMoney,
                _ => GameSound.WinSmall,
            });
        });
    }

    /// <summary>A popup: a dimmed backdrop that takes the pointer, and a panel with a title and an icon.</summary>
    private static GameObject Popup(GameObject layer, SceneKit kit, string name, string title, string? icon, out GameObject panel)
    {
        var popup = SceneKit.Fill(layer, name).gameObject;
        SceneKit.Shape(popup, "Dim", new Frame(-40f, -200f, PageWidth + 80f, 1200f), ScenePalette.Dim, raycast: true);
        // A jackpot's glow, between the dim and the panel so the panel sits on it.
        SceneKit.Shape(popup, "Halo", new Frame((PageWidth - PopupWidth) / 2f - 14f, PopupTop - 14f, PopupWidth + 28f, PopupHeight + 28f), ScenePalette.Gold.WithAlpha(0.55f), 40f)
            .gameObject.SetActive(false);
        panel = SceneKit.Panel(popup, "Panel", new Frame((PageWidth - PopupWidth) / 2f, PopupTop, PopupWidth, PopupHeight), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 26f, PopupWidth, 44f), PopupTitle, title);
        SceneKit.Picture(panel, "Icon", new Frame(PopupWidth / 2f - 46f, 82f, 92f, 92f), icon);
        popup.SetActive(false);
        return popup;
    }

    private static Text Amount(GameObject panel, SceneKit kit, string caption, TextStyle? style = null)
    {
        var amount = kit.Label(panel, "Amount", new Frame(20f, 180f, PopupWidth - 40f, 64f), style ?? PopupAmount);
        kit.Label(panel, "Caption", new Frame(0f, 240f, PopupWidth, 28f), PopupCaption, caption);
        return amount;
    }

    /// <summary>A centred row of buttons: a hidden button leaves no gap.</summary>
    private static GameObject ButtonRow(GameObject panel)
    {
        var row = SceneKit.Box(panel, "Buttons", new Frame(0f, 282f, PopupWidth, 58f)).gameObject;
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

    /// <summary>A wallet balance counts up on the coins' layer, drawn live over the page, while the coins land.</summary>
    private static void CountOnCoinLayer(GameObject? amount, Text standIn)
    {
        if (amount?.GetComponent<BalanceCountUp>() is { } count)
            count.standIn = standIn;
    }

    private sealed record CoinParts(Image PopStandIn, Text TokensCount, Text MoneyCount, List<Image> Coins);

    /// <summary>
    /// The reward coins, idle and hidden, on a layer above the whole canvas, and under them the wallet icon's
    /// stand-in while it pops.
    /// </summary>
    private static CoinParts CoinLayer(GameObject canvas, SceneKit kit)
    {
        var layer = SceneKit.Fill(canvas, "Reward Coins").gameObject;
        var standIn = SceneKit.Shape(layer, "Popping Icon", Frame.Sized(44f, 44f), ScenePalette.Sprite);
        standIn.gameObject.SetActive(false);
        // Each takes the look of the balance it stands in for when a count starts.
        var tokensCount = kit.Label(layer, "Counting Tokens", Frame.Sized(100f, 40f), new TextStyle { Bold = true, Wrap = false });
        tokensCount.gameObject.SetActive(false);
        var moneyCount = kit.Label(layer, "Counting Money", Frame.Sized(100f, 40f), new TextStyle { Bold = true, Wrap = false });
        moneyCount.gameObject.SetActive(false);
        var coins = new List<Image>();
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = SceneKit.Picture(layer, "Coin " + (i + 1), Frame.Sized(44f, 44f));
            coin.gameObject.SetActive(false);
            coins.Add(coin);
        }
        return new CoinParts(standIn, tokensCount, moneyCount, coins);
    }
}
