using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix;

/// <summary>
/// The consent question: the platform wording, an age-confirmation tick box and the two answers. An answer
/// counts only with the box ticked; otherwise the age error shows and nothing is answered.
/// </summary>
public sealed class AdConsentPopup : Component
{
    /// <summary>The wording used on every platform.</summary>
    public List<GameObject> _androidObjects = [];

    /// <summary>The other platform's wording, kept hidden.</summary>
    public List<GameObject> _iosObjects = [];

    public GameObject? _ageGateError;

    /// <summary>The age-confirmation tick box.</summary>
    public Toggle? _toggle;

    public Button? _acceptButton;

    public Button? _declineButton;

    public Button? _closeErrorButton;

    public Action<bool>? _consentCallback;

    public void SetCallback(Action<bool>? action) => _consentCallback = action;

    /// <summary>Consents, when the age box is ticked.</summary>
    public void Accept() => Answer(true);

    /// <summary>Declines, when the age box is ticked.</summary>
    public void Decline() => Answer(false);

    public void CloseError() => _ageGateError?.SetActive(false);

    // The buttons are wired here, on the live copy, because a copy of the template shares its listeners.
    protected override void Awake()
    {
        _acceptButton?.onClick.AddListener(Accept);
        _declineButton?.onClick.AddListener(Decline);
        _closeErrorButton?.onClick.AddListener(CloseError);
    }

    protected override void Start()
    {
        _ageGateError?.SetActive(false);
        foreach (var shown in _androidObjects)
            shown.SetActive(true);
        foreach (var hidden in _iosObjects)
            hidden.SetActive(false);
    }

    private void Answer(bool consent)
    {
        if (_toggle is not { isOn: true })
        {
            _ageGateError?.SetActive(true);
            return;
        }
        _consentCallback?.Invoke(consent);
    }
}
