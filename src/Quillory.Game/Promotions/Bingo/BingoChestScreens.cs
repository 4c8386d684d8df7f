/*
 * Builds the scene objects of the bingo chests in code and wires them together. Build makes the
 * popups and the launch button first, because the controller is then given references to them.
 * BuildChests makes the main popup from its parts through BuildBar, BuildItems and BuildChest, and
 * BuildClaim makes the end-of-cycle popup. Positions are worked out from the width of the
 * enclosing panel, and children are placed relative to their parent's frame. The behaviour lies in
 * the components added here, which get their references in the AddComponent callbacks.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Builds the bingo chests: the controller, the chest popup with its bar and pictures, the end-of-cycle popup and the launch button.</summary>
public static class BingoChestScreens
{
    /// <summary>
    /// Laid out three to a row. The last chest's number has to equal
    /// BingoChestController.FinalDayChest, or the final-day warning would come up on the wrong
    /// chest.
    /// </summary>
    public const int Chests = 9;

    /// <summary>The reward tiers the bar shows, one segment each.</summary>
    public const int Tiers = 3;

    private static readonly Frame PanelFrame = new(20f, 100f, 500f, 780f);

    public static BingoChestController Build(PromoScreensOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        PromoScreenParts.EnsureDayCounter(options.Services);
        var (notEnough, notEnoughText) = PromoScreenParts.NotEnoughCards(options.Popups, kit, "BingoNotEnoughCardsPopup", "Bingo Not Enough Cards Popup");
        var popup = BuildChests(options.Popups, kit);
        var claim = BuildClaim(options.Popups, kit);
        // Takes the text of the not-enough-cards popup as well, so the launch button and that
        // popup share one label.
        var launch = PromoScreenParts.LaunchButton(options.CardsPage, kit, "Bingo Button", "Bingo", new Frame(540f - 114f, 129f, 84f, 34f), promotype.bingoChests, notEnoughText);
        var controller = options.Services.AddComponent<BingoChestController>(c =>
        {
            c.NotEnoughCardsPopup = notEnough;
            c.MainPopup = popup.GetComponent<State>();
            c.ClaimPopup = claim;
            c.bingoChestsLaunchButton = launch.gameObject;
        });
        // Looks up Instance at each press instead of holding the controller built here, so a press
        // does nothing when no controller is live.
        launch.GetComponent<Button>()!.onClick.AddListener(() => BingoChestController.Instance?.OpenMainPopup());
        return controller;
    }

    /// <summary>
    /// Puts two full-size pages on one panel, Main and Rules, of which Rules starts hidden.
    /// ChestPopup gets both, and the "Let's go!" button calls its SwitchPopups.
    /// </summary>
    private static ChestPopup BuildChests(GameObject popups, SceneKit kit)
    {
        var (state, panel) = PromoScreenParts.Popup(popups, "BingoChestsPopup", "Bingo Chests Popup", PanelFrame);
        var width = PanelFrame.Width;
        var main = SceneKit.Box(panel, "Main", Frame.Sized(width, PanelFrame.Height)).gameObject;
        kit.Label(main, "Title", new Frame(0f, 16f, width, 44f), PromoScreenParts.Title, "Bingo Chests");
        var day = kit.Label(main, "Day", new Frame(24f, 60f, 140f, 28f), PromoScreenParts.Small with { Align = HorizontalAlignment.Left, Colour = ScenePalette.Gold });
        var timer = kit.Label(main, "Timer", new Frame(width - 224f, 60f, 200f, 28f), PromoScreenParts.Body with { Size = 18f, Align = HorizontalAlignment.Right });
        var description = kit.Label(main, "Description", new Frame(20f, 90f, width - 40f, 56f), PromoScreenParts.Body);
        var watchAdText = kit.Label(main, "Watch Ad Text", new Frame(20f, 146f, width - 40f, 26f), PromoScreenParts.Small with { Colour = ScenePalette.Coral, Size = 15f },
            "...or watch a video to open a chest now").gameObject;
        var bar = BuildBar(main, kit, new Frame(30f, 178f, width - 60f, 54f));
        // Centred: 500 / 2 - 120 = 130. The width of 240 is exactly what the three pictures in
        // BuildItems take up, so a change there needs one here.
        var panelOfItems = BuildItems(main, new Frame(width / 2f - 120f, 240f, 240f, 64f));
        var chests = new List<ChestButton>();
        const float size = 120f, gap = 18f;
        // Three chests of 120 and two gaps of 18 take 396 of the panel's 500, which leaves 52 on
        // each side.
        var left = (width - 3 * size - 2 * gap) / 2f;
        // i % 3 is the column and i / 3, a whole-number division, the row. Chest 5 has i = 4, so
        // column 1 and row 1: x = 52 + 138 = 190 and y = 316 + 138 = 454. The last row ends at
        // 712, just above the Close button at 716.
        for (var i = 0; i < Chests; i++)
            chests.Add(BuildChest(main, kit, new Frame(left + i % 3 * (size + gap), 316f + i / 3 * (size + gap), size, size), i + 1));
        var close = kit.Button(main, "Close", new Frame(width / 2f - 90f, 716f, 180f, 50f), ButtonStyle.Secondary, "Close");
        close.onClick.AddListener(state.Exit);

        var rules = SceneKit.Box(panel, "Rules", Frame.Sized(width, PanelFrame.Height)).gameObject;
        kit.Label(rules, "Title", new Frame(0f, 40f, width, 44f), PromoScreenParts.Title, "How it works");
        kit.Label(rules, "Text", new Frame(40f, 110f, width - 80f, 420f), PromoScreenParts.Body with { Size = 22f },
            "Play your cards, then open a chest.\n\n" +
            "Chests hold tokens, money or bingo cards. Every bingo card you find fills the bar, and each step of the bar is a prize when the chests end.\n\n" +
            "Missed a chest? Watch a video to open it.");
        var gotIt = kit.Button(rules, "Got It", new Frame(width / 2f - 110f, 600f, 220f, 60f), ButtonStyle.Primary, "Let's go!");
        rules.SetActive(false);

        var reward = PromoScreenParts.RewardPopup(panel, kit, PanelFrame, promotype.bingoChests);
        var (warning, accept, decline) = PromoScreenParts.LastDayWarning(panel, kit, PanelFrame,
            "This is the last chest. Opening it ends these chests and reveals your prize.");
        var popup = state.gameObject.AddComponent<ChestPopup>(c =>
        {
            c.RulesPopup = rules;
            c.MainPopup = main;
            c.rewardPopup = reward;
            c.lastDayWarningPopup = warning;
            c.watchAdText = watchAdText;
            c.TimerText = timer;
            c.DayText = day;
            c.DescriptionText = description;
            c.progressBar = bar;
            c.winningIconPanel = panelOfItems;
            c.ChestButtons = chests;
        });
        // These listeners call methods of the ChestPopup, so they can be attached only after the
        // component exists.
        gotIt.onClick.AddListener(popup.SwitchPopups);
        accept.onClick.AddListener(popup.WarningAcceptOnClick);
        decline.onClick.AddListener(popup.WarningDeclineOnClick);
        return popup;
    }

    /// <summary>
    /// Builds one segment per tier, each a coloured face with the number needed on it and the prize
    /// below it. The returned bar gets the segments in tier order.
    /// </summary>
    private static ProgressBar BuildBar(GameObject parent, SceneKit kit, Frame frame)
    {
        var holder = SceneKit.Box(parent, "Progress Bar", frame).gameObject;
        var segments = new List<BarSegment>();
        // Shares out what is left after the gaps of 6: for a width of 440, (440 - 12) / 3 is about
        // 142.7. The third segment then starts at about 297.3 and ends at 440, the edge of the
        // holder.
        var width = (frame.Width - (Tiers - 1) * 6f) / Tiers;
        for (var i = 0; i < Tiers; i++)
        {
            var face = SceneKit.Shape(holder, "Segment " + (i + 1), new Frame(i * (width + 6f), 0f, width, 24f), ScenePalette.Track, 12f);
            var count = kit.Label(face.gameObject, "Count", PromoScreenParts.Small with { Size = 14f, Colour = ScenePalette.Muted });
            var amount = kit.Label(holder, "Reward " + (i + 1), new Frame(i * (width + 6f), 28f, width, 24f), PromoScreenParts.Small with { Size = 15f, Colour = ScenePalette.Muted });
            count.gameObject.AddComponent<SetTextByChestReward>(t =>
            {
                // Tiers count from 0, though the object names count from 1. A for loop shares one
                // i between its turns, so this lambda must run during AddComponent; run later, it
                // would read the final value 3.
                t._tierNumber = i;
                t._displayRequiredNumber = true;
                t._requiredNumberFormatString = "{0} found";
                t._text = count;
            });
            // The same component as on the count label, set to show the tier's prize in short form
            // instead of the number required.
            amount.gameObject.AddComponent<SetTextByChestReward>(t =>
            {
                t._tierNumber = i;
                t._displayReward = true;
                t._shortenedReward = true;
                t._text = amount;
            });
            segments.Add(face.gameObject.AddComponent<BarSegment>(s =>
            {
                s.SegmentImages = [face];
                s.SegmentAmountText = count;
                s.SegmentRewardText = amount;
            }));
        }
        return holder.AddComponent<ProgressBar>(b => b.barSegments = segments);
    }

    private static WinningIconPanel BuildItems(GameObject parent, Frame frame)
    {
        var holder = SceneKit.Box(parent, "Items", frame).gameObject;
        var images = new List<Image>();
        // Pictures of 64 at steps of 88 leave gaps of 24 and end at 2 * 88 + 64 = 240, the width
        // of the frame passed in. They start in the panel's edge colour.
        for (var i = 0; i < 3; i++)
        {
            var image = SceneKit.Picture(holder, "Item " + (i + 1), new Frame(i * 88f, 0f, 64f, 64f), "star");
            image.color = ScenePalette.PanelEdge;
            images.Add(image);
        }
        return holder.AddComponent<WinningIconPanel>(p => p.itemImages = images);
    }

    /// <summary>
    /// Makes one chest as a button whose face takes the press. It starts neither pressable nor
    /// showing its number or its video badge; ChestButton gets references to all of these so that
    /// it can change them.
    /// </summary>
    private static ChestButton BuildChest(GameObject parent, SceneKit kit, Frame frame, int number)
    {
        var face = SceneKit.Shape(parent, "Chest " + number, frame, ScenePalette.Track, 20f, raycast: true);
        var icon = SceneKit.Shape(face.gameObject, "Icon", new Frame(14f, 10f, frame.Width - 28f, frame.Height - 44f), ScenePalette.DeepGold, 12f);
        icon.preserveAspect = true;
        var text = kit.Label(face.gameObject, "Reward", new Frame(0f, frame.Height - 34f, frame.Width, 28f), PromoScreenParts.Small with { Colour = ScenePalette.Gold });
        var numberIcon = kit.Label(face.gameObject, "Number", new Frame(0f, 20f, frame.Width, 40f), PromoScreenParts.Big with { Colour = ScenePalette.Ink },
            number.ToString(CultureInfo.InvariantCulture)).gameObject;
        // Covers nearly the same strip at the bottom of the chest as the reward text: for a height
        // of 120 the badge starts at 90 and the text at 86.
        var watchAd = SceneKit.Shape(face.gameObject, "Watch Ad", new Frame(10f, frame.Height - 30f, frame.Width - 20f, 24f), ScenePalette.Coral, 12f).gameObject;
        kit.Label(watchAd, "Text", PromoScreenParts.Small with { Size = 13f }, "WATCH AD");
        watchAd.SetActive(false);
        numberIcon.SetActive(false);
        var button = face.gameObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.colors = SceneKit.ButtonTints;
            b.interactable = false;
        });
        return face.gameObject.AddComponent<ChestButton>(c =>
        {
            c.Icon = icon;
            c.watchAdIcon = watchAd;
            c.NumberIcon = numberIcon;
            c.ButtonComponent = button;
            c.RewardText = text;
            // Counts from 1. The controller sends this number to the server and reads the result
            // at days[chestNumber - 1], so it must follow the order of the days.
            c.chestNumber = number;
        });
    }

    /// <summary>
    /// Builds two alternative contents in the same place, one for a cycle with prizes and one
    /// without. The description and the claim button sit on the panel itself and serve both.
    /// </summary>
    private static State BuildClaim(GameObject popups, SceneKit kit)
    {
        const float width = 440f;
        var (state, panel) = PromoScreenParts.Popup(popups, "BingoClaimPopup", "Bingo Claim Popup", new Frame(50f, 240f, width, 480f));
        var description = kit.Label(panel, "Description", new Frame(0f, 26f, width, 44f), PromoScreenParts.Title);
        var prizes = SceneKit.Box(panel, "Prizes Won", Frame.Sized(width, 380f)).gameObject;
        var found = kit.Label(prizes, "Items Found", new Frame(0f, 80f, width, 36f), PromoScreenParts.Body with { Colour = ScenePalette.Ink });
        var reveal = kit.Button(prizes, "Reveal", new Frame(width / 2f - 70f, 130f, 140f, 140f), ButtonStyle.Secondary, "?");
        var tap = kit.Label(prizes, "Tap To Reveal", new Frame(0f, 280f, width, 30f), PromoScreenParts.Body, "Tap to reveal your prize");
        // Shares its position with the "Tap to reveal" line, so the two are meant to be shown one
        // at a time; ChestClaim receives both.
        var amount = kit.Label(prizes, "Amount", new Frame(0f, 280f, width, 56f), PromoScreenParts.Big);
        var none = SceneKit.Box(panel, "No Prizes Won", Frame.Sized(width, 380f)).gameObject;
        kit.Label(none, "Text", new Frame(40f, 120f, width - 80f, 120f), PromoScreenParts.Body, "No bingo cards this time. Better luck in the next chests!");
        // At 390 it lies below both content boxes, which are 380 high, so switching between them
        // does not affect it.
        var claimButton = kit.Button(panel, "Claim", new Frame(width / 2f - 100f, 390f, 200f, 60f), ButtonStyle.Primary, "CLAIM!");
        var claim = state.gameObject.AddComponent<ChestClaim>(c =>
        {
            c.descriptionText = description;
            c.ItemsFoundText = found;
            c.AmountText = amount;
            c.tapToRevealText = tap.gameObject;
            c.noPrizesWonElements = none;
            c.prizesWonElements = prizes;
            c.revealBtn = reveal;
            c.claimButton = claimButton;
            // The label is the Text that kit.Button placed under the button, found by search and
            // handed over so that ChestClaim can change the wording.
            c.claimButtonText = claimButton.GetComponentInChildren<Text>();
        });
        reveal.onClick.AddListener(claim.RevealFinalPrize);
        claimButton.onClick.AddListener(claim.ClaimFinalPrize);
        return state;
    }
}
