/*
 * Builds the invite page in code and connects two independent halves. The upper half belongs to
 * Referral, which copies or shares the player's own code; the lower half belongs to UseCode, which
 * handles a friend's code and is returned to the caller. Build creates the visuals first, passes
 * them to these components, and then attaches the buttons, since the listeners need the components
 * to exist. The accepted popup and the waiting screen hang on the page itself, so they can cover
 * both halves.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Lays the invite page out: the player's own code to copy or share, and the entry for a friend's code.</summary>
public static class InvitePage
{
    public const float Width = 492f;

    private static readonly TextStyle Heading = new() { Size = 22f, Colour = ScenePalette.Muted };
    /// <summary>
    /// Also the base for the reward amount in the accepted popup, so a change here shows in both
    /// places.
    /// </summary>
    private static readonly TextStyle Code = new() { Size = 30f, Colour = ScenePalette.Gold, Bold = true, AutoSize = new FontRange(16f, 30f) };
    private static readonly TextStyle Small = new() { Size = 18f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Reason = new() { Size = 18f, Colour = ScenePalette.Coral };
    private static readonly ButtonStyle Action = ButtonStyle.Primary with { TextSize = 19f };

    /// <summary>
    /// The page and kit must not be null. The share argument is not called here; it is only handed
    /// to Referral.
    /// </summary>
    public static UseCode Build(GameObject page, SceneKit kit, ShareScript share)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(kit);
        var area = page.Find("Content/Panel") ?? page;
        area.Find("Note")?.SetActive(false);

        var own = SceneKit.Shape(area, "Own Code", new Frame(20f, 112f, Width - 40f, 236f), ScenePalette.Plum, 20f).gameObject;
        kit.Label(own, "Heading", new Frame(0f, 10f, Width - 40f, 32f), Heading, "Your code");
        var code = kit.Label(own, "Code", new Frame(20f, 46f, Width - 80f, 48f), Code);
        // The amount is fixed text, not read from the server here, so a change in the reward has
        // to be made in this label as well.
        kit.Label(own, "Reward", new Frame(20f, 96f, Width - 80f, 30f), Small, "Friends who use it get 100,000 tokens.");
        // Two buttons share the 452-unit box: (452 - 60) / 2 = 196 each, at 20 to 216 and 236 to
        // 432, leaving 20 at both edges and between them.
        var half = (Width - 40f - 60f) / 2f;
        var copy = kit.Button(own, "Copy Code", new Frame(20f, 140f, half, 56f), Action, "Copy code");
        var shareButton = kit.Button(own, "Share Code", new Frame(40f + half, 140f, half, 56f), ButtonStyle.Secondary with { TextSize = 19f }, "Share");
        var copied = kit.Label(own, "Copied", new Frame(20f, 200f, Width - 80f, 30f), Small with { Colour = ScenePalette.Gold }, "Copied to the clipboard").gameObject;
        // Starts hidden and is passed to Referral as menuPopup.
        copied.SetActive(false);
        // Fills the whole own-code box and is created after its contents, so when shown it covers
        // the code and both buttons; raycast makes it take the pointer in their place. It starts
        // hidden, and Referral gets it as disabledReferralState.
        var disabled = SceneKit.Shape(own, "Guest State", Frame.Sized(Width - 40f, 236f), ScenePalette.Plum, 20f, raycast: true).gameObject;
        kit.Label(disabled, "Text", new Frame(24f, 30f, Width - 88f, 90f), Heading, "Log in to get a code of your own to give to friends.");
        var login = kit.Button(disabled, "Log In", new Frame((Width - 40f) / 2f - 90f, 140f, 180f, 56f), Action, "Log in");
        BouncyBtn.On(login)._onClick.AddListener(static () => FacebookManager.instance?.FacebookLoginToggle());
        disabled.SetActive(false);
        var referral = page.AddComponent<Referral>(r =>
        {
            r.code = code;
            r.menuPopup = copied;
            r.disabledReferralState = disabled;
            r.share = share;
        });
        BouncyBtn.On(copy)._onClick.AddListener(referral.CopyCodeClicked);
        BouncyBtn.On(shareButton)._onClick.AddListener(referral.ShareCodeClicked);

        // Starts 24 units below the own-code box, which ends at 112 + 236 = 348.
        var entry = SceneKit.Shape(area, "Enter Code", new Frame(20f, 372f, Width - 40f, 236f), ScenePalette.Plum, 20f).gameObject;
        kit.Label(entry, "Heading", new Frame(0f, 10f, Width - 40f, 32f), Heading, "Got a friend's code?");
        var (field, background) = Input(entry, kit, new Frame(20f, 52f, Width - 80f, 56f));
        var reason = kit.Label(entry, "Invalid Reason", new Frame(20f, 112f, Width - 80f, 40f), Reason);
        reason.gameObject.SetActive(false);
        var submit = kit.Button(entry, "Submit", new Frame((Width - 40f) / 2f - 100f, 160f, 200f, 56f), Action, "Redeem");

        // A child of the page rather than of the panel, so its 540 by 760 dim layer reaches beyond
        // the panel. The card is centred across it: 60 + 420 + 60 = 540.
        var popup = SceneKit.Shape(page, "Code Accepted", Frame.Sized(540f, 760f), ScenePalette.Dim, raycast: true).gameObject;
        var card = SceneKit.Panel(popup, "Panel", new Frame(60f, 200f, 420f, 340f), ScenePalette.Panel, 28f);
        kit.Label(card, "Title", new Frame(0f, 24f, 420f, 40f), new TextStyle { Size = 30f, Colour = ScenePalette.Gold, Bold = true }, "Code accepted!");
        // The token picture is just the starting icon; UseCode holds the image, the amount and the
        // message as fields.
        var icon = SceneKit.Picture(card, "Reward Icon", new Frame(110f, 84f, 56f, 56f), "token");
        var amount = kit.Label(card, "Reward", new Frame(172f, 84f, 180f, 56f), Code with { Align = HorizontalAlignment.Left });
        var message = kit.Label(card, "Message", new Frame(30f, 150f, 360f, 90f), Small);
        var close = kit.Button(card, "Collect", new Frame(110f, 256f, 200f, 56f), Action, "Collect");
        popup.SetActive(false);

        // Created after the accepted popup, so it lies above it if both are active. The spinner
        // sits at the middle of the layer, 270 by 380.
        var waiting = SceneKit.Shape(page, "Waiting", Frame.Sized(540f, 760f), ScenePalette.Dim, raycast: true).gameObject;
        SceneKit.Spinner(waiting, "Coin", new System.Numerics.Vector2(270f, 380f), 30f);
        waiting.SetActive(false);

        var useCode = entry.AddComponent<UseCode>(u =>
        {
            u.inputCode = field;
            u.inputBackground = background;
            u.invalidReason = reason;
            u.submitBtn = submit;
            // Despite the field's name, this is the hidden object built above, already in the
            // page, and not a template.
            u.syncScreenPrefab = waiting;
            u.validPopup = popup;
            u._rewardText = amount;
            u._messageText = message;
            u._rewardIcon = icon;
        });
        BouncyBtn.On(submit)._onClick.AddListener(useCode.SubmitCode);
        // Submitting from the field and pressing the button take the same path. The text passed by
        // the event is ignored, as UseCode holds the field itself.
        field.onSubmit.AddListener(_ => useCode.SubmitCode());
        close.onClick.AddListener(useCode.OnPopupClosed);
        return useCode;
    }

    /// <summary>
    /// Returns the box image along with the field, because UseCode needs both. Value and
    /// placeholder share one frame, inset by 16 on each side: a 412-wide box leaves 380 for text.
    /// Neither wraps, so a long code stays on one line.
    /// </summary>
    private static (InputField Field, Image Background) Input(GameObject parent, SceneKit kit, Frame frame)
    {
        var box = SceneKit.Shape(parent, "Code Input", frame, ScenePalette.Ink, 14f, raycast: true);
        var textHolder = SceneKit.Box(box.gameObject, "Text", new Frame(16f, 0f, frame.Width - 32f, frame.Height)).gameObject;
        var text = kit.Label(textHolder, "Value", Frame.Sized(frame.Width - 32f, frame.Height), new TextStyle { Size = 24f, Colour = ScenePalette.Night, Align = HorizontalAlignment.Left, Wrap = false });
        var caret = text.gameObject.AddComponent<InputCaret>(c => c.color = ScenePalette.Night);
        var hint = kit.Label(textHolder, "Placeholder", Frame.Sized(frame.Width - 32f, frame.Height), new TextStyle { Size = 22f, Colour = ScenePalette.Muted, Align = HorizontalAlignment.Left, Wrap = false }, "Type the code here");
        var field = box.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
            f.characterLimit = 40;
            // With no transition the field does not restyle its box on selection, leaving the
            // image to UseCode, which holds it as inputBackground.
            f.transition = SelectionTransition.None;
        });
        // Linked last because the two depend on each other: the caret lives on the text object the
        // field needs, and the field exists only now.
        caret.inputField = field;
        return (field, box);
    }
}
