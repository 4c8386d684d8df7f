using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Sdk.Ads;

namespace Quillory.App.Autoplay;

/// <summary>
/// What a player would see, read from the running scene: which screen is up, which popups and ads show, where
/// their buttons are. It only reads; everything autoplay does goes through pointer input.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "One view of one running game; some of what it reads is held statically today.")]
internal sealed class GameView(EngineWorld world)
{
    public const string ScreensPath = "Main Canvas/Screen Area/Screens";

    private Scene Main => world.SceneManager.GetActiveScene();

    public UiStateMachine? Screens => Main.Find(ScreensPath)?.GetComponent<UiStateMachine>();

    public GameObject? CardsPage => Screens?.Page(MainPages.Cards);

    public bool OnCardPage => Screens is { } screens && CardsPage is { } page
        && ReferenceEquals(screens.currentState, page) && !UiStateMachine.switchingPages;

    public bool OnScratchScreen => Screens is { circleGameplayScreen: { } gameplay } screens && ReferenceEquals(screens.currentState, gameplay);

    public ScratchManager? Play => ScratchManager.instance;

    /// <summary>The popup asking a guest to log in, while it shows.</summary>
    public GameObject? LoginPrompt => Main.Find("Main Canvas/Popups/" + LoginPromptPopup.ObjectName) is { activeInHierarchy: true } shown ? shown : null;

    /// <summary>The guided first card's popup of that name, while it shows.</summary>
    public GameObject? Onboarding(string popup) =>
        Main.Find("Main Canvas/" + OnboardingPopups.ObjectName + "/" + popup) is { activeInHierarchy: true } shown ? shown : null;

    /// <summary>The ad overlay on screen, if any.</summary>
    public AdOverlay? Ad => world.SceneManager.persistentScene.GetRootGameObjects()
        .Where(root => root.activeInHierarchy)
        .Select(root => root.GetComponent<AdOverlay>())
        .FirstOrDefault(overlay => overlay is { isDestroyed: false });

    public AdConsentPopup? ConsentPopup => world.SceneManager.persistentScene.Find(AdServices.ObjectName)?
        .GetComponentsInChildren<AdConsentPopup>()
        .FirstOrDefault(popup => popup.gameObject.activeInHierarchy);

    public CurrencyController? CurrencyPopup => CurrencyController.instance is { currenciesPopup.gameObject.activeInHierarchy: true } currencies ? currencies : null;

    /// <summary>A prompt asking for a rating (after a big win or many cards), if one shows.</summary>
    public GameObject? RatingPrompt =>
        new[] { RatingController.Instance?.ratingPopup?.gameObject, RateAndReview.instance?._rateAndReviewPopup?.gameObject }
            .FirstOrDefault(popup => popup is { activeInHierarchy: true });

    public GameObject? NoMorePanel => CardSceneManger.instance?._noMore is { activeInHierarchy: true } panel ? panel : null;

    public bool DeckLoading => CardSceneManger.instance?._loading is { activeInHierarchy: true } || CardsManager.Instance is { isFetchingState: true };

    /// <summary>The deck list's playable card buttons, in list order.</summary>
    public IEnumerable<Button> CardButtons => CardsManager.Instance?.currentContainer is { activeInHierarchy: true } container
        ? container.GetComponentsInChildren<CardUI>()
            .Where(card => card.btn is { } button && button.gameObject.activeInHierarchy && button.IsInteractable())
            .Select(card => card.btn!)
        : [];

    /// <summary>The win popup showing on the scratch screen, if any.</summary>
    public GameObject? Popup => Play?._popupManager?.gameObject.children
        .FirstOrDefault(child => child.activeInHierarchy && child.name.EndsWith(" Popup", StringComparison.Ordinal));

    /// <summary>A shown, pressable button of that name under <paramref name="root"/>.</summary>
    public static Button? ButtonIn(GameObject? root, string name) => root?.GetComponentsInChildren<Button>()
        .FirstOrDefault(button => button.gameObject.name == name && button.gameObject.activeInHierarchy && button.IsInteractable());

    /// <summary>The wallet bar's two amounts as the player reads them, or null before the bar exists.</summary>
    public (string Tokens, string Money)? ShownWallet()
    {
        var bar = Main.Find("Main Canvas/Header/" + WalletBar.ObjectName);
        var tokens = bar?.Find("Tokens/Amount")?.GetComponent<Text>();
        var money = bar?.Find("Money/Amount")?.GetComponent<Text>();
        return tokens is null || money is null ? null : (tokens.text, money.text);
    }
}
