/*
 * Runs the end popup in two steps, reveal then claim. OnEnable resets both whenever the popup is
 * enabled, RevealAdventPrize swaps the hint for the amount and the claim button, and
 * ClaimAdventPrize hands over to CalendarController. The figures come from the controller's latest
 * state and read as 0 when there is none.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>The end-of-promotion popup: how many elves were found, a tap to reveal the reward, and the claim.</summary>
public sealed class CalendarClaim : Component
{
    public Text? ElvesFoundText;
    public Text? AmountText;
    public GameObject? tapToRevealText;
    public Button? revealBtn;
    public GameObject? claimButton;

    protected override void OnEnable()
    {
        var calendar = CalendarController.Instance?.mostRecentCalendarState?.promoState.advent;
        if (ElvesFoundText is not null)
            ElvesFoundText.text = string.Format(CultureInfo.InvariantCulture, "You found {0} elves!", calendar?.currentElfCount ?? 0);
        AmountText?.gameObject.SetActive(false);
        claimButton?.SetActive(false);
        tapToRevealText?.SetActive(true);
        if (revealBtn is not null)
            revealBtn.interactable = true;
    }

    public void RevealAdventPrize()
    {
        var calendar = CalendarController.Instance?.mostRecentCalendarState?.promoState.advent;
        if (revealBtn is not null)
        {
            // Allows one reveal per opening; OnEnable makes the button pressable again.
            revealBtn.interactable = false;
            // The button's face becomes the token picture only if it is drawn with an Image and a
            // sprite is found.
            if (revealBtn.targetGraphic is Image face && (CalendarController.Instance?.tokenSprite ?? DownloadImages.GetSpriteByName("token")) is { } token)
                face.sprite = token;
        }
        if (AmountText is not null)
        {
            AmountText.gameObject.SetActive(true);
            AmountText.text = "+" + (calendar?.promoCompleteReward.tokens ?? 0).ToString("N0", CultureInfo.InvariantCulture);
        }
        tapToRevealText?.SetActive(false);
        claimButton?.SetActive(true);
    }

    public void ClaimAdventPrize() => CalendarController.Instance?.ClaimPromoReward();
}
