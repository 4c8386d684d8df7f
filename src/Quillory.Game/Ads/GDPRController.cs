using Quillory.Engine;

namespace Orlix;

/// <summary>
/// Asks the player for consent to personalised advertising and keeps the answer in the stored settings.
/// The question is a copy of a popup template, shown beside it; the template itself stays hidden.
/// </summary>
public sealed class GDPRController : Component
{
    public const string HasSeenKey = "HasSeenGDPR";

    public const string ConsentedKey = "ConsentedGDPR";

    /// <summary>The consent popup template (holding an <see cref="AdConsentPopup"/>).</summary>
    public GameObject? _gdprPopup;

    /// <summary>The copy on screen, if any.</summary>
    public GameObject? _popup;

    public Action<bool>? _consentCallback;

    /// <summary>The question has been answered.</summary>
    public bool HasSeenGDPR => PlayerPrefs.GetBool(HasSeenKey, false);

    /// <summary>The stored answer.</summary>
    public bool HasConsentedGDPR => PlayerPrefs.GetBool(ConsentedKey, false);

    protected override void Awake() => _gdprPopup?.SetActive(false);

    /// <summary>Shows the question; <paramref name="consentCallback"/> receives the answer once it is given.</summary>
    public void ShowPopup(Action<bool>? consentCallback)
    {
        if (_gdprPopup is null)
        {
            DebugDev.LogError("No consent popup template is set", this);
            return;
        }
        // Asked again while a copy is still up: the newer question replaces it.
        Destroy(_popup);
        _consentCallback = consentCallback;
        _popup = Instantiate(_gdprPopup);
        if (_popup.GetComponent<AdConsentPopup>() is { } popup)
            popup.SetCallback(SetConsent);
        else
            DebugDev.LogError("The consent popup template has no AdConsentPopup", this);
        _popup.SetActive(true);
    }

    /// <summary>Stores the answer, passes it on and closes the popup.</summary>
    public void SetConsent(bool consent)
    {
        PlayerPrefs.SetBool(HasSeenKey, true);
        PlayerPrefs.SetBool(ConsentedKey, consent);
        _consentCallback?.Invoke(consent);
        if (_popup is not null)
        {
            Destroy(_popup);
            _popup = null;
        }
    }

    /// <summary>Flips the stored answer and returns the new one.</summary>
    public bool ToggleConsent() => PlayerPrefs.ToggleBool(ConsentedKey, false);
}
