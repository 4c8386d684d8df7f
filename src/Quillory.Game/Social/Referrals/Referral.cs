using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The invite panel: the player's own referral code, to copy or share; guests have none and see why.</summary>
public sealed class Referral : Component
{
    public GameObject? popup;

    public GameObject? menuPopup;

    public Text? code;

    public GameObject? disabledReferralState;

    public ShareScript? share;

    protected override void OnEnable()
    {
        var guest = AWS.Instance?._fbManager?.usedGuestLogin ?? FacebookManager.usedGuestLogin;
        disabledReferralState?.SetActive(guest);
        if (code is not null)
            code.text = guest ? "" : FacebookManager.referralCode;
    }

    public void CopyCodeClicked()
    {
        World.Clipboard.SetText(code?.text ?? "");
        // Whichever of the two places shows the panel says so.
        var confirmation = popup is { activeInHierarchy: true } ? popup : menuPopup;
        confirmation?.SetActive(true);
    }

    public void ShareCodeClicked() => share?.ShareCode(code?.text ?? "");
}
