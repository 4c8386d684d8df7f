/*
 * Assembles the minigame part of the main scene in code. Build makes the inactive templates, the
 * layer for launched copies, the failure notice and the triggers, hands them to one
 * MiniGameController, and last adds the piggy bank. From then on control runs through callbacks:
 * triggers ask and launch through the controller, its notifications switch page swiping, and the
 * piggy bank's buttons drive their own controller and popup state.
 */
using System.Globalization;
using System.Numerics;
using Orlix.Minigames;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What the minigames and the piggy bank are built into.</summary>
public sealed class MinigameScreensOptions
{
    public required GameObject Canvas { get; init; }
    public required GameObject Popups { get; init; }
    /// <summary>
    /// Both controllers are added to this object, not to the templates or popup, which start
    /// inactive.
    /// </summary>
    public required GameObject Services { get; init; }
    public required SceneKit Kit { get; init; }
    public required UiStateMachine Screens { get; init; }
}

/// <summary>
/// The minigame controller with its three minigame templates and trigger buttons on the card page, the flying pig over
/// the card and scratch screens, and the piggy bank's button and popup.
/// </summary>
public static class MinigameScreens
{
    /// <summary>
    /// The controller matches these names against the triggers in the settings; a trigger without
    /// an entry there does not get its Init call.
    /// </summary>
    public const string CatchTrigger = "CatchTrigger";
    public const string TapTrigger = "TapTrigger";
    public const string PiggyTrigger = "PiggyTrigger";

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly ButtonStyle Round = ButtonStyle.Primary with { TextSize = 15f };

    public static MiniGameController Build(MinigameScreensOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        var templates = SceneKit.Fill(options.Popups, "Minigame Templates").gameObject;
        // The templates serve only as sources: LaunchMiniGame copies one into the layer below and
        // activates the copy.
        templates.SetActive(false);
        var layer = SceneKit.Fill(options.Canvas, "Minigames").gameObject;
        layer.AddComponent<SetCanvasBounds>();
        var notice = SceneKit.Shape(layer, "Notice", new Pin(new Vector2(0.5f, 0.78f), new Vector2(460, 110)), ScenePalette.Paper, 24f).gameObject;
        var noticeText = NoticeCard.Kit.Label(notice, "Message", NoticeCard.Message with { Size = 20f }, "");
        noticeText.rectTransform.Stretch(16, 8, 16, 8);
        // The controller calls its Show through tellPlayer when a collect has failed for good.
        var timed = notice.AddComponent<TimedNotice>(n => n.message = noticeText);
        notice.SetActive(false);

        // Offers float at the card page's lower right, clear of the title row's and timer row's launch buttons.
        var cards = options.Screens.Page(MainPages.Cards);
        // These buttons form a column with the one from AddPiggyBank: tops at 544, 610 and 676
        // with a height of 58 leave gaps of 8.
        var triggers = new List<MiniGameTrigger>
        {
            AddTrigger(cards, kit, CatchTrigger, "Catch", new Frame(540f - 82f, 544f, 58f, 58f)),
            AddTrigger(cards, kit, TapTrigger, "Pop", new Frame(540f - 82f, 610f, 58f, 58f)),
        };
        var pig = AddPig(options.Canvas, options.Screens);
        // The pig joins the list so that the settings reach it by name like the other triggers.
        triggers.Add(pig);

        var controller = options.Services.AddComponent<MiniGameController>(c =>
        {
            c._miniGameTriggers = triggers;
            c._miniGames =
            [
                CatchMinigamePopup.Build(templates, kit),
                TapToCollectPopup.Build(templates, kit),
                BankSmashPopup.Build(templates, kit),
            ];
            c._popupsContainer = layer;
            c.tellPlayer = timed.Show;
            c.account = FacebookManager.Account;
        });
        // Page swipes wait while a minigame is up.
        var screens = options.Screens;
        MiniGameController.MiniGameStarted.Add(() => screens.canSwipe = false);
        // CloseMiniGame raises this even when no matching game was active, so swiping comes back
        // then too.
        MiniGameController.MiniGameComplete.Add(() => screens.canSwipe = true);
        AddPiggyBank(options, cards);
        return controller;
    }

    private static OfferedTrigger AddTrigger(GameObject page, SceneKit kit, string name, string caption, Frame frame)
    {
        var button = kit.Button(page, name, frame, Round, caption);
        // The cast needs kit.Button to use an Image as the target graphic.
        var face = (Image)button.targetGraphic!;
        // Half the width turns the square face into a circle: 58 / 2 = 29.
        face.cornerRadius = frame.Width / 2f;
        var trigger = button.gameObject.AddComponent<OfferedTrigger>(t =>
        {
            t._triggerName = name;
            t._triggerButton = button;
            t._triggerImage = face;
            // No rotator is attached, so the canRotate setting has nothing to act on.
            t._hasRotation = false;
        });
        // Starts hidden; returnGetFunction switches this same object on when an offer is allowed.
        button.gameObject.SetActive(false);
        return trigger;
    }

    /// <summary>The pig flies over the screens but under the popups; tapping it starts the bank smash.</summary>
    private static PiggyBankButton AddPig(GameObject canvas, UiStateMachine screens)
    {
        // The canvas must already hold a child of this name, since the flight layer is built
        // inside it.
        var area = canvas.Find("Screen Area")!;
        var holder = SceneKit.Fill(area, "Pig Flight").gameObject;
        var pig = SceneKit.Box(holder, "Flying Pig", new Frame(0f, 0f, 120f, 96f));
        pig.pivot = new Vector2(0.5f, 0.5f);
        var button = pig.gameObject.AddComponent<Button>();
        var sprite = SceneKit.Box(pig.gameObject, "Sprite", Frame.Sized(120f, 96f));
        sprite.pivot = new Vector2(0.5f, 0.5f);
        // Takes raycasts and is the button's target graphic, so taps land on the 96 by 72 body.
        var body = SceneKit.Shape(sprite.gameObject, "Body", new Frame(10f, 14f, 96f, 72f), Color.FromHex("#FF8FB1"), 34f, raycast: true);
        button.targetGraphic = body;
        SceneKit.Shape(sprite.gameObject, "Wing", new Frame(30f, 0f, 40f, 30f), Color.White.WithAlpha(0.9f), 15f);
        SceneKit.Shape(sprite.gameObject, "Snout", new Frame(90f, 38f, 28f, 24f), Color.FromHex("#FFB3C9"), 10f);
        SceneKit.Disc(sprite.gameObject, "Eye", new Vector2(84f, 34f), 5f, ScenePalette.Night);
        SceneKit.Shape(sprite.gameObject, "Coin Slot", new Frame(44f, 20f, 28f, 6f), ScenePalette.Night.WithAlpha(0.5f), 3f);
        pig.gameObject.SetActive(false);
        // The height left between header and navigation bar; flight points are fractions of it, so
        // if it were 800, 0.35 would give 280.
        var height = 960f - MainScene.HeaderHeight - MainScene.NavHeight;
        // The trigger sits on the holder because the pig itself starts inactive.
        var trigger = holder.AddComponent<PiggyBankButton>(p =>
        {
            p._triggerName = PiggyTrigger;
            p._triggerButton = button;
            p._hasRotation = false;
            p._bankButton = pig;
            p._bankButtonSprite = sprite;
            p.GameStates = screens;
            p.cardScreen = screens.Page(MainPages.Cards);
            p.scratchScreen = screens.circleGameplayScreen;
            // Pairs: each flight goes from one point of a pair to the other, off one side of the screen to the other.
            p.MenuStartLocations = [new(-80f, height * 0.35f), new(620f, height * 0.3f), new(-80f, height * 0.7f), new(620f, height * 0.62f)];
            // The pig is 120 wide with a centred pivot, so x = -80 spans -140 to -20 and x = 620
            // spans 560 to 680, both outside the 540 wide screen. Order matters, as neighbours
            // form the pairs. These stay near the top and bottom, at 0.1 to 0.12 and 0.86 to 0.9
            // of the height.
            p.ScratchScreenLocations = [new(-80f, height * 0.12f), new(620f, height * 0.1f), new(-80f, height * 0.9f), new(620f, height * 0.86f)];
        });
        return trigger;
    }

    private static void AddPiggyBank(MinigameScreensOptions options, GameObject cards)
    {
        var kit = options.Kit;
        var open = kit.Button(cards, "Piggy Bank Button", new Frame(540f - 82f, 676f, 58f, 58f), Round with { Face = Color.FromHex("#FF8FB1") }, "Bank");
        ((Image)open.targetGraphic!).cornerRadius = 29f;
        var root = SceneKit.Fill(options.Popups, "PiggyBankPopup").gameObject;
        root.SetActive(false);
        // Covers the screen and takes raycasts, so presses do not reach the page behind the popup.
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 270f, 440f, 420f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, 440f, 44f), Title, "Your piggy bank");
        SceneKit.Shape(panel, "Pig", new Frame(170f, 86f, 100f, 76f), Color.FromHex("#FF8FB1"), 34f);
        var amount = kit.Label(panel, "Amount", new Frame(0f, 172f, 440f, 64f), Title with { Size = 52f }, "0");
        kit.Label(panel, "Note", new Frame(30f, 236f, 380f, 50f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted }, "tokens saved from your cards");
        var collect = kit.Button(panel, "Collect", new Frame(70f, 296f, 300f, 60f), ButtonStyle.Primary with { TextSize = 24f }, "Collect");
        var decline = kit.Button(panel, "Decline", new Frame(120f, 364f, 200f, 44f), ButtonStyle.Flat, "Not now");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Piggy Bank Popup");
        var state = root.AddComponent<State>();
        var bank = options.Services.AddComponent<PiggyBankController>(c =>
        {
            c.showBankPopupBtn = open;
            c.account = FacebookManager.Account;
            // The invariant culture fixes the grouping: 12345 shows as 12,345 on any device.
            c.valueShown = value => amount.text = value.ToString("N0", CultureInfo.InvariantCulture);
        });
        open.onClick.AddListener(() =>
        {
            // Read again at each opening, so the popup does not start from a stale amount.
            amount.text = bank.GetBankValue().ToString("N0", CultureInfo.InvariantCulture);
            state.ChangeToThisState();
        });
        collect.onClick.AddListener(() =>
        {
            bank.CollectBankTokens();
            state.Exit();
        });
        decline.onClick.AddListener(() =>
        {
            // A refusal is reported to the bank before the popup closes, not just dismissed.
            bank.DeclineBankTokens();
            state.Exit();
        });
    }
}
