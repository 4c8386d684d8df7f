/*
 * Builds the onboarding layer under a given root and returns the controller that drives it. Build
 * creates the two popups and then the input blocker, hides all three, and hands them to
 * OnBoardingController together with the objects to hide during the how-to-play step. Both popups
 * get their button from ContinueButton, whose OnBoardingContinueButton component is how the
 * controller later finds the button and listens for the press.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The onboarding layer: the how-to-play popup, the token-gain popup and the input blocker, each hidden until the
/// controller shows it, and the controller itself on the layer.
/// </summary>
public static class OnboardingPopups
{
    public const string ObjectName = "Onboarding";
    public const string HowToPlayName = "How To Play";
    public const string TokenGainName = "Token Gain";
    public const string InputBlockerName = "Input Blocker";
    public const string ContinueName = "Continue";

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Step = new() { Size = 22f, Align = HorizontalAlignment.Left };
    private static readonly TextStyle Amount = new() { Size = 44f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Note = new() { Size = 21f, Colour = ScenePalette.Muted };

    /// <summary>Adds the layer over <paramref name="root"/>'s earlier children; set the popup the login cadence opens on the result.</summary>
    public static OnBoardingController Build(GameObject root, SceneKit kit, IEnumerable<GameObject> hiddenMeanwhile)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(kit);
        var layer = SceneKit.Fill(root, ObjectName).gameObject;
        var howToPlay = HowToPlay(layer, kit);
        var tokenGain = TokenGain(layer, kit);
        // Catches every touch while a popup is on its way, so nothing under it starts meanwhile.
        var blocker = SceneKit.Shape(layer, InputBlockerName, Frame.Screen, ScenePalette.Clear, raycast: true).gameObject;
        // Hidden until needed; the controller turns it on only around its delays. As the layer's
        // last child it lies over both popups while active.
        blocker.SetActive(false);
        return layer.AddComponent<OnBoardingController>(c =>
        {
            c._showHowToPlayPopup = howToPlay;
            c._tokenGainPopup = tokenGain;
            c._inputBlocker = blocker;
            // Copies the sequence into a new list, so later changes to the caller's collection do
            // not reach the controller.
            c._objectsToDisable = [.. hiddenMeanwhile];
        });
    }

    private static GameObject HowToPlay(GameObject layer, SceneKit kit)
    {
        const float width = 460f;
        var root = SceneKit.Fill(layer, HowToPlayName).gameObject;
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        // The panel is 460 wide at x = 40, and the children's widths are derived from that same
        // constant, so changing it keeps their side margins.
        var panel = SceneKit.Panel(root, "Panel", new Frame(40f, 220f, width, 520f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 32f, width, 44f), Title, "How to play");
        string[] steps = ["1.  Pick a card from the list.", "2.  Scratch the big area: three alike win.", "3.  Scratch the bonus for extra tokens.", "4.  Cash out your winnings."];
        // Steps start at 110 and are 70 apart, so the fourth sits at 320 and ends at 376, just
        // above the note at 392. A fifth would start at 390 and run into the note.
        for (var i = 0; i < steps.Length; i++)
            kit.Label(panel, "Step " + (i + 1), new Frame(44f, 110f + i * 70f, width - 88f, 56f), Step, steps[i]);
        kit.Label(panel, "Note", new Frame(30f, 392f, width - 60f, 30f), Note, "Your first card is on us.");
        ContinueButton(panel, kit, new Frame(100f, 436f, width - 200f, 64f), "Let's play!");
        // Hidden only once complete; the controller activates it before it looks for the continue
        // button inside.
        root.SetActive(false);
        return root;
    }

    private static GameObject TokenGain(GameObject layer, SceneKit kit)
    {
        const float width = 420f;
        var root = SceneKit.Fill(layer, TokenGainName).gameObject;
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(60f, 300f, width, 360f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, width, 44f), Title, "Well done!");
        // Half the width less half the picture, 210 - 40 = 170, centres the 80-wide token.
        SceneKit.Picture(panel, "Token", new Frame(width / 2f - 40f, 90f, 80f, 80f), "token");
        // The text is fixed at build time from ScratchManager.OnboardingBonus, so a later change
        // of that value would not show. The invariant culture keeps the grouping the same on every
        // device: 1000 would read "+1,000".
        kit.Label(panel, "Amount", new Frame(0f, 176f, width, 56f), Amount, "+" + ScratchManager.OnboardingBonus.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        kit.Label(panel, "Note", new Frame(30f, 232f, width - 60f, 30f), Note, "Tokens for your first card.");
        ContinueButton(panel, kit, new Frame(90f, 276f, width - 180f, 60f), "Collect");
        root.SetActive(false);
        return root;
    }

    private static void ContinueButton(GameObject panel, SceneKit kit, Frame frame, string caption)
    {
        var button = kit.Button(panel, ContinueName, frame, ButtonStyle.Primary with { TextSize = 24f }, caption);
        // Must sit on the same object as the Button, because OnBoardingButton looks for it there
        // in Awake. Keep one per popup: the controller takes the first it finds among the
        // children.
        button.gameObject.AddComponent<OnBoardingContinueButton>();
    }
}
