/*
 * Turns one day's result from the server into a door's look and its press action. InitButton
 * derives the state with StateOn, maps the result to a reward and calls Show, which switches the
 * child objects and rewires the cover. A press hands the door itself to CalendarController, which
 * calls InitButton again with the claimed result. UI references may be null, and their part is
 * then skipped.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>One door of the advent calendar: locked, today's, a missed day's (opened with a video) or open, showing what it held.</summary>
public sealed class AdventButton : Component
{
    public Image? ElfIcon;
    public GameObject? ElfState;
    public Image? RewardIcon;
    public GameObject? RewardState;

    /// <summary>The amount under an open token or money door.</summary>
    public Text? RewardText;

    /// <summary>The door's press control.</summary>
    public Button? TopCover;
    public GameObject? LockIcon;
    public GameObject? WatchAdIcon;
    public GameObject? defaultState;

    public int WindowNumber;
    public int RewardAmount;
    public AdventButtonState buttonState;
    public AdventReward rewardType;

    /// <param name="windowNumber">Above 0 becomes the door's number; −1 keeps it.</param>
    public void InitButton(AdventResult result, DateTime serverDate, int windowNumber)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (windowNumber > 0)
            WindowNumber = windowNumber;
        // WindowNumber must be settled first, because the state compares it with the server's day.
        buttonState = StateOn(result, serverDate, WindowNumber);
        rewardType = result.type == "elf" ? AdventReward.elf
            : result.IsTokens ? AdventReward.tokens
            : result.IsMoney ? AdventReward.money
            : AdventReward.nothing;
        // An amount is kept for tokens and money alone; an elf or empty door holds 0.
        RewardAmount = rewardType is AdventReward.tokens or AdventReward.money ? result.amount : 0;
        Show();
    }

    /// <summary>
    /// A claimed door is Unlocked whatever the date. Otherwise, on the 5th in season, window 3 is
    /// PreviousDay, 5 is CurrentDay and 6 is Locked; outside the season an unclaimed door is
    /// Locked.
    /// </summary>
    public static AdventButtonState StateOn(AdventResult result, DateTime serverDate, int window)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.isClaimed)
            return AdventButtonState.Unlocked;
        if (!PromoDates.InAdventSeason(serverDate))
            return AdventButtonState.Locked;
        return window < serverDate.Day ? AdventButtonState.PreviousDay
            : window == serverDate.Day ? AdventButtonState.CurrentDay
            : AdventButtonState.Locked;
    }

    public void ClaimReward() => CalendarController.Instance?.ClaimTokenReward(this);

    public void ClaimPreviousDayReward() => CalendarController.Instance?.ClaimPreviousDayReward(this);

    private void Show()
    {
        var open = buttonState == AdventButtonState.Unlocked;
        LockIcon?.SetActive(buttonState == AdventButtonState.Locked);
        WatchAdIcon?.SetActive(buttonState == AdventButtonState.PreviousDay);
        TopCover?.gameObject.SetActive(!open);
        if (TopCover is { } cover)
        {
            cover.interactable = buttonState is AdventButtonState.CurrentDay or AdventButtonState.PreviousDay;
            // A door carries exactly one claim action.
            cover.onClick.RemoveAllListeners();
            if (buttonState == AdventButtonState.CurrentDay)
                cover.onClick.AddListener(ClaimReward);
            else if (buttonState == AdventButtonState.PreviousDay)
                cover.onClick.AddListener(ClaimPreviousDayReward);
        }
        // The three faces exclude one another, and a closed door activates none of them.
        defaultState?.SetActive(open && rewardType == AdventReward.nothing);
        ElfState?.SetActive(open && rewardType == AdventReward.elf);
        RewardState?.SetActive(open && rewardType is AdventReward.tokens or AdventReward.money);
        if (!open)
            return;
        if (rewardType == AdventReward.elf && ElfIcon is not null)
        {
            // The elf is found by counting in the controller's latest state, so that state must be
            // stored before the door is drawn.
            if (CalendarController.Instance?.ElfSprite(WindowNumber) is { } elf)
                ElfIcon.sprite = elf;
            if (CalendarController.Instance?.ElfTint(WindowNumber) is { } tint)
                ElfIcon.color = tint;
        }
        if (rewardType is AdventReward.tokens or AdventReward.money)
        {
            // The controller's own token sprite wins over the downloaded one; a missing icon keeps
            // the present sprite.
            var icon = rewardType == AdventReward.tokens
                ? CalendarController.Instance?.tokenSprite ?? DownloadImages.GetSpriteByName("token")
                : CurrencyController.instance?.getCurrencyIcon();
            if (RewardIcon is not null && icon is not null)
                RewardIcon.sprite = icon;
            // 1500 tokens read "+1,500", while money is the currency symbol followed by the
            // ungrouped number.
            if (RewardText is not null)
                RewardText.text = rewardType == AdventReward.tokens
                    ? "+" + RewardAmount.ToString("N0", CultureInfo.InvariantCulture)
                    : (CurrencyController.instance?.getCurrencySymbol() ?? "") + RewardAmount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
