using Orlix;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// Composes the "Main" scene: the artwork loader, the loading sequence with its loading screen and sync
/// view, the main pages under the screen state machine with the settings screen and the gameplay slot,
/// the popup machine, the status screens, the account manager with its prompt and popup, the remote
/// configuration, the first fetches, the in-game loading overlay, the screen switcher and the restart after
/// a long absence. The cloud client, server time and connection watch live in the persistent scene.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public const float HeaderHeight = 96f;
    public const float NavHeight = 104f;

    /// <summary>Frames the main canvas must hold still before its picture is cached.</summary>
    public const int StillFramesBeforeCaching = 3;

    private static readonly TextStyle PageTitle = new() { Size = 34f, Bold = true };
    private static readonly TextStyle PageNote = new() { Size = 22f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Wordmark = new() { Size = 26f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Left, Wrap = false, AutoSize = new FontRange(18f, 26f) };
    private static readonly TextStyle SplashTitle = new() { Size = 96f, Bold = true };
    private static readonly TextStyle WaitingNote = new() { Size = 22f };
    private static readonly ButtonStyle PageButton = ButtonStyle.Flat with { Ink = ScenePalette.Muted, TextSize = 17f };

    public static void Build(Scene scene, MainSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var kit = new SceneKit(options.Regular, options.Bold);
        scene.world.clearColor = ScenePalette.Night;

        var services = scene.CreateGameObject("Services");
        AddSounds(scene);
        services.AddComponent<DownloadImages>(d => d._serverURL = options.WebApiAddress);
        services.AddComponent<RestartScene>();
        services.AddComponent<DeviceChecker>();
        services.AddComponent<EntitiesCompletedTracker>();
        services.AddComponent<DayStreakTracker>();

        var root = scene.CreateGameObject("Main Canvas");
        root.AddComponent<Canvas>();
        // The still picture is kept in one layer and only the scratch covers (and what follows them) draw live;
        // a picture in motion is drawn directly until it has held still for a few frames.
        root.AddComponent<RenderCache>(c => c.settleFrames = StillFramesBeforeCaching);
        AddBackground(root);
        // The bars come before the screens (they never overlap), so a scratch cover's live drawing leaves them in the layer.
        var balances = WalletVariables.In(options.Variables);
        var settingsButton = AddHeader(root, kit, balances);
        var pageButtons = AddPageButtons(root, kit);
        var screens = AddScreens(root, kit, options.Links);
        settingsButton.GetComponent<BouncyBtn>()!._onClick.AddListener(() => screens.ChangeState(screens.settingsScreen!));
        // A new player's guided first card, under the popups (the first start's questions come first); the bars go
        // while its how-to-play popup shows.
        var onboarding = OnboardingPopups.Build(root, kit, [pageButtons.Bar, settingsButton.gameObject]);
        // Popups and status overlays keep inside the platform's safe area; on the desktop that is the whole window.
        var popups = SceneKit.Fill(root, "Popups").gameObject;
        popups.AddComponent<SetCanvasBounds>();
        var maintenancePopup = StatusScreen.CreateMaintenance(popups);
        var loginPopup = InviteLoginPopup.Build(popups);
        var slider = AddPageSlider(root, pageButtons, screens, loginPopup);
        pageButtons.Bar.AddComponent<PageButtons>(p =>
        {
            p.machine = screens;
            p.slider = slider;
            p.faces = [.. pageButtons.Buttons.Select(button => (Image)button.targetGraphic!)];
        });
        root.AddComponent<NavigationOutsidePlay>(n =>
        {
            n.machine = screens;
            n.controls = [settingsButton, .. pageButtons.Buttons];
        });
        var accountFoundPopup = AccountFoundPopup.Build(popups);
        var settingsScreen = screens.settingsScreen!.GetComponent<SettingsScreen>()!;
        settingsScreen.privacyPage = LegalPage.Build(popups, kit, "Privacy Page", "Privacy policy", options.Links.PrivacyText, options.Links.PrivacyPolicy);
        settingsScreen.termsPage = LegalPage.Build(popups, kit, "Terms Page", "Terms of use", options.Links.TermsText, options.Links.Terms);
        var currencyPopup = CurrencyPopup.Build(popups, kit);
        var continuePopup = ContinuePopup.Build(popups, options.Regular, options.Bold);
        var referralPopup = ReferralRewardPopup.Build(popups, kit);
        onboarding.facebookLoginPrompt = LoginPromptPopup.Build(popups);
        if (options.StartPage is { } startPage)
        {
            services.AddComponent<StartPage>(p =>
            {
                p.page = startPage;
                p.screens = screens;
                p.controller = onboarding;
            });
        }
        CashoutScreens.Build(new CashoutScreensOptions { Popups = popups, Kit = kit, Header = root.Find("Header")!, Balances = balances, CardScreen = screens.Page(MainPages.Cards).GetComponent<State>() });
        var cardsPanel = screens.Page(MainPages.Cards).Find("Content/Panel");
        EasterScreen.Build(new EasterScreenOptions { Popups = popups, Kit = kit, LaunchParent = cardsPanel });
        BonusScratchScreen.Build(new BonusScratchScreenOptions { Popups = popups, Kit = kit, Services = services, LaunchParent = cardsPanel });
        var promoScreens = new PromoScreensOptions { Popups = popups, Kit = kit, CardsPage = screens.Page(MainPages.Cards), Services = services };
        AdventCalendarScreens.Build(promoScreens);
        BingoChestScreens.Build(promoScreens);
        TimedRewardPopups.Build(popups, services, kit, balances);
        popups.AddComponent<StateMachine>();
        MessagePopups.Build(root, kit, screens, options);
        MinigameScreens.Build(new MinigameScreensOptions { Canvas = root, Popups = popups, Services = services, Kit = kit, Screens = screens });
        LinkNotice.Build(root);
        var deck = AddFirstFetches(scene, maintenancePopup, referralPopup);
        // Ads start (and ask for consent the first time) once the main screen is ready; a second start does nothing.
        LoadingSequence.OnGameReady.Add(static () => AdController.Instance?.Init(true, true, true));
        AddEconomy(services, balances, currencyPopup);
        var pacing = deck.GetComponent<AdShow>()!;
        pacing._stateMachine = screens;
        pacing._scratchScreen = screens.circleGameplayScreen;
        pacing.continuePopup = continuePopup.gameObject;
        pacing._adsWatchedCount = AdVariables.In(options.Variables).AdsWatchedCount;
        CardPage.Build(new CardPageOptions
        {
            CardsPage = screens.Page(MainPages.Cards),
            Kit = kit,
            Manager = deck,
            Screens = screens,
            ScratchScreen = screens.circleGameplayScreen,
        });
        ScratchScreen.Build(new ScratchScreenOptions
        {
            Page = screens.circleGameplayScreen!,
            Kit = kit,
            Canvas = root,
            CardsPage = screens.Page(MainPages.Cards),
            Deck = deck,
            Screens = screens,
            WalletBar = root.Find("Header/" + WalletBar.ObjectName),
        });
        // The gameplay screen goes into the transition trail as the card being played.
        ScreenTransitions.CurrentCardName = static () => ScratchManager.CurrentCard?.cardName ?? "";
        CardScreenPage.Build(new CardScreenPageOptions
        {
            CardsPage = screens.Page(MainPages.Cards),
            Kit = kit,
            Manager = deck,
            Variables = options.Variables,
            Services = services,
            Pacing = pacing,
            OtherGames = options.OtherGames,
        });
        SocialPages.Build(new SocialPagesOptions
        {
            Kit = kit,
            Screens = screens,
            Popups = popups,
            Services = services,
            Options = options,
            TermsPage = settingsScreen.termsPage,
        });
        AddAccountManager(scene, options, accountFoundPopup);

        var loadingScreen = AddLoadingScreen(root, kit, out var bar, out var status);
        var syncLayer = SceneKit.Fill(root, "Sync Layer").gameObject;
        var syncTemplate = AddSyncView(root, kit, services.GetComponent<RestartScene>()!);
        var overlayLayer = SceneKit.Fill(root, "Loading Overlay Layer").gameObject;
        var overlayTemplate = AddLoadingOverlay(root, kit);
        AddStartCover(root);
        // The status notices come last in the canvas, so no loading or sync view started earlier covers them.
        var overlays = SceneKit.Fill(root, "Overlays").gameObject;
        overlays.AddComponent<SetCanvasBounds>();
        var serversDown = StatusScreen.CreateServersDown(overlays);
        var updateRequired = StatusScreen.CreateUpdateRequired(overlays, options.UpdateUrl);
        overlays.AddComponent<StateMachine>();
        services.AddComponent<GameStatusChecker>(c =>
        {
            c._configURL = options.ConfigAddress;
            c._serversDown = serversDown;
            c._updateVersion = updateRequired;
            c.gameStatusCheckIntervalInSec = options.StatusCheckSeconds;
        });

        services.AddComponent<LoadingScreenManager>(m =>
        {
            m.LoadingScreen = overlayTemplate;
            m.overlayParent = overlayLayer;
        });
        services.AddComponent<SceneManager2>(m =>
        {
            m.startScreen = loadingScreen.gameObject;
            m.cardScreen = screens.Page(MainPages.Cards);
            m.playScreen = screens.circleGameplayScreen;
            m.settings = screens.settingsScreen;
            m.leaderBoards = screens.Page(MainPages.Leaderboard);
            m.current = m.cardScreen;
        });
        services.AddComponent<LoadingSequence>(s =>
        {
            s._loadingScreenState = loadingScreen;
            s._slider = bar;
            s._text = status;
            s._syncMessagePrefab = syncTemplate;
            s._syncParent = syncLayer;
            s._timeoutLimitInSeconds = options.TimeoutSeconds;
            s._fbManager = new LiveSocialLogin();
            s.idfa = static () => DeviceChecker.Idfa;
            s.onUpdatedImagesLoaded = DownloadImages.OnUpdatedImagesLoaded;
            s.onDefaultImagesLoaded = DownloadImages.OnDefaultImagesLoaded;
            s.onServerImagesLoaded = DownloadImages.OnServerImagesLoaded;
            s.webRequests = scene.world.Web;
            s.webApiAddress = options.WebApiAddress;
            s.completionFlags = CompletionFlags();
        });
    }

    /// <summary>The flags of the components whose first answer the game waits for, in the order they are checked and named.</summary>
    public static List<CompletionFlag> CompletionFlags() =>
    [
        new(nameof(CardsManager), static () => CardsManager.IsDone),
        new(nameof(GameSettings), static () => GameSettings.Done),
        new(nameof(Blacklist), static () => Blacklist.IsDone),
        new(nameof(GetAchievements), static () => GetAchievements.IsDone),
        new(nameof(SetUpGiftCards), static () => SetUpGiftCards.IsDone),
        new(nameof(NewReferralsCheck), static () => NewReferralsCheck.IsDone),
        new(nameof(AdShow), static () => AdShow.IsDone),
        new(nameof(MaintenanceController), static () => MaintenanceController.IsDone),
    ];

    /// <summary>The components that start their first cloud fetch when the player is known to the backend.</summary>
    /// <summary>The wallet, the currency and its one-time choice, and token doubling.</summary>
    private static void AddEconomy(GameObject services, WalletVariables balances, CurrencyPopup currencyPopup)
    {
        services.AddComponent<WalletController>(w =>
        {
            w._tokens = balances.Tokens;
            w._money = balances.Money;
        });
        // The popup is bound here because the controller sits on an active object, not under the popup machine.
        services.AddComponent<CurrencyController>(c =>
        {
            currencyPopup.Bind(c);
            c.refreshCardsCurrency = static () => CardsManager.Instance?.RefreshCardsCurrency();
        });
        services.AddComponent<DoubleTokens>(d => d.currentCard = static () => ScratchManager.CurrentCard);
    }

    /// <returns>The deck's manager, which the card page lays the deck out through.</returns>
    private static CardsManager AddFirstFetches(Scene scene, State maintenancePopup, State referralPopup)
    {
        var userKnown = LoadingSequence.OnUserInitChecksComplete;
        var fetches = scene.CreateGameObject("First Fetches");
        fetches.AddComponent<GameSettings>(s =>
        {
            s.userInitChecksComplete = userKnown;
            s._fbManager = FacebookManager.Account;
        });
        fetches.AddComponent<Blacklist>(b =>
        {
            b.userInitChecksComplete = userKnown;
            b._fbManager = FacebookManager.Account;
        });
        fetches.AddComponent<MaintenanceController>(m =>
        {
            m.userInitChecksComplete = userKnown;
            m.MaintenanacePopup = maintenancePopup;
        });
        var deck = fetches.AddComponent<CardsManager>();
        fetches.AddComponent<MoneyWinLogic>();
        // The achievements are kept across reloads, so they get a root object of their own: keeping the shared
        // object would keep every other first fetch, and a reloaded scene's own would then remove themselves.
        scene.CreateGameObject("Achievements").AddComponent<GetAchievements>();
        fetches.AddComponent<SetUpGiftCards>();
        fetches.AddComponent<NewReferralsCheck>(r => r._claimReferal = referralPopup);
        fetches.AddComponent<AdShow>();
        return deck;
    }

    /// <summary>
    /// The account manager on a root object of its own, since it keeps itself across reloads; a reloaded
    /// scene's manager hands these views to the kept one.
    /// </summary>
    private static void AddAccountManager(Scene scene, MainSceneOptions options, State accountFoundPopup)
    {
        var prompt = FBLoginPrompt.CreateTemplate(scene);
        var overlay = AccountLoadingOverlay.CreateTemplate(scene);
        scene.CreateGameObject("FacebookManager").AddComponent<FacebookManager>(m =>
        {
            m.social = options.Social;
            m.gameReady = LoadingSequence.OnGameReady;
            m.webRequests = scene.world.Web;
            m._LoginPromptPrefab = prompt;
            m._loadingScreen = overlay;
            m.facebookAccountFoundPopup = accountFoundPopup;
        });
    }

    /// <summary>The page of that name under the machine.</summary>
    public static GameObject Page(this UiStateMachine machine, string name) =>
        machine._slidingScreens[MainPages.IndexOf(name)];

    private static T AddMachine<T>(GameObject holder) where T : StateMachine, new()
    {
        holder.AddComponent<RectTransform>().Stretch();
        return holder.AddComponent<T>();
    }

    private static void AddBackground(GameObject root)
    {
        SceneKit.Shape(root, "Backdrop", Frame.Screen, ScenePalette.Night);
    }

    private static UiStateMachine AddScreens(GameObject root, SceneKit kit, SettingsLinks links)
    {
        var area = SceneKit.Box(root, "Screen Area", new Frame(0f, HeaderHeight, 540f, 960f - HeaderHeight - NavHeight)).gameObject;
        area.AddComponent<RectMask>();
        var holder = new GameObject("Screens", area);
        holder.AddComponent<RectTransform>().Stretch();
        var size = new Vector2(540f, 960f - HeaderHeight - NavHeight);

        var pages = MainPages.Order.Select(page => AddPage(holder, kit, page.Name, page.Title, page.Note, size)).ToList();
        var settings = AddPage(holder, kit, "Settings", "Settings", "", size);
        SettingsScreen.Build(settings, settings.Find("Content/Panel")!, kit, size with { X = size.X - 48f }, links);
        var back = kit.Button(settings.transform.GetChild(0).gameObject, "Close", new Frame(size.X / 2f - 90f, size.Y - 110f, 180f, 56f), ButtonStyle.Primary, "Back");
        var gameplay = AddPage(holder, kit, "Gameplay", "Scratch play", "The card you pick is scratched here.", size);

        var machine = holder.AddComponent<UiStateMachine>(m =>
        {
            m._slidingScreens = pages;
            m.settingsScreen = settings;
            m.circleGameplayScreen = gameplay;
            m.slideCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            m.defaultState = m._slidingScreens[MainPages.IndexOf(MainPages.Cards)];
        });
        back.onClick.AddListener(machine.GoBack);
        return machine;
    }

    /// <summary>A screen whose visuals sit in one "Content" child, the part its transition slides.</summary>
    private static GameObject AddPage(GameObject holder, SceneKit kit, string name, string title, string note, Vector2 size)
    {
        var page = new GameObject(name, holder);
        page.AddComponent<RectTransform>().Stretch();
        var content = SceneKit.Fill(page, "Content");
        var panel = SceneKit.Panel(content.gameObject, "Panel", new Frame(24f, 24f, size.X - 48f, size.Y - 48f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 34f, size.X - 48f, 44f), PageTitle, title);
        SceneKit.Shape(panel, "Rule", new Frame((size.X - 48f) / 2f - 40f, 92f, 80f, 5f), ScenePalette.Gold, 2.5f);
        kit.Label(panel, "Note", new Frame(40f, 130f, size.X - 128f, 120f), PageNote, note);
        page.AddComponent<State>();
        page.AddComponent<StateTransition>(t => t._targets = [content]);
        // The card page is the lobby, which the trail leaves out; "Gameplay" is recorded as the card played.
        page.AddComponent<StateTransitionEventInfo>(i => i.StateName = name == MainPages.Cards ? "Lobby" : name);
        return page;
    }

    /// <summary>The one sound player, kept across reloads (a reloaded scene's own removes itself).</summary>
    private static void AddSounds(Scene scene)
    {
        var sounds = scene.CreateGameObject("Sounds");
        var effects = sounds.AddComponent<AudioSource>();
        var music = new GameObject("Music", sounds).AddComponent<AudioSource>();
        var scratch = new GameObject("Scratch", sounds).AddComponent<AudioSource>();
        sounds.AddComponent<SoundsController>(c =>
        {
            c._source = effects;
            c._backgroundMusicSource = music;
            c._scratchSource = scratch;
            c.soundBundle = SoundBundleName;
        });
    }

    /// <summary>The built-in bundle of WAV clips the content tools write beside the artwork.</summary>
    public const string SoundBundleName = "sounds";

    /// <summary>
    /// The page slider over the page buttons: a gold marker under the page showing, arrows at the screen's
    /// sides while there is a page that way, and the popups it opens instead of a page.
    /// </summary>
    private static SliderDrag AddPageSlider(GameObject root, PageButtonRow row, UiStateMachine screens, State loginPopup)
    {
        var first = row.Buttons[0].GetComponent<RectTransform>()!;
        var last = row.Buttons[^1].GetComponent<RectTransform>()!;
        var width = first.sizeDelta.X;
        var from = first.anchoredPosition.X;
        var track = SceneKit.Box(row.Bar, "Page Slider", new Frame(from, 8f, last.anchoredPosition.X - from, 8f)).gameObject;
        var handle = new GameObject("Marker", track).AddComponent<RectTransform>();
        handle.sizeDelta = new Vector2(width, 0f);
        handle.gameObject.AddComponent<Image>(i =>
        {
            i.color = ScenePalette.Gold;
            i.cornerRadius = 4f;
            i.raycastTarget = false;
        });
        var bar = track.AddComponent<Slider>(s =>
        {
            s.interactable = false;
            s.handleRect = handle;
            s.minValue = 0f;
            s.maxValue = MainPages.Order.Count - 1;
        });
        // The arrows sit over the pages in the screen area, so the popups built after it still cover them.
        var area = root.Find("Screen Area")!;
        var middle = (960f - HeaderHeight - NavHeight) / 2f;
        var arrows = new TextStyle { Size = 44f, Colour = ScenePalette.Muted, Bold = true };
        var left = NoticeCard.Kit.Label(area, "Left Arrow", new Frame(0f, middle - 30f, 22f, 60f), arrows, "<");
        var right = NoticeCard.Kit.Label(area, "Right Arrow", new Frame(540f - 22f, middle - 30f, 22f, 60f), arrows, ">");
        // The arrows only hint at a swipe; touches go to the page under them.
        left.raycastTarget = false;
        right.raycastTarget = false;
        var slider = row.Bar.AddComponent<SliderDrag>(d =>
        {
            d.slider = bar;
            d.leftArrow = left.gameObject;
            d.rightArrow = right.gameObject;
            d.sliderPages = [.. screens._slidingScreens.Select(page => new SliderPage(page.GetComponent<State>()))];
            d.slideCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            d.FBLoginPopup = loginPopup;
        });
        screens.slider = slider;
        return slider;
    }

    /// <returns>The settings button.</returns>
    private static Button AddHeader(GameObject root, SceneKit kit, WalletVariables balances)
    {
        var header = SceneKit.Shape(root, "Header", new Frame(0f, 0f, 540f, HeaderHeight), ScenePalette.Plum).gameObject;
        SceneKit.Shape(header, "Edge", new Frame(0f, HeaderHeight - 3f, 540f, 3f), ScenePalette.PanelEdge);
        kit.Label(header, "Wordmark", new Frame(20f, 18f, 104f, 60f), Wordmark, "Quillory");
        // Wide enough that a seven-figure balance keeps its full-size digits.
        WalletBar.Build(header, kit, balances, new Frame(132f, 20f, 312f, 56f));
        var settings = kit.Button(header, "Settings Button", new Frame(540f - 28f - 60f, 18f, 60f, 60f), ButtonStyle.Flat, "");
        SceneKit.Picture(settings.gameObject, "Icon", new Frame(12f, 12f, 36f, 36f), "settings");
        BouncyBtn.On(settings, includeChildren: true);
        return settings;
    }

    private sealed record PageButtonRow(GameObject Bar, List<Button> Buttons);

    private static PageButtonRow AddPageButtons(GameObject root, SceneKit kit)
    {
        var bar = SceneKit.Shape(root, "Page Buttons", new Frame(0f, 960f - NavHeight, 540f, NavHeight), ScenePalette.Plum).gameObject;
        SceneKit.Shape(bar, "Edge", new Frame(0f, 0f, 540f, 3f), ScenePalette.PanelEdge);
        const float gap = 8f;
        var width = (540f - gap * (MainPages.Order.Count + 1)) / MainPages.Order.Count;
        var buttons = new List<Button>();
        for (var i = 0; i < MainPages.Order.Count; i++)
        {
            var button = kit.Button(bar, MainPages.Order[i].Name + " Button", new Frame(gap + i * (width + gap), 24f, width, 56f), PageButton, MainPages.Order[i].Button);
            BouncyBtn.On(button);
            buttons.Add(button);
        }
        return new PageButtonRow(bar, buttons);
    }

    private static State AddLoadingScreen(GameObject root, SceneKit kit, out Slider bar, out Text status)
    {
        var holder = new GameObject("Loading Screens", root);
        holder.AddComponent<RectTransform>().Stretch();
        var screen = new GameObject("Loading Screen", holder);
        screen.AddComponent<RectTransform>().Stretch();
        SceneKit.Shape(screen, "Backdrop", Frame.Screen, ScenePalette.Night, raycast: true);
        kit.Label(screen, "Title Shadow", new Frame(0f, 246f, 540f, 110f), SplashTitle with { Colour = ScenePalette.TitleShadow }, "Quillory");
        kit.Label(screen, "Title", new Frame(0f, 240f, 540f, 110f), SplashTitle, "Quillory");
        kit.Label(screen, "Tagline", new Frame(0f, 360f, 540f, 36f), new TextStyle { Size = 26f, Colour = ScenePalette.Gold }, "Scratch. Win. Cash out.");
        SceneKit.Spinner(screen, "Spinner", new Vector2(270f, 530f), 34f);
        bar = SceneKit.Bar(screen, "Bar", new Frame(70f, 690f, 400f, 30f));
        status = kit.Label(screen, "Status", new Frame(0f, 736f, 540f, 32f), WaitingNote with { Colour = ScenePalette.Muted });
        screen.AddComponent<State>();
        AddMachine<StateMachine>(holder);
        return screen.GetComponent<State>()!;
    }

    /// <summary>The sync view template: a spinner while the server phase runs, a failure view with a retry at the time limit.</summary>
    private static GameObject AddSyncView(GameObject root, SceneKit kit, RestartScene restart)
    {
        var view = SceneKit.Fill(root, "Sync View").gameObject;
        SceneKit.Shape(view, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var spinner = SceneKit.Box(view, "Spinner", Frame.Screen).gameObject;
        SceneKit.Spinner(spinner, "Coin", new Vector2(270f, 440f), 34f);
        kit.Label(spinner, "Text", new Frame(0f, 510f, 540f, 32f), WaitingNote, "Syncing with the server...");

        var fail = SceneKit.Box(view, "SyncFail", Frame.Screen).gameObject;
        var panel = SceneKit.Panel(fail, "Panel", new Frame(50f, 330f, 440f, 300f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 36f, 440f, 40f), new TextStyle { Size = 30f, Bold = true }, "Couldn't finish loading");
        kit.Label(panel, "Note", new Frame(36f, 90f, 368f, 90f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted },
            "The game's server didn't answer in time. Check your connection and try again.");
        var retry = kit.Button(panel, "Retry", new Frame(110f, 206f, 220f, 60f), ButtonStyle.Primary with { TextSize = 22f }, "Try again");
        retry.onClick.AddListener(restart.restart);
        fail.SetActive(false);

        view.AddComponent<SyncScreen>(s =>
        {
            s.Spinner = spinner;
            s.SyncFail = fail;
        });
        view.SetActive(false);
        return view;
    }

    private static GameObject AddLoadingOverlay(GameObject root, SceneKit kit)
    {
        var overlay = SceneKit.Fill(root, "Loading Overlay").gameObject;
        SceneKit.Shape(overlay, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        SceneKit.Spinner(overlay, "Coin", new Vector2(270f, 460f), 34f);
        kit.Label(overlay, "Text", new Frame(0f, 530f, 540f, 32f), WaitingNote, "Please wait...");
        overlay.AddComponent<LoadingScreen>();
        overlay.SetActive(false);
        return overlay;
    }

    private static void AddStartCover(GameObject root)
    {
        var cover = SceneKit.Shape(root, "Start Screen", Frame.Screen, ScenePalette.Night).gameObject;
        cover.AddComponent<CanvasGroup>();
        cover.AddComponent<StartScreen>();
    }
}
