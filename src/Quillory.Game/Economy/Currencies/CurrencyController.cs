using System.Collections;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// The player's display currency: the offered currencies from the remote settings, the player's own from
/// the card state, the one-time choice popup when the player has none, and the symbol and icon every money
/// display asks for.
/// </summary>
public sealed class CurrencyController : Component
{
    public const string CurrencySetKey = "CurrencySet";

    /// <summary>The server's answer when the player already has a currency; it closes the popup like a success.</summary>
    public const string AlreadySetAnswer = "currency already set";

    public const string DefaultCurrencySelectedFunction = "CurrencySelected";

    public const string IconSuffix = "_purple";

    private static readonly WorldLocal<Notification> OnCurrencyConfirmedSlot = new(static () => new Notification());
    /// <summary>Raised after the server accepted a choice; handlers remove themselves when they go.</summary>
    public static Notification OnCurrencyConfirmed => OnCurrencyConfirmedSlot.Value;

    private static readonly WorldLocal<Notification> OnCurrencyChangedSlot = new(static () => new Notification());
    /// <summary>Raised when the card state names a different currency than the one shown (no popup involved).</summary>
    public static Notification OnCurrencyChanged => OnCurrencyChangedSlot.Value;

    /// <summary>The choice popup's screen state; set by the scene.</summary>
    public State? currenciesPopup;

    /// <summary>The player's currency name; empty while none is known.</summary>
    public string currentCurrency = "";

    /// <summary>
    /// One entry of the popup list: an "Icon" image, a "Text" label and a hidden "Selected" marker as
    /// children, and a button on its root; set by the scene.
    /// </summary>
    public GameObject? currencyEntry;

    /// <summary>Holds the popup entries; set by the scene.</summary>
    public GameObject? scrollViewContent;

    /// <summary>The popup's confirm button; set by the scene.</summary>
    public Button? play;

    public string currencySelectedFunction = DefaultCurrencySelectedFunction;

    /// <summary>The player's login: whose currency is sent, and the moment the player is known.</summary>
    public IFacebookAccount _fbManager = FacebookManager.Account;

    /// <summary>Lays the card list out again so its prices carry the new symbol (the card manager's currency refresh).</summary>
    public Action? refreshCardsCurrency;

    private readonly Dictionary<string, GameObject> _entries = new(StringComparer.Ordinal);
    private List<Currency> _currencies = [];
    private string _selected = "";
    private bool _popupRoutineRunning;

    private static readonly WorldLocal<CurrencyController?> InstanceSlot = new();
    public static CurrencyController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The currencies on offer, in the order the settings list them.</summary>
    public IReadOnlyList<Currency> currencies => _currencies;

    /// <summary>The name picked in the popup; empty before a pick.</summary>
    public string selected => _selected;

    /// <summary>Takes the currencies the remote settings offer.</summary>
    public void setCurrencies(List<Currency> currencies) => _currencies = currencies is null ? [] : [.. currencies];

    /// <summary>Takes the currency of the player's card state; none there means the player still has to choose.</summary>
    public void setCurrency(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            PlayerPrefs.SetInt(CurrencySetKey, 0);
            StartPopupRoutine();
            return;
        }
        if (name == currentCurrency)
            return;
        currentCurrency = name;
        OnCurrencyChanged.Raise();
    }

    /// <summary>Reopens the popup for a choice that was started and never accepted; a fresh install waits for the card state.</summary>
    public void showPopupIfNotSet()
    {
        if (PlayerPrefs.Store.HasKey(CurrencySetKey) && PlayerPrefs.GetInt(CurrencySetKey) == 0)
            StartPopupRoutine();
    }

    /// <summary>The symbol of the current currency; "£" when it is unknown or the list has not arrived.</summary>
    public string getCurrencySymbol()
    {
        foreach (var currency in _currencies)
        {
            if (currency.name == currentCurrency)
                return currency.symbol;
        }
        return UtilsScratch.DefaultCurrencySymbol;
    }

    public string getCurrencyName() => currentCurrency;

    public Sprite? getCurrencyIcon() => getCurrencySpriteForName(currentCurrency);

    public Sprite? getCurrencySpriteForName(string name) => DownloadImages.GetSpriteByName(name + IconSuffix);

    /// <summary>Picks a popup entry: only its marker shows, and the choice can be confirmed.</summary>
    public void setSetected(string name)
    {
        if (!string.IsNullOrEmpty(_selected))
            Marker(_selected)?.SetActive(false);
        _selected = name;
        Marker(name)?.SetActive(true);
        if (play is not null)
            play.interactable = true;
    }

    /// <summary>Sends the picked currency to the server; the popup closes when the server accepts it.</summary>
    public void currencyConfirmed()
    {
        if (string.IsNullOrEmpty(_selected))
            return;
        currentCurrency = _selected;
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("Currency selection failed: no cloud client", this);
            return;
        }
        var request = new CardsStateRequest { FBid = _fbManager.FBid, gameName = AWS.GameName, currencySelected = currentCurrency };
        aws.CallLambdaFunctionWithCallback(currencySelectedFunction, request, OnCurrencySelectedAnswer);
        aws.RecordEvent("Currency_Selected", "Currency Selection Page", _selected, -1, -1);
    }

    protected override void Awake()
    {
        SettingsReceivers.setCurrencies = setCurrencies;
        DeckReceivers.setCurrency = setCurrency;
        UtilsScratch.getCurrencySymbol = getCurrencySymbol;
    }

    protected override void Start()
    {
        instance = this;
        _fbManager.OnInitComplete.Add(showPopupIfNotSet);
    }

    protected override void OnDestroy()
    {
        _fbManager.OnInitComplete.Remove(showPopupIfNotSet);
        if (SettingsReceivers.setCurrencies?.Target == this)
            SettingsReceivers.setCurrencies = null;
        if (DeckReceivers.setCurrency?.Target == this)
            DeckReceivers.setCurrency = null;
        if (UtilsScratch.getCurrencySymbol.Target == this)
            UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void StartPopupRoutine()
    {
        // The card state and the identity notification can both ask; one popup is enough.
        if (_popupRoutineRunning || currenciesPopup is { gameObject.activeSelf: true })
            return;
        StartCoroutine(ShowPopupWhenCurrenciesArrive());
    }

    private IEnumerator ShowPopupWhenCurrenciesArrive()
    {
        _popupRoutineRunning = true;
        while (_currencies.Count == 0)
            yield return null;
        _popupRoutineRunning = false;
        if (play is not null)
            play.interactable = false;
        BuildList();
        currenciesPopup?.ChangeToThisState();
    }

    private void BuildList()
    {
        _entries.Clear();
        _selected = "";
        if (scrollViewContent is null || currencyEntry is null)
        {
            DebugDev.LogError("The currency popup has no list to fill", this);
            return;
        }
        foreach (var child in scrollViewContent.children.ToArray())
            Destroy(child);
        foreach (var currency in _currencies)
        {
            var name = currency.name;
            var entry = Instantiate(currencyEntry, scrollViewContent);
            entry.name = name;
            entry.SetActive(true);
            if (entry.Find("Icon")?.GetComponent<Image>() is { } icon)
                icon.sprite = getCurrencySpriteForName(name);
            if (entry.Find("Text")?.GetComponent<Text>() is { } label)
                label.text = name;
            entry.Find("Selected")?.SetActive(false);
            entry.GetComponent<Button>()?.onClick.AddListener(() => setSetected(name));
            _entries[name] = entry;
        }
    }

    private GameObject? Marker(string name) => _entries.GetValueOrDefault(name)?.Find("Selected");

    private void OnCurrencySelectedAnswer(string? error)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error) && error != AlreadySetAnswer)
        {
            DebugDev.LogError("Currency selection returned with error: " + error, this);
            return;
        }
        PlayerPrefs.SetInt(CurrencySetKey, 1);
        currenciesPopup?.Exit();
        refreshCardsCurrency?.Invoke();
        OnCurrencyConfirmed.Raise();
    }

    /// <summary>The choice sent to the server.</summary>
    public struct CardsStateRequest
    {
        public string FBid;
        public string gameName;
        public string currencySelected;
    }
}
