using System.Collections;
using System.Globalization;
using System.Text;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// The no-more-cards panel: bonus cards for a rewarded ad while the refresh period allows more, the count of
/// such requests left, and links to the store pages of our other games.
/// </summary>
public sealed class NoMore : Component
{
    public const string BonusCardAmountFormat = "UNLOCK {0} BONUS CARDS!";

    public const string RemainingBonusesFormat = "{0}/{1} REMAINING";

    public const string WatchAdButtonName = "Watch Ad";

    /// <summary>Seconds between looks for a loaded rewarded ad.</summary>
    public const float AdPollSeconds = 0.2f;

    /// <summary>Seconds the button stays off after the ad, while the extra cards are on their way.</summary>
    public const float ReenableSeconds = 2f;

    private static readonly CompositeFormat BonusCardAmountText = CompositeFormat.Parse(BonusCardAmountFormat);
    private static readonly CompositeFormat RemainingBonusesText = CompositeFormat.Parse(RemainingBonusesFormat);

    private static readonly WorldLocal<NoMore?> InstanceSlot = new();
    public static NoMore? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Text? _BonusCardAmountText;

    public Text? _remainingBonusesText;

    public Button? _watchAdBtn;

    /// <summary>Shown while the panel waits for an ad the player asked for.</summary>
    public GameObject? _loading;

    public GameObject? _RefreshButtonSection;

    public GameObject? _NoRefreshesLeftSection;

    /// <summary>Store pages of our other games, one per link button.</summary>
    public List<string> storeLinks = [];

    /// <summary>The deck; the live manager when unset.</summary>
    public CardsManager? _cardsManager;

    private Coroutine? _adWait;

    private CardsManager? Deck => _cardsManager ?? CardsManager.Instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable()
    {
        DebugDev.Log("No more enabled");
        _adWait = null;
        if (AdReady())
        {
            SetButton(true);
        }
        else
        {
            AdController.Instance?.RequestRewardedAd();
            SetButton(false);
            _adWait = StartCoroutine(WhenAdReady(() => SetButton(true)));
        }

        var settings = GameSettings.gameSettings;
        if (_BonusCardAmountText is not null)
            _BonusCardAmountText.text = string.Format(CultureInfo.InvariantCulture, BonusCardAmountText, settings.CardsPerExtraRequest);
        if (_remainingBonusesText is not null)
            _remainingBonusesText.text = string.Format(CultureInfo.InvariantCulture, RemainingBonusesText, CardsManager.RefreshesRemaining, settings.ExtraRequestsPerRefresh);

        var refreshesLeft = CardsManager.RefreshesRemaining > 0;
        _RefreshButtonSection?.SetActive(refreshesLeft);
        _NoRefreshesLeftSection?.SetActive(!refreshesLeft);
    }

    /// <summary>The watch-ad button: shows the rewarded ad, or waits for one to load first.</summary>
    public void OnWatchAdForRefreshPressed()
    {
        SetButton(false);
        if (!AdReady())
        {
            // Extra cards come only with a watched ad: say so while the panel waits for one.
            AdController.Instance?.RequestRewardedAd();
            NoAdNotice.Show(SceneManager.GetActiveScene());
            _loading?.SetActive(true);
            StopCoroutine(_adWait);
            _adWait = StartCoroutine(WhenAdReady(OnWatchAdForRefreshPressed));
            return;
        }
        _loading?.SetActive(false);
        SetButton(true);
        if (CardSceneManger.instance is { } screen)
            screen.watchingAd = true;
        AdController.Instance!.ShowRewardedAd(RewardedPlacements.ExtraCards, OnAdWatched, null);
    }

    /// <summary>Opens the store page of link <paramref name="index"/>; nothing for an index without a link.</summary>
    public void OpenStoreLink(int index)
    {
        if (index < 0 || index >= storeLinks.Count || string.IsNullOrEmpty(storeLinks[index]))
        {
            DebugDev.LogError("no store link " + index, this);
            return;
        }
        Application.OpenURL(storeLinks[index]);
    }

    private void OnAdWatched()
    {
        CardSceneManger.instance?.showLoading();
        Deck?.RequestExtraCards();
        ScratchManager.CurrentCard = null;
        if (AdShow.instance is { } pacing)
        {
            pacing.lastcard = pacing.clock.GetUtcNow().UtcDateTime;
            pacing.resetCardInterval();
        }
        SetButton(false);
        if (isActiveAndEnabled)
            StartCoroutine(ReenableWhileRefreshesLeft());
    }

    private IEnumerator ReenableWhileRefreshesLeft()
    {
        yield return new WaitForSeconds(ReenableSeconds);
        if (CardsManager.RefreshesRemaining > 0)
            SetButton(true);
    }

    private IEnumerator WhenAdReady(Action then)
    {
        var wait = new WaitForSeconds(AdPollSeconds);
        do
            yield return wait;
        while (!AdReady());
        _adWait = null;
        then();
    }

    private static bool AdReady() => AdController.Instance?.IsRewardedAdReady() ?? false;

    private void SetButton(bool interactable)
    {
        if (_watchAdBtn is not null)
            _watchAdBtn.interactable = interactable;
    }
}
