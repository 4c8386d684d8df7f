/*
 * Builds the object tree of the consent popup in code and returns its AdConsentPopup component
 * with the references filled in. CreateTemplate lays out a dimmed screen, a centred panel with two
 * alternative wordings, an age row, two answer buttons and an error layer over the panel. It
 * attaches no click listeners: AdConsentPopup does that in Awake and also decides which wording
 * and when the error is visible.
 */
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Orlix;

/// <summary>The look of the consent question, built as an inactive template for <see cref="GDPRController"/> to copy.</summary>
public static class AdConsentPopupView
{
    public const string ObjectName = "AdConsentPopup";

    public const string AndroidWording =
        "We and our ad partners can use your device's advertising ID to show ads that suit you better. "
        + "Do you agree to personalised ads? You can change your answer in Settings at any time.";

    public const string IosWording =
        "Allow us and our ad partners to use your device's advertising identifier for personalised ads? "
        + "You can change your answer in Settings at any time.";

    public const string AgeConfirmation = "I confirm I am 16 years or older";

    public const string AgeError = "Please tick the box to confirm your age first.";

    /// <summary>
    /// Panel size within a 540 by 960 layout; the frames of the panel's contents are derived from
    /// it.
    /// </summary>
    private const float Width = 460f;
    private const float Height = 580f;

    /// <summary>Builds the popup under <paramref name="parent"/>, hidden, wired to its own buttons.</summary>
    public static AdConsentPopup CreateTemplate(GameObject parent, IFont? regular = null, IFont? bold = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var kit = new SceneKit(regular, bold);
        var root = SceneKit.Fill(parent, ObjectName).gameObject;
        // Deactivated before anything is added beneath it, so the template stays hidden throughout
        // the build.
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        // Centres the panel: (540 - 460) / 2 = 40 across and (960 - 580) / 2 = 190 down.
        var panel = SceneKit.Panel(root, "Panel", new Frame((540f - Width) / 2f, (960f - Height) / 2f, Width, Height), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, Width, 44f), new TextStyle { Size = 32f, Bold = true }, "Your privacy");
        SceneKit.Shape(panel, "Rule", new Frame(Width / 2f - 40f, 84f, 80f, 5f), ScenePalette.Gold, 2.5f);
        var android = Wording(kit, panel, "Android Wording", AndroidWording);
        var ios = Wording(kit, panel, "iOS Wording", IosWording);

        // The colourless shape spans the row and takes raycasts, so the click target is wider than
        // the small box.
        var row = SceneKit.Shape(panel, "Age Toggle", new Frame(32f, 306f, Width - 64f, 52f), ScenePalette.Clear, raycast: true);
        SceneKit.Shape(row.gameObject, "Box", new Frame(0f, 8f, 36f, 36f), ScenePalette.Track, 8f);
        // Inset by 7 on each side of the 36-unit box: 7 + 22 + 7 = 36, with the box's own offset
        // of 8 making the second coordinate 15.
        var check = SceneKit.Shape(row.gameObject, "Check", new Frame(7f, 15f, 22f, 22f), ScenePalette.Gold, 5f);
        kit.Label(row.gameObject, "Label", new Frame(50f, 0f, Width - 114f, 52f), new TextStyle { Size = 20f, Align = HorizontalAlignment.Left }, AgeConfirmation);
        var toggle = row.gameObject.AddComponent<Toggle>(t =>
        {
            // Toggle enables this graphic only while on, so the check mark follows the state that
            // AdConsentPopup tests before it accepts an answer.
            t.graphic = check;
            t.transition = SelectionTransition.None;
        });

        var accept = kit.Button(panel, "Accept", new Frame(40f, 392f, Width - 80f, 64f), ButtonStyle.Primary with { TextSize = 24f }, "Accept");
        var decline = kit.Button(panel, "Decline", new Frame(40f, 474f, Width - 80f, 64f), ButtonStyle.Secondary with { TextSize = 22f }, "No, thanks");

        // Matches the panel's size, and its dim layer takes raycasts, to cover the answers until
        // the notice is closed. AdConsentPopup hides it in Start.
        var error = SceneKit.Box(panel, "Age Error", Frame.Sized(Width, Height)).gameObject;
        SceneKit.Shape(error, "Dim", Frame.Sized(Width, Height), ScenePalette.Dim, 28f, raycast: true);
        var notice = SceneKit.Panel(error, "Notice", new Frame(30f, 190f, Width - 60f, 200f), ScenePalette.Plum, 22f);
        kit.Label(notice, "Message", new Frame(24f, 24f, Width - 108f, 84f), new TextStyle { Size = 22f }, AgeError);
        // Centred in the notice, which is 400 wide: 200 - 80 = 120 on either side of the 160-wide
        // button.
        var close = kit.Button(notice, "Close", new Frame((Width - 60f) / 2f - 80f, 122f, 160f, 54f), ButtonStyle.Alert with { TextSize = 22f }, "OK");

        // The button fields must be set before Awake runs, since Awake skips a null button without
        // any error.
        return root.AddComponent<AdConsentPopup>(p =>
        {
            p._androidObjects = [android];
            p._iosObjects = [ios];
            p._ageGateError = error;
            p._toggle = toggle;
            p._acceptButton = accept;
            p._declineButton = decline;
            p._closeErrorButton = close;
        });
    }

    /// <summary>
    /// Both wordings get the same frame, so they would overlap if shown together; AdConsentPopup's
    /// Start activates one list and deactivates the other.
    /// </summary>
    private static GameObject Wording(SceneKit kit, GameObject panel, string name, string content)
    {
        var text = kit.Label(panel, name, new Frame(36f, 108f, Width - 72f, 180f), new TextStyle { Size = 21f, Colour = ScenePalette.Muted }, content);
        return text.gameObject;
    }
}
