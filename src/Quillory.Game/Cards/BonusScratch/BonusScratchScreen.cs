/*
 * Assembles the bonus scratch popup from SceneKit shapes, labels and buttons and wires it to a
 * BonusScratchController. Build creates the screen object inactive under the popup machine's
 * object, adds its parts from back to front, and gives it a State, which the launch button enters
 * and the close button exits. The controller goes on the separate services object and receives
 * references to the parts it drives, so those parts have to be built first. The ad, token and
 * launch handlers come last because they call the controller.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using ScratchSurfaceOptions = Quillory.Engine.Scratch.ScratchSurfaceOptions;

/// <summary>What the bonus scratch is built into.</summary>
public sealed class BonusScratchScreenOptions
{
    /// <summary>The popup machine's object: the bonus scratch screen is one of its states.</summary>
    public required GameObject Popups { get; init; }

    public required SceneKit Kit { get; init; }

    /// <summary>An always-active object for the controller, whose countdown and reloads run while the screen is closed.</summary>
    public required GameObject Services { get; init; }

    /// <summary>Where the launch button goes, at <see cref="LaunchFrame"/>; none builds no button.</summary>
    public GameObject? LaunchParent { get; init; }

    /// <summary>
    /// Starts at x = 492 - 126 = 366 and is 112 wide, so the button ends at 478, 14 units short of
    /// 492. The position is relative to LaunchParent.
    /// </summary>
    public Frame LaunchFrame { get; init; } = new(492f - 126f, 34f, 112f, 44f);
}

/// <summary>
/// Builds the bonus scratch as a full-screen popup: the countdown to the next stack, the cards left, the card with
/// its cover and the next card behind it, the egg tokens' landing square, the more-cards panel (a rewarded ad or
/// tokens), a close button; and the launch button that opens it.
/// </summary>
public static class BonusScratchScreen
{
    public const string ObjectName = "BonusScratch";
    public const string LaunchName = "Bonus Scratch Button";

    private static readonly Color Cover = Color.FromHex("#C9B6F2");
    private static readonly Color CardFace = Color.FromHex("#FFF6E0");
    private static readonly Color Egg = Color.FromHex("#FF8FB1");

    private static readonly TextStyle Title = new() { Size = 34f, Bold = true, Colour = ScenePalette.Gold };
    /// <summary>
    /// Labels that need another colour, size or alignment take a copy through "with", which leaves
    /// this shared style unchanged for the others.
    /// </summary>
    private static readonly TextStyle Note = new() { Size = 20f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Prize = new() { Size = 46f, Bold = true, Colour = ScenePalette.Night };
    private static readonly ButtonStyle Action = ButtonStyle.Primary with { TextSize = 22f };
    private static readonly ButtonStyle Quiet = ButtonStyle.Secondary with { TextSize = 20f };

    /// <summary>
    /// Rejects null options before creating anything. Each call adds another screen and another
    /// controller, so call it once per popup machine. The returned controller holds the screen's
    /// root in scratchScreen.
    /// </summary>
    public static BonusScratchController Build(BonusScratchScreenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var kit = options.Kit;
        var root = SceneKit.Fill(options.Popups, ObjectName).gameObject;
        root.SetActive(false);
        // Takes the pointer across the whole screen, so clicks that miss the popup's own controls
        // do not reach what lies behind it.
        SceneKit.Shape(root, "Backdrop", Frame.Screen, ScenePalette.Night, raycast: true);
        kit.Label(root, "Title", new Frame(0f, 24f, 540f, 48f), Title, "BONUS SCRATCH");
        var timerPill = SceneKit.Shape(root, "Timer", new Frame(120f, 84f, 300f, 40f), ScenePalette.Track, 20f).gameObject;
        kit.Label(timerPill, "Caption", new Frame(14f, 0f, 150f, 40f), Note with { Align = HorizontalAlignment.Right }, "New cards in");
        var timer = kit.Label(timerPill, "Time Left", new Frame(172f, 0f, 120f, 40f), Note with { Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Left }, "--:--:--");
        var left = kit.Label(root, "Cards Left", new Frame(0f, 132f, 540f, 32f), Note with { Colour = ScenePalette.Ink, Bold = true });

        var tokenSquare = SceneKit.Shape(root, "Token Square", new Frame(170f, 176f, 200f, 80f), ScenePalette.Panel, 24f).gameObject;
        kit.Label(tokenSquare, "Caption", new Frame(0f, 0f, 200f, 80f), Note with { Size = 16f }, "eggs pay tokens");
        var tokens = SceneKit.Box(tokenSquare, "Tokens", new Pin(Pin.Centre, Vector2.Zero)).gameObject;
        // Stays inactive as a pattern for the controller, which receives it as eggTokenTemplate.
        // It hangs on the root, not in the token square, so it is not among the square's children.
        var template = SceneKit.Shape(root, "Egg Token", new Pin(Pin.Centre, new Vector2(30f, 38f)), Egg, 15f).gameObject;
        SceneKit.Shape(template, "Band", new Pin(Pin.Centre, new Vector2(30f, 6f)), ScenePalette.Ink.WithAlpha(0.7f), 3f);
        template.SetActive(false);

        // The next card peeks out behind the one being scratched.
        var next = SceneKit.Shape(root, "Next Card", new Frame(90f, 296f, 360f, 360f), Cover, 26f).gameObject;
        kit.Label(next, "Caption", Note with { Colour = ScenePalette.Night, Bold = true }, "NEXT CARD");
        next.SetActive(false);
        // Has the next card's size but sits 16 units higher (280 against 296), which leaves the
        // strip from 640 to 656 of the next card visible below it. It must be created after the
        // next card to lie on top.
        var results = SceneKit.Shape(root, "Card", new Frame(90f, 280f, 360f, 360f), CardFace, 26f).gameObject;
        SceneKit.Shape(results, "Egg", new Pin(Pin.Centre, new Vector2(90f, 114f), new Vector2(0f, -50f)), Egg, 45f);
        var prize = kit.Label(results, "Prize", new Frame(0f, 250f, 360f, 70f), Prize);
        // Spans the full 360 by 360 face and is added after the egg and the prize text, so it
        // hides both until it is scratched away.
        var area = SceneKit.Box(results, "Cover", Frame.Sized(360f, 360f)).gameObject;
        SceneKit.Fill(area, "ImageCard");
        var cover = area.AddComponent<ScratchCardManager>(m => m.options = new ScratchSurfaceOptions { CellSize = 2f, BrushRadius = 26f, PlainCoverColor = Cover });
        var progress = area.AddComponent<EraseProgress>();

        // Covers y = 300 to 630, over the card's 280 to 640, and is centred: 50 units remain on
        // either side of its 440 in a width of 540.
        var more = SceneKit.Panel(root, "More Cards", new Frame(50f, 300f, 440f, 330f), ScenePalette.Plum, 28f);
        kit.Label(more, "Title", new Frame(0f, 28f, 440f, 44f), Title with { Size = 30f }, "KEEP SCRATCHING?");
        kit.Label(more, "Note", new Frame(36f, 80f, 368f, 70f), Note, "Watch a short video or pay tokens for the next cards.");
        var watch = kit.Button(more, "Watch Ad", new Frame(50f, 166f, 340f, 60f), Action, "WATCH AD");
        var pay = kit.Button(more, "Tokens", new Frame(50f, 240f, 340f, 56f), Quiet, "PAY TOKENS");
        pay.gameObject.AddComponent<CanvasGroup>();
        more.SetActive(false);

        // Takes the card's vertical band, 280 to 640. The spinner at (270, 180) inside it lands at
        // (270, 460) on the screen, the centre of the card.
        var loading = SceneKit.Box(root, "Loading", new Frame(0f, 280f, 540f, 360f)).gameObject;
        SceneKit.Spinner(loading, "Spinner", new Vector2(270f, 180f), 30f);
        loading.SetActive(false);
        // Spans x = 468 to 520, 20 units from the right edge of 540. Being created after the panel
        // and the loading box keeps it above both.
        var close = kit.Button(root, "Close", new Frame(540f - 72f, 24f, 52f, 52f), Quiet, "X");

        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Bonus Scratch");
        var state = root.AddComponent<State>();
        close.onClick.AddListener(state.Exit);
        // Needs the labels, cards and panels above to exist already, since the callback hands them
        // over as references.
        var controller = options.Services.AddComponent<BonusScratchController>(c =>
        {
            c.timerNextRefresh = timer;
            c.amountCardsLeft = left;
            c.resultsContainer = results;
            c.resultText = prize;
            c.nextCard = next;
            c.moreCards = more;
            c.scratchCardManager = cover;
            c.EraseProgress = progress;
            c.loading = loading;
            c.eggTokenTemplate = template;
            c.tokenSquare = tokenSquare;
            c.scratchScreen = root;
        });
        watch.onClick.AddListener(controller.watchAdForMoreCards);
        pay.onClick.AddListener(controller.useTokensForMoreCards);

        // Without a parent no launch button is made, and the caller has to enter the State on the
        // controller's scratchScreen object itself.
        if (options.LaunchParent is { } parent)
        {
            var launch = kit.Button(parent, LaunchName, options.LaunchFrame, ButtonStyle.Primary with { TextSize = 16f }, "BONUS");
            launch.onClick.AddListener(() =>
            {
                // Enters the popup's state first and only then lets the controller set up the
                // scratch area, so the setup follows the switch each time the button is pressed.
                state.ChangeToThisState();
                controller.setScratchUI();
            });
        }
        return controller;
    }
}
