using System.Diagnostics;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.UI;
using Quillory.Sdk.Ads;

namespace Quillory.App.Autoplay;

/// <summary>
/// Plays cards through the real screens like a player with a mouse: answers the first-start questions, taps a
/// card, scratches both covers, collects (or doubles) the win, sits through the ads, and asks for extra cards
/// when the deck runs out. Every wait has a time limit; missing it ends the run with the step's name.
/// </summary>
internal sealed class AutoplayDriver
{
    /// <summary>Real seconds any one step may take.</summary>
    public const double StepLimitSeconds = 60;

    /// <summary>Frames a target must keep still (its pop-in or slide over) before it is tapped.</summary>
    public const int SettleFrames = 8;

    /// <summary>Strokes over one cover before scratching it counts as failed.</summary>
    public const int MaxStrokes = 12;

    /// <summary>After this many cards memory is sampled the first time.</summary>
    public const int EarlyMemoryCard = 10;

    private readonly EngineWorld _world;
    private readonly GameView _view;
    private readonly int _cards;
    private readonly Screenshots _shots;
    private bool _ready;
    private bool _interruptible = true;
    private int _doubleOffers;

    public AutoplayDriver(EngineWorld world, int cards, Screenshots shots)
    {
        _world = world;
        _view = new GameView(world);
        _cards = cards;
        _shots = shots;
        Runner = new StepRunner(Script());
        // Added before the main scene exists; the loading sequence empties the list only when it is destroyed.
        LoadingSequence.OnGameReady.Add(() => _ready = true);
    }

    public AutoplayResults Results { get; } = new();

    public StepRunner Runner { get; }

    /// <summary>After the cards, tour the calendar promotions that run.</summary>
    public bool PromotionsTour { get; init; }

    public bool OnScratchScreen => _view.OnScratchScreen;

    /// <summary>Set for a frame whose time is taken by sampling memory, which frame figures leave out.</summary>
    public bool SamplingMemory { get; set; }

    private IEnumerable<object?> Script()
    {
        yield return WaitUntil("the game to become ready", () => _ready);
        if (_view.Onboarding(OnboardingPopups.HowToPlayName) is { } howToPlay)
            yield return GuidedCard(howToPlay);
        while (Results.CardsPlayed < _cards)
        {
            // The input blocker holds the screen while a login prompt is on its way; a tap then would be lost.
            yield return WaitUntil("the card page to offer a card or the no-more-cards panel",
                () => _view.OnCardPage && !_view.DeckLoading && _view.Onboarding(OnboardingPopups.InputBlockerName) is null
                    && (_view.NoMorePanel is not null || _view.CardButtons.Any()));
            if (_view.NoMorePanel is { } panel)
                yield return ExtraCards(panel);
            else
                yield return PlayCard();
        }
        if (PromotionsTour)
            yield return TourPromotions();
        yield return CheckWallet();
    }

    /// <summary>
    /// Opens the advent calendar and the bingo chests from their launch buttons (each only when it shows), opens
    /// today's door or chest and then a missed one, whose rewarded ad the interruptions watch.
    /// </summary>
    private IEnumerable<object?> TourPromotions()
    {
        yield return WaitUntil("the card page", () => _view.OnCardPage);
        if (CalendarController.Instance?.adventLaunchButton is { activeInHierarchy: true } advent)
        {
            var popup = CalendarController.Instance.AdventPopup!.gameObject;
            yield return OpenPromotion(advent, popup);
            _shots.Take(Screenshots.AdventCalendar);
            var doors = popup.GetComponentsInChildren<AdventButton>();
            yield return OpenOne("today's door", () => doors.FirstOrDefault(d => d.buttonState == AdventButtonState.CurrentDay)?.TopCover,
                () => doors.Count(d => d.buttonState == AdventButtonState.Unlocked), popup);
            _shots.Take(Screenshots.AdventTodaysDoor);
            yield return BankPromotionReward(popup);
            yield return OpenOne("a missed door", () => doors.FirstOrDefault(d => d.buttonState == AdventButtonState.PreviousDay)?.TopCover,
                () => doors.Count(d => d.buttonState == AdventButtonState.Unlocked), popup);
            yield return BankPromotionReward(popup);
            _shots.Take(Screenshots.AdventMissedDoor);
            yield return Tap(popup.Find("Panel/Main/Close")!.GetComponent<Button>()!);
            yield return WaitUntil("the calendar to close", () => !popup.activeInHierarchy);
        }
        if (BingoChestController.Instance is { bingoChestsLaunchButton: { activeInHierarchy: true } launch } bingo)
        {
            var popup = bingo.MainPopup!.gameObject;
            yield return OpenPromotion(launch, popup);
            var chests = popup.GetComponentsInChildren<ChestButton>();
            yield return OpenOne("a free chest", () => chests.FirstOrDefault(c => c.buttonState == ChestButtonState.CurrentDay)?.ButtonComponent,
                () => chests.Count(c => c.buttonState == ChestButtonState.Unlocked), popup);
            yield return BankPromotionReward(popup);
            yield return OpenOne("a chest for a video", () => chests.FirstOrDefault(c => c.buttonState == ChestButtonState.PreviousDay)?.ButtonComponent,
                () => chests.Count(c => c.buttonState == ChestButtonState.Unlocked), popup);
            yield return BankPromotionReward(popup);
            _shots.Take(Screenshots.BingoChests(bingo.IsFreeChestMode));
        }
    }

    /// <summary>Taps the launch button and passes the rules page, which shows the first time.</summary>
    private IEnumerable<object?> OpenPromotion(GameObject launch, GameObject popup)
    {
        var button = new Found<Button>();
        yield return Settled("the promotion's launch button", () => launch.GetComponent<Button>(), button);
        yield return Tap(button.Value!);
        yield return WaitUntil("the promotion's popup", () => popup.activeInHierarchy);
        if (popup.Find("Panel/Rules") is { activeInHierarchy: true } rules)
        {
            var gotIt = new Found<Button>();
            yield return Settled("the rules page", () => rules.Find("Got It")?.GetComponent<Button>(), gotIt);
            yield return Tap(gotIt.Value!);
        }
        var main = new Found<RectTransform>();
        yield return Settled("the promotion's main page", () => popup.Find("Panel/Main") is { activeInHierarchy: true } page ? page.GetComponent<RectTransform>() : null, main);
    }

    /// <summary>Taps what <paramref name="find"/> gives and waits until the server's answer opened one more.</summary>
    private IEnumerable<object?> OpenOne(string what, Func<Button?> find, Func<int> opened, GameObject popup)
    {
        var target = new Found<Button>();
        yield return Settled(what, find, target);
        var before = opened();
        yield return Tap(target.Value!);
        yield return WaitUntil(what + " to open", () => opened() > before && LoadingScreenManager.instance?.ActiveLoadingScreen is null);
        yield return WaitUntil(what + " to settle", () => Settle(popup.GetComponent<RectTransform>()));
    }

    private IEnumerable<object?> BankPromotionReward(GameObject popup)
    {
        if (popup.Find("Panel/Reward Popup") is not { activeInHierarchy: true } reward)
            yield break;
        var bank = new Found<Button>();
        yield return Settled("the won-amount popup", () => reward.Find("Panel/Bank")?.GetComponent<Button>(), bank);
        yield return Tap(bank.Value!);
        yield return WaitUntil("the won-amount popup to close", () => !reward.activeInHierarchy);
    }

    private IEnumerable<object?> PlayCard()
    {
        var card = new Found<Button>();
        yield return Settled("a card button to settle", () => _view.CardButtons.FirstOrDefault(), card);
        _shots.Take(Screenshots.CardScreen);
        var name = card.Value!.gameObject.name;
        yield return Tap(card.Value);
        yield return WaitUntil($"the scratch screen to open for card {name}",
            () => _view.OnScratchScreen && ScratchManager.playing && _view.Play?.mainCard is { gameObject.activeInHierarchy: true });
        var play = _view.Play!;
        var main = new Found<ScratchCardManager>();
        yield return Settled("the card to settle on the scratch screen", () => play.mainCard, main);
        yield return Scratch("the main cover", main.Value!, () => play.isFinishedScratchingMain, halfShot: true);
        // A winning main area shows its symbols a moment before its popup opens.
        yield return WaitUntil("the main win's reveal", () => !play.winMain || _view.Popup is not null);

        if (_view.Popup is { } mainPopup)
            yield return Collect(mainPopup);
        var bonus = new Found<ScratchCardManager>();
        yield return Settled("the bonus cover", () => play.bonusCard is { gameObject.activeInHierarchy: true } cover && _view.Popup is null ? cover : null, bonus);
        yield return Scratch("the bonus cover", bonus.Value!, () => play.isFinishedScratchingBonus, halfShot: false);

        yield return WaitUntil("the bonus popup", () => _view.Popup is not null);
        yield return FinishBonus(_view.Popup!);
        yield return WaitUntil($"the return to the card page after card {name}", () => _view.OnCardPage);
        Results.CardsPlayed++;
        if (Results.CardsPlayed == EarlyMemoryCard || Results.CardsPlayed == _cards)
            SampleMemory();
    }

    /// <summary>A new player's first card: how-to-play, the guided card (it never wins its main area), the token popup.</summary>
    private IEnumerable<object?> GuidedCard(GameObject howToPlay)
    {
        var go = new Found<Button>();
        yield return Settled("the how-to-play popup's button", () => GameView.ButtonIn(howToPlay, OnboardingPopups.ContinueName), go);
        yield return Tap(go.Value!);
        yield return WaitUntil("the scratch screen to open for the guided card",
            () => _view.OnScratchScreen && ScratchManager.playing && _view.Play?.mainCard is { gameObject.activeInHierarchy: true });
        var play = _view.Play!;
        var main = new Found<ScratchCardManager>();
        yield return Settled("the guided card to settle", () => play.mainCard, main);
        yield return Scratch("the guided card's main cover", main.Value!, () => play.isFinishedScratchingMain, halfShot: false);
        var bonus = new Found<ScratchCardManager>();
        yield return Settled("the guided card's bonus cover", () => play.bonusCard is { gameObject.activeInHierarchy: true } cover ? cover : null, bonus);
        yield return Scratch("the guided card's bonus cover", bonus.Value!, () => play.isFinishedScratchingBonus, halfShot: false);
        var collect = new Found<Button>();
        yield return Settled("the token popup's button",
            () => GameView.ButtonIn(_view.Onboarding(OnboardingPopups.TokenGainName), OnboardingPopups.ContinueName), collect);
        yield return Tap(collect.Value!);
        yield return WaitUntil("the return to the card page after the guided card", () => _view.OnCardPage);
        Results.CardsPlayed++;
    }

    /// <summary>A main-area win: the popup's collect closes it and the bonus is next.</summary>
    private IEnumerable<object?> Collect(GameObject popup)
    {
        var collect = new Found<Button>();
        yield return Settled("the main win popup's Collect button", () => GameView.ButtonIn(popup, "Collect"), collect);
        _shots.Take(Screenshots.WinPopup);
        yield return CelebrationShot();
        yield return Tap(collect.Value!);
        yield return WaitUntil("the main win popup to close", () => _view.Popup is null);
    }

    /// <summary>The bonus popup: collect, or every other time it is offered, double after a rewarded ad.</summary>
    private IEnumerable<object?> FinishBonus(GameObject popup)
    {
        var collect = new Found<Button>();
        yield return Settled("the bonus popup's Collect button",
            () => GameView.ButtonIn(popup, "Collect Bonus") ?? GameView.ButtonIn(popup, "Collect"), collect);
        if (popup.name != "Better Luck Popup")
        {
            _shots.Take(Screenshots.WinPopup);
            yield return CelebrationShot();
        }
        if (GameView.ButtonIn(popup, "Double") is { } doubling && _doubleOffers++ % 2 == 0)
        {
            Results.Doubled++;
            yield return Tap(doubling);
            yield break;
        }
        yield return Tap(collect.Value!);
    }

    /// <summary>A frame of the celebration in full flight, once per size of win.</summary>
    private IEnumerable<object?> CelebrationShot()
    {
        if (_view.Play?._popupManager?.celebration?.lastTier is not { } tier || !_shots.Wants(Screenshots.Celebration(tier)))
            yield break;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.25)
            yield return null;
        _shots.Take(Screenshots.Celebration(tier));
    }

    private IEnumerable<object?> ExtraCards(GameObject panel)
    {
        yield return WaitUntil("the no-more-cards panel to settle", () => Settle(panel.GetComponent<RectTransform>()));
        _shots.Take(Screenshots.NoMoreCards);
        if (NoMore.instance?._NoRefreshesLeftSection is { activeInHierarchy: true })
            throw new AutoplayFailure($"the deck is empty and no extra cards are left after {Results.CardsPlayed} card(s)", AutoplayFailure.NoCardsLeft);
        var watch = new Found<Button>();
        yield return Settled("the no-more-cards panel's Watch Ad button", () => GameView.ButtonIn(panel, NoMore.WatchAdButtonName), watch);
        Results.ExtraCardRequests++;
        yield return Tap(watch.Value!);
        yield return WaitUntil("the extra cards after the ad", () => _view.NoMorePanel is null && _view.OnCardPage && !_view.DeckLoading && _view.CardButtons.Any());
    }

    private IEnumerable<object?> CheckWallet()
    {
        WalletAndTotalCardsPlayed? server = null;
        string? error = null;
        var aws = AWS.Instance ?? throw new AutoplayFailure("there is no cloud client to ask for the server's wallet");
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(WalletController.DefaultGetWalletFunctionName,
            new CardsStateRequest { FBid = FacebookManager.FBid, newTokenEconomy = false }, (e, wallet) => (error, server) = (e, wallet));
        yield return WaitUntil("the server's wallet", () => server is not null || !string.IsNullOrEmpty(error));
        if (!string.IsNullOrEmpty(error))
            throw new AutoplayFailure("the server's wallet could not be read: " + error);
        Results.ServerWallet = new WalletFigures(server!.coins, (decimal)Math.Round(server.money, 2));
        // The counters may still be counting up; give them a moment to reach the server's totals.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10 && ShownWallet() != Results.ServerWallet)
            yield return null;
        Results.ShownWallet = ShownWallet();
        if (_shots.Wants(Screenshots.Wallet))
        {
            // The card list pops in after the last card; the picture waits for it to come to rest.
            var rest = Stopwatch.StartNew();
            while (rest.Elapsed.TotalSeconds < 2)
                yield return null;
            _shots.Take(Screenshots.Wallet);
        }
    }

    private WalletFigures? ShownWallet() => _view.ShownWallet() is { } shown ? WalletFigures.Parse(shown.Tokens, shown.Money) : null;

    private IEnumerable<object?> Scratch(string what, ScratchCardManager cover, Func<bool> done, bool halfShot)
    {
        var area = cover.GetComponent<RectTransform>()!.worldRect;
        for (var pass = 0; pass < MaxStrokes; pass++)
        {
            InputSnapshot? last = null;
            foreach (var input in Pointer.ZigZag(area, pass))
            {
                if (done())
                    break;
                if (halfShot && cover.progress is >= 0.4f and < 0.5f)
                    _shots.Take(Screenshots.HalfScratched);
                last = input;
                yield return input;
            }
            if (last is { PointerDown: true, PointerPosition: { } position })
                yield return Pointer.At(position, false);
            if (done())
                yield break;
            yield return null;
        }
        throw new AutoplayFailure($"scratching {what} did not finish it after {MaxStrokes} strokes ({cover.progress:P0} erased)");
    }

    private static IEnumerable<object?> Tap(Component target)
    {
        var point = target.GetComponent<RectTransform>()!.worldRect.center;
        foreach (var input in Pointer.Tap(point))
            yield return input;
    }

    /// <summary>Frames until <paramref name="find"/> gives the same object, unmoved, for <see cref="SettleFrames"/> frames.</summary>
    private IEnumerable<object?> Settled<T>(string step, Func<T?> find, Found<T> into) where T : Component
    {
        T? candidate = null;
        Rect rect = default;
        var still = 0;
        yield return WaitUntil(step, () =>
        {
            var now = find();
            var nowRect = now?.GetComponent<RectTransform>()?.worldRect ?? default;
            still = now is not null && ReferenceEquals(now, candidate) && nowRect == rect ? still + 1 : 0;
            (candidate, rect) = (now, nowRect);
            return still >= SettleFrames;
        });
        into.Value = candidate;
    }

    private Rect _settleRect;
    private int _settleCount;

    private bool Settle(RectTransform? target)
    {
        var rect = target?.worldRect ?? default;
        _settleCount = rect == _settleRect ? _settleCount + 1 : 0;
        _settleRect = rect;
        return _settleCount >= SettleFrames;
    }

    /// <summary>Frames until the condition holds, seeing to ads and first-start questions on the way.</summary>
    private IEnumerable<object?> WaitUntil(string step, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_interruptible && Interruption() is { } interruption)
            {
                _interruptible = false;
                foreach (var frame in interruption)
                    yield return frame;
                _interruptible = true;
                clock.Restart();
                continue;
            }
            if (condition())
                yield break;
            if (clock.Elapsed.TotalSeconds > StepLimitSeconds)
                throw new AutoplayFailure($"timed out after {StepLimitSeconds:0} s waiting for {step}");
            yield return null;
        }
    }

    private IEnumerable<object?>? Interruption()
    {
        // No list of ads seen: each one keeps its full-screen creative, and one on screen now is never one
        // already watched, since watching ends only once it is gone.
        if (_view.Ad is { } ad)
            return WatchAd(ad);
        if (_view.ConsentPopup is { } consent)
            return AnswerConsent(consent);
        if (_view.CurrencyPopup is { } currencies)
            return PickCurrency(currencies);
        if (_view.LoginPrompt is { } prompt)
            return DeclineLogin(prompt);
        if (_view.RatingPrompt is { } ratingPrompt)
            return DeclineRating(ratingPrompt);
        return null;
    }

    /// <summary>The guest's login prompt every few cards: the player plays on as a guest.</summary>
    private IEnumerable<object?> DeclineLogin(GameObject prompt)
    {
        var later = new Found<Button>();
        yield return Settled("the login prompt's Not now button", () => GameView.ButtonIn(prompt, "LaterBtn"), later);
        yield return Tap(later.Value!);
        yield return WaitUntil("the login prompt to close", () => _view.LoginPrompt is null);
    }

    /// <summary>An interstitial is closed as soon as it can be; a rewarded ad is watched to its end, then closed.</summary>
    private IEnumerable<object?> WatchAd(AdOverlay ad)
    {
        var rewarded = ad.Ad.Format == AdFormat.Rewarded;
        if (rewarded)
            Results.RewardedAds++;
        else
            Results.Interstitials++;
        if (rewarded)
        {
            yield return WaitUntil("the rewarded ad to play a moment", () => ad.isDestroyed || ad.SecondsLeft <= ad.Ad.LengthSeconds - 0.5f);
            _shots.Take(Screenshots.RewardedAd);
        }
        yield return WaitUntil(rewarded ? "the rewarded ad to end" : "the interstitial's close button",
            () => ad.isDestroyed || ((rewarded ? ad.Completed : ad.CanClose) && ad.CloseBtn is { gameObject.activeInHierarchy: true }));
        if (!ad.isDestroyed)
            yield return Tap(ad.CloseBtn!);
        yield return WaitUntil("the ad to close", () => !ReferenceEquals(_view.Ad, ad));
    }

    private IEnumerable<object?> AnswerConsent(AdConsentPopup popup)
    {
        yield return WaitUntil("the consent popup to settle", () => Settle(popup._acceptButton?.GetComponent<RectTransform>()));
        _shots.Take(Screenshots.ConsentPopup);
        if (popup._toggle is { isOn: false } toggle)
            yield return Tap(toggle);
        yield return Tap(popup._acceptButton!);
        yield return WaitUntil("the consent popup to close", () => _view.ConsentPopup is null);
    }

    /// <summary>A player who keeps playing answers a rating prompt with "Later".</summary>
    private IEnumerable<object?> DeclineRating(GameObject prompt)
    {
        var later = new Found<Button>();
        yield return Settled("the rating prompt's Later button", () => GameView.ButtonIn(prompt, "Later"), later);
        yield return Tap(later.Value!);
        yield return WaitUntil("the rating prompt to close", () => !prompt.activeInHierarchy);
    }

    private IEnumerable<object?> PickCurrency(CurrencyController currencies)
    {
        yield return WaitUntil("the currency list", () => currencies.scrollViewContent is { childCount: > 0 });
        var first = currencies.scrollViewContent!.GetChild(0).GetComponent<RectTransform>();
        yield return WaitUntil("the currency popup to settle", () => Settle(first));
        yield return Tap(first!);
        yield return Tap(currencies.play!);
        yield return WaitUntil("the currency popup to close", () => _view.CurrencyPopup is null);
    }

    private void SampleMemory()
    {
        SamplingMemory = true;
        using var process = Process.GetCurrentProcess();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        process.Refresh();
        Results.Memory.Add(new MemorySample(Results.CardsPlayed, process.WorkingSet64, heap));
    }

    private sealed class Found<T>
    {
        public T? Value { get; set; }
    }
}
