/*
 * Builds the calendar's interface in code and wires it to the components that run it. Build
 * creates the popups and the launch button first, then the CalendarController that receives
 * references to them. BuildCalendar makes the header, pages and rules, and connects the buttons
 * once CalendarPopup exists; BuildPage and BuildDoor lay out the doors, and BuildClaim makes the
 * end popup. Positions are relative to the parent, so after changing a panel's size the frames of
 * its children need checking too.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Builds the advent calendar: its controller, the calendar popup with two pages of doors, the end popup and the launch button.</summary>
public static class AdventCalendarScreens
{
    /// <summary>
    /// Must equal CalendarController.FinalWindow, whose door asks for confirmation, and be a
    /// multiple of WindowsPerPage, because the page count is a whole-number division.
    /// </summary>
    public const int Windows = 20;
    public const int WindowsPerPage = 10;

    /// <summary>The elf bar's length: the elves the operators' calendar hides.</summary>
    public const int Elves = 6;

    private static readonly Frame PanelFrame = new(20f, 100f, 500f, 780f);

    /// <summary>
    /// Given out in the order the elves lie in the calendar; with more elves than tints,
    /// CalendarController.ElfTint starts again at the first.
    /// </summary>
    private static readonly Color[] ElfTints =
    [
        Color.FromHex("#6BD17A"), Color.FromHex("#FF8A65"), Color.FromHex("#4FC3F7"),
        Color.FromHex("#BA68C8"), Color.FromHex("#FFD54F"), Color.FromHex("#F06292"),
    ];

    public static CalendarController Build(PromoScreensOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        PromoScreenParts.EnsureDayCounter(options.Services);
        var (notEnough, notEnoughText) = PromoScreenParts.NotEnoughCards(options.Popups, kit, "AdventNotEnoughCardsPopup", "Advent Not Enough Cards Popup");
        var calendar = BuildCalendar(options.Popups, kit);
        var claim = BuildClaim(options.Popups, kit);
        var launch = PromoScreenParts.LaunchButton(options.CardsPage, kit, "Advent Button", "Advent", new Frame(30f, 129f, 84f, 34f), promotype.advent, notEnoughText);
        var controller = options.Services.AddComponent<CalendarController>(c =>
        {
            c.NotEnoughCardsPopup = notEnough;
            // The controller finds CalendarPopup again with GetComponent on this State, so both
            // must sit on one object.
            c.AdventPopup = calendar.GetComponent<State>();
            c.ClaimPopup = claim;
            c.adventLaunchButton = launch.gameObject;
            // A copy, so changes to the controller's list leave the shared array alone.
            c.ElfTints = [.. ElfTints];
        });
        // The controller is looked up at each press, so a press does nothing while there is none.
        launch.GetComponent<Button>()!.onClick.AddListener(() => CalendarController.Instance?.OpenCalendarPopup());
        return controller;
    }

    private static CalendarPopup BuildCalendar(GameObject popups, SceneKit kit)
    {
        var (state, panel) = PromoScreenParts.Popup(popups, "AdventCalendarPopup", "Advent Calendar Popup", PanelFrame);
        var width = PanelFrame.Width;
        var header = SceneKit.Box(panel, "Header", Frame.Sized(width, 130f)).gameObject;
        kit.Label(header, "Title", new Frame(0f, 18f, width, 44f), PromoScreenParts.Title, "Advent Calendar");
        var timer = kit.Label(header, "Timer", new Frame(0f, 62f, width, 28f), PromoScreenParts.Body);
        var bar = SceneKit.Bar(header, "Elf Bar", new Frame(60f, 96f, width - 120f, 24f));
        // The controller writes currentElfCount straight into the bar, so its scale is elves, not
        // a fraction.
        bar.maxValue = Elves;
        var main = SceneKit.Box(panel, "Main", new Frame(0f, 130f, width, 650f)).gameObject;
        var pages = new List<CalendarPage>();
        // 20 windows at 10 a page give two pages, with indexes 0 and 1.
        for (var p = 0; p < Windows / WindowsPerPage; p++)
            pages.Add(BuildPage(main, kit, p));
        var previous = kit.Button(main, "Previous Page", new Frame(20f, 530f, 60f, 52f), ButtonStyle.Secondary, "<");
        var next = kit.Button(main, "Next Page", new Frame(width - 80f, 530f, 60f, 52f), ButtonStyle.Secondary, ">");
        var close = kit.Button(main, "Close", new Frame(width / 2f - 90f, 580f, 180f, 52f), ButtonStyle.Secondary, "Close");
        close.onClick.AddListener(state.Exit);

        var rules = SceneKit.Box(panel, "Rules", Frame.Sized(width, PanelFrame.Height)).gameObject;
        kit.Label(rules, "Title", new Frame(0f, 40f, width, 44f), PromoScreenParts.Title, "How it works");
        kit.Label(rules, "Text", new Frame(40f, 110f, width - 80f, 420f), PromoScreenParts.Body with { Size = 22f },
            "Every day in December, play your cards and open that day's door for free.\n\n" +
            "Missed a day? Watch a video to open its door.\n\n" +
            "Behind the doors are tokens, money and elves. Find the elves: when the calendar ends, each one is worth a prize!");
        var gotIt = kit.Button(rules, "Got It", new Frame(width / 2f - 110f, 600f, 220f, 60f), ButtonStyle.Primary, "Let's go!");
        rules.SetActive(false);

        // The reward popup and the last-day warning belong to the calendar's panel, whereas the
        // end popup is a separate one that can open after the calendar has closed.
        var reward = PromoScreenParts.RewardPopup(panel, kit, PanelFrame, promotype.advent);
        var (warning, accept, decline) = PromoScreenParts.LastDayWarning(panel, kit, PanelFrame,
            "This is the calendar's last door. Opening it ends the calendar and reveals your elf prize.");
        var popup = state.gameObject.AddComponent<CalendarPopup>(c =>
        {
            c.RulesPopup = rules;
            c.MainPopup = main;
            c.Header = header;
            c.rewardPopup = reward;
            c.lastDayWarningPopup = warning;
            c.ScrollViewPages = pages;
            c.elfProgressBar = bar;
            c.TimerText = timer;
        });
        // These handlers are methods of the popup component, so they can be bound only after it
        // has been added.
        gotIt.onClick.AddListener(popup.SwitchPopups);
        previous.onClick.AddListener(popup.PreviousPage);
        next.onClick.AddListener(popup.NextPage);
        accept.onClick.AddListener(popup.WarningAcceptOnClick);
        decline.onClick.AddListener(popup.WarningDeclineOnClick);
        return popup;
    }

    private static CalendarPage BuildPage(GameObject main, SceneKit kit, int index)
    {
        const int columns = 4;
        const float size = 104f, gap = 14f;
        var page = SceneKit.Box(main, "Page " + (index + 1), Frame.Sized(500f, 520f)).gameObject;
        // Centres the four columns: 500 − 4 × 104 − 3 × 14 leaves 42, so the left margin is 21.
        var left = (500f - columns * size - (columns - 1) * gap) / 2f;
        var doors = new List<AdventButton>();
        for (var i = 0; i < WindowsPerPage; i++)
        {
            // i % columns is the column and i / columns, a whole-number division, the row. Door i
            // = 5 is in column 1 of row 1, at x = 21 + 118 = 139 and y = 10 + 140 = 150. Ten doors
            // take three rows and end at 416, above the page buttons at 530.
            var frame = new Frame(left + i % columns * (size + gap), 10f + i / columns * (size + 22f + gap), size, size + 22f);
            // Window numbers start at 1 and run on across pages: at index 1 the first door is 10 +
            // 0 + 1 = 11.
            doors.Add(BuildDoor(page, kit, frame, index * WindowsPerPage + i + 1));
        }
        return page.AddComponent<CalendarPage>(p =>
        {
            // Counts from 0, unlike the window numbers: the second page starts at 10 and holds
            // windows 11 to 20.
            p.startIndex = index * WindowsPerPage;
            p.numWindowsOnPage = WindowsPerPage;
            p.adventButtons = doors;
        });
    }

    /// <summary>
    /// Puts the three possible contents, the cover and two badges in one frame; AdventButton.Show
    /// later picks which are active.
    /// </summary>
    private static AdventButton BuildDoor(GameObject page, SceneKit kit, Frame frame, int window)
    {
        var door = SceneKit.Shape(page, "Door " + window, frame, ScenePalette.Track, 16f).gameObject;
        var inside = Frame.Sized(frame.Width, frame.Height);
        var nothing = SceneKit.Box(door, "Empty", inside).gameObject;
        kit.Label(nothing, "Text", PromoScreenParts.Small with { Colour = ScenePalette.Muted }, "Nothing");
        var elf = SceneKit.Box(door, "Elf", inside).gameObject;
        var elfIcon = SceneKit.Picture(elf, "Icon", new Frame(18f, 14f, frame.Width - 36f, frame.Width - 36f), "star");
        kit.Label(elf, "Text", new Frame(0f, frame.Height - 34f, frame.Width, 28f), PromoScreenParts.Small, "ELF!");
        var reward = SceneKit.Box(door, "Reward", inside).gameObject;
        var rewardIcon = SceneKit.Picture(reward, "Icon", new Frame(26f, 12f, frame.Width - 52f, frame.Width - 52f), "token");
        var rewardText = kit.Label(reward, "Text", new Frame(0f, frame.Height - 40f, frame.Width, 32f), PromoScreenParts.Small with { Colour = ScenePalette.Gold, Size = 20f });
        // The cast on the next line needs this button's target graphic to be an Image.
        var cover = kit.Button(door, "Cover", inside, ButtonStyle.Primary with { TextSize = 34f }, window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ((Image)cover.targetGraphic!).cornerRadius = 16f;
        var lockIcon = SceneKit.Picture(door, "Lock", new Frame(frame.Width - 34f, 6f, 28f, 28f), "lock");
        var watchAd = SceneKit.Shape(door, "Watch Ad", new Frame(8f, frame.Height - 30f, frame.Width - 16f, 24f), ScenePalette.Coral, 12f).gameObject;
        kit.Label(watchAd, "Text", PromoScreenParts.Small with { Size = 13f }, "WATCH AD");
        // Until the first InitButton only the numbered cover shows; contents and badges wait
        // hidden for Show.
        foreach (var part in new[] { nothing, elf, reward, lockIcon.gameObject, watchAd })
            part.SetActive(false);
        return door.AddComponent<AdventButton>(b =>
        {
            b.ElfIcon = elfIcon;
            b.ElfState = elf;
            b.RewardIcon = rewardIcon;
            b.RewardState = reward;
            b.RewardText = rewardText;
            b.TopCover = cover;
            b.LockIcon = lockIcon.gameObject;
            b.WatchAdIcon = watchAd;
            b.defaultState = nothing;
            // The door gets its number here, since InitButton may be called with −1 and then keeps
            // it.
            b.WindowNumber = window;
        });
    }

    private static State BuildClaim(GameObject popups, SceneKit kit)
    {
        const float width = 440f;
        var (state, panel) = PromoScreenParts.Popup(popups, "AdventClaimPopup", "Advent Claim Popup", new Frame(50f, 240f, width, 480f));
        kit.Label(panel, "Title", new Frame(0f, 26f, width, 44f), PromoScreenParts.Title, "The calendar is complete!");
        var found = kit.Label(panel, "Elves Found", new Frame(0f, 80f, width, 36f), PromoScreenParts.Body with { Colour = ScenePalette.Ink });
        var reveal = kit.Button(panel, "Reveal", new Frame(width / 2f - 70f, 130f, 140f, 140f), ButtonStyle.Secondary, "?");
        // Shares its place with Amount below; CalendarClaim shows one of the two at a time.
        var tap = kit.Label(panel, "Tap To Reveal", new Frame(0f, 280f, width, 30f), PromoScreenParts.Body, "Tap to reveal your prize");
        var amount = kit.Label(panel, "Amount", new Frame(0f, 280f, width, 56f), PromoScreenParts.Big);
        var claimButton = kit.Button(panel, "Claim", new Frame(width / 2f - 100f, 390f, 200f, 60f), ButtonStyle.Primary, "CLAIM!");
        var claim = state.gameObject.AddComponent<CalendarClaim>(c =>
        {
            c.ElvesFoundText = found;
            c.AmountText = amount;
            c.tapToRevealText = tap.gameObject;
            c.revealBtn = reveal;
            c.claimButton = claimButton.gameObject;
        });
        reveal.onClick.AddListener(claim.RevealAdventPrize);
        claimButton.onClick.AddListener(claim.ClaimAdventPrize);
        // The State is enough for the controller, which opens and closes the popup through it,
        // while CalendarClaim prepares itself in OnEnable.
        return state;
    }
}
