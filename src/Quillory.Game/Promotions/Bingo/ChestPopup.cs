/*
 * Drives the chest popup's pages and its countdown. OnEnable shows either the rules, from which
 * SwitchPopups leads on, or the main page. PrepareMainPage refreshes the item indicators and then
 * PreparePageElements, which prepares the chests and texts from the controller's latest state and
 * sets the timer fields. Update reads those fields each frame to rewrite the countdown.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The bingo chest popup: the rules page the first time, then the chests, the items found, the day or the free-chest countdown.</summary>
public sealed class ChestPopup : Component
{
    public const string HasSeenKey = "HasSeenBingoChests";
    public const string FreeChestNow = "Unlock 1 FREE chest NOW!";
    public const string CountdownFormat = "Unlock 1 FREE chest in \n {0:00}:{1:00}:{2:00}";
    /// <summary>
    /// Parsed once, because the countdown text is formatted again every frame.
    /// </summary>
    private static readonly System.Text.CompositeFormat Countdown = System.Text.CompositeFormat.Parse(CountdownFormat);

    public GameObject? RulesPopup;
    public GameObject? MainPopup;
    public RewardPopup? rewardPopup;
    public GameObject? lastDayWarningPopup;
    public GameObject? watchAdText;
    public Text? TimerText;
    public Text? DayText;
    public Text? DescriptionText;
    public ProgressBar? progressBar;
    public WinningIconPanel? winningIconPanel;
    public List<ChestButton> ChestButtons = [];
    public string _legacyTopTextString = "Open today's chest to find the bingo cards!";

    /// <summary>
    /// While false, UpdateCountdown leaves DescriptionText alone, so the fixed texts set by
    /// PreparePageElements stay.
    /// </summary>
    private bool _shouldDisplayTimer;
    private bool _shouldCorrectForCycleEndTime;
    private DateTime? _countdownEndTime;

    protected override void OnEnable()
    {
        if (Orlix.PlayerPrefs.GetInt(HasSeenKey, 0) != 1)
        {
            RulesPopup?.SetActive(true);
            MainPopup?.SetActive(false);
            // Stored as soon as the rules appear, so the next opening goes to the main page even
            // if the player never left the rules.
            Orlix.PlayerPrefs.SetInt(HasSeenKey, 1);
        }
        else
        {
            MainPopup?.SetActive(true);
            RulesPopup?.SetActive(false);
            PrepareMainPage();
        }
        if (BingoChestController.Instance?.getMostRecentState() is { canOpenFreeChest: false })
            _countdownEndTime = BingoChestController.FreeChestDeadline();
    }

    public void SwitchPopups()
    {
        MainPopup?.SetActive(true);
        RulesPopup?.SetActive(false);
        PrepareMainPage();
    }

    public void PrepareMainPage()
    {
        UpdateIndicators(BingoChestController.Instance?.getItemCount() ?? 0);
        PreparePageElements();
    }

    public void UpdateIndicators(int itemCount)
    {
        winningIconPanel?.UpdatePanel();
        progressBar?.UpdateIndicators(itemCount);
        // In free-chest mode the chests' states come from flags shared by the whole board, so they
        // are refreshed along with the count.
        if (BingoChestController.Instance?.IsFreeChestMode == true)
            PreparePageElements();
    }

    public void PreparePageElements()
    {
        // Without a controller or a fetched state the page keeps what it showed before.
        if (BingoChestController.Instance is not { mostRecentChestState: { } state } controller)
            return;
        var cycle = state.promoState.bingochests.currentPromo;
        var daysSinceStart = controller.getDaysSinceStart();
        // Stops at the shorter list, leaving surplus buttons untouched. Chest numbers start at 1,
        // so index 0 becomes chest 1.
        for (var i = 0; i < ChestButtons.Count && i < cycle.days.Count; i++)
            ChestButtons[i].InitButton(cycle.days[i], i + 1, state, daysSinceStart);
        var freeMode = controller.IsFreeChestMode;
        var daysLeft = PromoDates.WholeDays(controller.ServerDate, controller.EndDate);
        // Both flags are cleared first, as only the last branch below sets them; otherwise an old
        // countdown would overwrite the new text.
        _shouldDisplayTimer = false;
        _shouldCorrectForCycleEndTime = false;
        if (!freeMode)
        {
            SetText(DescriptionText, _legacyTopTextString);
            watchAdText?.SetActive(false);
        }
        else if (cycle.canOpenFreeChest)
        {
            SetText(DescriptionText, FreeChestNow);
            watchAdText?.SetActive(false);
        }
        else
        {
            watchAdText?.SetActive(true);
            _shouldDisplayTimer = true;
            _countdownEndTime = BingoChestController.FreeChestDeadline();
            // With one day or less left, the countdown runs to the cycle's end instead of the next
            // free chest.
            _shouldCorrectForCycleEndTime = daysLeft <= 1;
        }
        DayText?.gameObject.SetActive(!freeMode);
        SetText(DayText, "DAY " + (daysSinceStart + 1).ToString(CultureInfo.InvariantCulture));
        if (TimerText is not null)
        {
            // A negative count hides the label. A completed cycle whose player was notified reads
            // "Ends TODAY!" even with days left.
            TimerText.gameObject.SetActive(daysLeft >= 0);
            TimerText.text = daysLeft == 0 || (cycle.isPromoComplete && cycle.hasBeenNotified) ? "Ends TODAY!"
                : daysLeft == 1 ? "Ends in 1 day!"
                : string.Format(CultureInfo.InvariantCulture, "Ends in {0} days", daysLeft);
        }
        // Fills in the countdown at once instead of waiting for the next Update.
        UpdateCountdown();
    }

    protected override void Update() => UpdateCountdown();

    private void UpdateCountdown()
    {
        if (!_shouldDisplayTimer || DescriptionText is null || BingoChestController.Instance is not { } controller || CurrentTime.Instance is not { } clock)
            return;
        var now = clock.GetCurrentTime();
        // Both ends are server UTC: the deadline comes from the server's own record of the last free chest.
        DateTime? end = _shouldCorrectForCycleEndTime ? controller.EndDate.Date.AddDays(1) : _countdownEndTime;
        // With no deadline known the line is blanked, not left showing an old time.
        if (end is not { } until)
        {
            DescriptionText.text = "";
            return;
        }
        var left = until - now;
        // Holds a passed deadline at 00:00:00; negative parts would otherwise be printed.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // Total hours are used because the format has no days: 1 day, 2 hours, 5 minutes and 9
        // seconds gives 26:05:09, where the Hours part alone would give 02.
        DescriptionText.text = string.Format(CultureInfo.InvariantCulture, Countdown, (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    public void WarningAcceptOnClick()
    {
        lastDayWarningPopup?.SetActive(false);
        BingoChestController.Instance?.ClaimingFinalDay();
    }

    public void WarningDeclineOnClick()
    {
        // Only hides the warning; what declining means for the claim is left to the controller.
        lastDayWarningPopup?.SetActive(false);
        BingoChestController.Instance?.DeclineFinalDayClaim();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.text = value;
    }
}
