/*
 * Shows the advent calendar and fills its doors from the state held by CalendarController.
 * OnEnable picks the rules page on the first opening and the doors afterwards; SwitchPopups leads
 * from the rules to the doors. Both end in PrepareMainPage, which hands each door its day, sets
 * the elf bar and timer, then picks a page through ShowPage. The last-day warning buttons hide the
 * warning and pass the answer back to the controller.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The advent calendar popup: the rules page the first time, then the pages of doors, the elf bar and the time left.</summary>
public sealed class CalendarPopup : Component
{
    public const string HasSeenKey = "HasSeenAdvent2019";

    /// <summary>From this day of the month the calendar opens on its second page.</summary>
    public const int SecondPageFromDay = 12;

    public GameObject? RulesPopup;
    public GameObject? MainPopup;
    public GameObject? Header;
    public RewardPopup? rewardPopup;
    public GameObject? lastDayWarningPopup;
    public List<CalendarPage> ScrollViewPages = [];
    public Slider? elfProgressBar;
    public Text? TimerText;

    /// <summary>The page showing; the others are hidden (the page-snapping view).</summary>
    public int currentPage;

    protected override void OnEnable()
    {
        // The flag is stored as soon as the rules are shown, so the rules page comes up once even
        // if the player closes it unread.
        if (Orlix.PlayerPrefs.GetInt(HasSeenKey, 0) != 1)
        {
            RulesPopup?.SetActive(true);
            MainPopup?.SetActive(false);
            Header?.SetActive(false);
            Orlix.PlayerPrefs.SetInt(HasSeenKey, 1);
            return;
        }
        MainPopup?.SetActive(true);
        RulesPopup?.SetActive(false);
        PrepareMainPage();
    }

    /// <summary>Leaves the rules page for the doors.</summary>
    public void SwitchPopups()
    {
        MainPopup?.SetActive(true);
        Header?.SetActive(true);
        RulesPopup?.SetActive(false);
        PrepareMainPage();
    }

    /// <summary>
    /// Does nothing until the controller exists and holds a state, so the doors keep their earlier
    /// look until then.
    /// </summary>
    public void PrepareMainPage()
    {
        if (CalendarController.Instance is not { mostRecentCalendarState: { } state } controller)
            return;
        var calendar = state.promoState.advent;
        foreach (var page in ScrollViewPages)
        {
            var doors = page.Doors();
            // p counts through the whole calendar and at through this page: with startIndex 12, p
            // = 12 gives doors[0] the entry days[12] and door number 13.
            for (var p = page.startIndex; p < page.startIndex + page.numWindowsOnPage; p++)
            {
                var at = p - page.startIndex;
                DebugDev.Log(string.Format(CultureInfo.InvariantCulture, "Advent Buttons Length: {0}, Index: {1}", doors.Count, at));
                // Either list may be shorter than the page's range; places without both a door and
                // a day are skipped.
                if (at < doors.Count && p < calendar.days.Count)
                    doors[at].InitButton(calendar.days[p], controller.ServerDate, p + 1);
            }
        }
        if (elfProgressBar is not null)
            elfProgressBar.value = calendar.currentElfCount;
        SetTimerText(TimerText, controller.ServerDate, controller.EndDate);
        ShowPage(controller.ServerDate.Day >= SecondPageFromDay ? 1 : 0);
    }

    /// <summary>
    /// The label shows one less than the day count: 5 gives "Ends in 4 days", 3 gives "Ends in 2
    /// days", 2 gives "Ends in 1 day!" and 1 gives "Ends TODAY!". At 0 or below the label is
    /// hidden.
    /// </summary>
    public static void SetTimerText(Text? timer, DateTime serverDate, DateTime endDate)
    {
        if (timer is null)
            return;
        var days = PromoDates.WholeDays(serverDate, endDate);
        timer.gameObject.SetActive(days > 0);
        timer.text = days >= 3 ? string.Format(CultureInfo.InvariantCulture, "Ends in {0} days", days - 1)
            : days == 2 ? "Ends in 1 day!"
            : "Ends TODAY!";
    }

    public void ShowPage(int index)
    {
        // With no pages the upper bound would be -1, and Math.Clamp throws when its maximum is
        // below its minimum.
        if (ScrollViewPages.Count == 0)
            return;
        currentPage = Math.Clamp(index, 0, ScrollViewPages.Count - 1);
        for (var i = 0; i < ScrollViewPages.Count; i++)
            ScrollViewPages[i].gameObject.SetActive(i == currentPage);
    }

    public void NextPage() => ShowPage(currentPage + 1);

    public void PreviousPage() => ShowPage(currentPage - 1);

    public void WarningAcceptOnClick()
    {
        lastDayWarningPopup?.SetActive(false);
        CalendarController.Instance?.ClaimingFinalDay();
    }

    public void WarningDeclineOnClick()
    {
        lastDayWarningPopup?.SetActive(false);
        CalendarController.Instance?.DeclineFinalDayClaim();
    }
}
