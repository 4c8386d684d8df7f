/*
 * Runs the end-of-cycle popup in three steps. OnEnable hides the amount and the claim button,
 * Prepare fills in the texts for the given cycle, and RevealFinalPrize uncovers the amount and the
 * claim button. When no items were found, Prepare skips the reveal and offers the button at once.
 * Prepare has to follow OnEnable, which would otherwise hide that button again.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The end-of-cycle popup: the items found, a tap to reveal the cycle's reward, and the claim.</summary>
public sealed class ChestClaim : Component
{
    public Text? descriptionText;
    public string currentPopupDescriptionText = "The bingo chests are complete!";
    public string previousPopupDescriptionText = "Your last bingo chests were complete!";
    public Text? ItemsFoundText;
    public Text? AmountText;
    public GameObject? tapToRevealText;
    public GameObject? noPrizesWonElements;
    public GameObject? prizesWonElements;
    public Button? revealBtn;
    public Button? claimButton;
    public Text? claimButtonText;

    protected override void OnEnable()
    {
        if (ItemsFoundText is not null)
            ItemsFoundText.text = string.Format(CultureInfo.InvariantCulture, "You found {0} Items!", BingoChestController.Instance?.getItemCount() ?? 0);
        AmountText?.gameObject.SetActive(false);
        claimButton?.gameObject.SetActive(false);
    }

    public void Prepare(BingoChestCalendarState cycle, bool current)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        if (descriptionText is not null)
            descriptionText.text = current ? currentPopupDescriptionText : previousPopupDescriptionText;
        // The item count alone decides between the two layouts; the reward's size isn't looked at.
        var found = cycle.currentItemCount > 0;
        prizesWonElements?.SetActive(found);
        noPrizesWonElements?.SetActive(!found);
        if (!found)
        {
            SetText(claimButtonText, "Continue");
            claimButton?.gameObject.SetActive(true);
            return;
        }
        // Replaces the controller's count written by OnEnable with that of the cycle passed in,
        // which may be the previous one.
        SetText(ItemsFoundText, string.Format(CultureInfo.InvariantCulture, "You found {0} Items!", cycle.currentItemCount));
        SetText(AmountText, "+" + cycle.promoCompleteReward.tokens.ToString("N0", CultureInfo.InvariantCulture));
        SetText(claimButtonText, "CLAIM!");
        tapToRevealText?.SetActive(true);
        // Undoes the lock RevealFinalPrize leaves behind, so the popup can be used for another
        // cycle.
        if (revealBtn is not null)
            revealBtn.interactable = true;
    }

    public void RevealFinalPrize()
    {
        if (revealBtn is not null)
        {
            // Blocks a second tap; the button's face changes only if its graphic is an Image and
            // the controller supplies a token sprite.
            revealBtn.interactable = false;
            if (revealBtn.targetGraphic is Image face && BingoChestController.Instance?.getTokenSprite() is { } token)
                face.sprite = token;
        }
        AmountText?.gameObject.SetActive(true);
        tapToRevealText?.SetActive(false);
        claimButton?.gameObject.SetActive(true);
    }

    public void ClaimFinalPrize() => BingoChestController.Instance?.ClaimPromoReward();

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.text = value;
    }
}
