/*
 * Builds a login form over the game out of engine objects and passes what the player typed to a
 * callback; it sends no request itself. Create makes the whole tree once and wires the buttons,
 * after which SetMode only shows, hides and relabels what is there. Submit checks the fields,
 * marks the screen busy and invokes the submit callback. SocialLogin then reports back through
 * SetBusy(false) and, on failure, ShowError. The screen does not close itself: SocialLogin
 * destroys its game object when the login ends, a cancel included.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Sdk.Social;

/// <summary>What the player filled in and asked for on the login screen.</summary>
public sealed record LoginForm(bool SignUp, string Email, string Password, string FirstName, string LastName);

/// <summary>
/// The provider's own login screen, drawn over the game: e-mail and password with "Log in", a switch to
/// "Sign up" that adds first and last name, and "Cancel". It holds back every touch meant for the game.
/// </summary>
public sealed class SocialLoginScreen : Component
{
    /// <summary>Above every screen of the game, the offline screen included.</summary>
    public const int SortingOrder = 1000;

    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.12f, 0.88f);
    private static readonly Color CardColour = new(1f, 1f, 1f);
    private static readonly Color Brand = new(0.23f, 0.35f, 0.6f);
    private static readonly Color FieldColour = new(0.94f, 0.95f, 0.97f);
    private static readonly Color TextColour = new(0.11f, 0.12f, 0.16f);
    private static readonly Color HintColour = new(0.55f, 0.57f, 0.62f);
    private static readonly Color ErrorColour = new(0.8f, 0.15f, 0.15f);

    private Action<LoginForm>? _submit;
    private Action? _cancel;

    /// <summary>
    /// Null until Create assigns them. The methods below dereference them with "!", so a component
    /// added to an object without Create throws as soon as it is used.
    /// </summary>
    public InputField? FirstNameField;
    public InputField? LastNameField;
    public InputField? EmailField;
    public InputField? PasswordField;
    public Button? SubmitBtn;
    public Button? SwitchModeBtn;
    public Button? CancelBtn;
    public Text? TitleText;
    public Text? ErrorText;

    private Text? _submitLabel;
    private Text? _switchLabel;

    public bool IsSignUp { get; private set; }

    /// <summary>True while a request is out; the buttons wait for its answer.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Builds the screen as a root of <paramref name="scene"/>, in log-in mode.</summary>
    public static SocialLoginScreen Create(Scene scene, Action<LoginForm> submit, Action cancel)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("SocialLoginScreen");
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var backdrop = new GameObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var card = new GameObject("Card", root);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(460, 700));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = CardColour;
        cardImage.cornerRadius = 24;

        // Vertical positions inside the card are centres counted from its top edge: this header,
        // 96 high and centred at 48, covers 0 to 96, and the first field, 64 high at 140, covers
        // 108 to 172. Moving one row means checking its neighbours the same way.
        var header = new GameObject("Header", card);
        header.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(460, 96), new Vector2(0, 48));
        var headerImage = header.AddComponent<Image>();
        headerImage.color = Brand;
        headerImage.cornerRadius = 24;
        var title = Label(header, "Title", "Log in", 34, Color.White);
        title.rectTransform.Stretch();

        var screen = root.AddComponent<SocialLoginScreen>();
        screen._submit = submit;
        screen._cancel = cancel;
        screen.TitleText = title;
        screen.FirstNameField = Field(card, "FirstNameField", "First name", 140, ContentType.Name);
        screen.LastNameField = Field(card, "LastNameField", "Last name", 220, ContentType.Name);
        screen.EmailField = Field(card, "EmailField", "E-mail address", 300, ContentType.EmailAddress);
        screen.PasswordField = Field(card, "PasswordField", "Password", 380, ContentType.Password);

        screen.ErrorText = Label(card, "ErrorText", "", 20, ErrorColour);
        screen.ErrorText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 50), new Vector2(0, 445));
        screen.ErrorText.gameObject.SetActive(false);

        (screen.SubmitBtn, screen._submitLabel) = ButtonWithLabel(card, "SubmitBtn", "Log in", 510, Brand, Color.White, 28);
        (screen.SwitchModeBtn, screen._switchLabel) = ButtonWithLabel(card, "SwitchModeBtn", "", 580, CardColour, Brand, 22);
        (screen.CancelBtn, _) = ButtonWithLabel(card, "CancelBtn", "Cancel", 640, CardColour, HintColour, 22);

        screen.SubmitBtn.onClick.AddListener(screen.Submit);
        // IsSignUp is read at the moment of the click, so one listener toggles in both directions.
        screen.SwitchModeBtn.onClick.AddListener(() => screen.SetMode(!screen.IsSignUp));
        screen.CancelBtn.onClick.AddListener(screen.Cancel);
        screen.PasswordField.onSubmit.AddListener(_ => screen.Submit());
        // Has to come after every field and label is assigned, since SetMode dereferences them. It
        // also hides the two name fields and gives the switch button its text, which was created
        // empty.
        screen.SetMode(signUp: false);
        return screen;
    }

    /// <summary>Log-in mode asks for e-mail and password; sign-up mode for the names as well.</summary>
    public void SetMode(bool signUp)
    {
        // Submit copies this flag into the form, and SocialLogin picks sign-up or log-in at the
        // provider by it. Text already typed is not cleared here, but an error shown for the
        // previous mode is.
        IsSignUp = signUp;
        FirstNameField!.gameObject.SetActive(signUp);
        LastNameField!.gameObject.SetActive(signUp);
        TitleText!.text = signUp ? "Create your account" : "Log in";
        _submitLabel!.text = signUp ? "Sign up" : "Log in";
        _switchLabel!.text = signUp ? "Have an account? Log in" : "New here? Sign up";
        HideError();
    }

    /// <summary>
    /// The message stays until the mode is switched or a submit passes the field checks; both call
    /// HideError.
    /// </summary>
    public void ShowError(string message)
    {
        ErrorText!.text = message;
        ErrorText.gameObject.SetActive(true);
    }

    public void HideError() => ErrorText!.gameObject.SetActive(false);

    /// <summary>
    /// Cancel is left usable so the player can leave while a request is out. Whoever receives the
    /// submit callback must call this with false once the answer is there, whether it succeeded or
    /// not, or Submit goes on returning early.
    /// </summary>
    public void SetBusy(bool busy)
    {
        IsBusy = busy;
        SubmitBtn!.interactable = !busy;
        SwitchModeBtn!.interactable = !busy;
    }

    private void Submit()
    {
        // Disabling the button does not cover the password field, whose onSubmit also leads here;
        // this test keeps that path from sending a second request.
        if (IsBusy)
            return;
        // E-mail and names are trimmed, so an e-mail of only spaces counts as missing. The
        // password is taken exactly as typed, because spaces may belong to it. The names are read
        // in log-in mode too, where neither the check below nor the log-in request uses them.
        var form = new LoginForm(IsSignUp, EmailField!.text.Trim(), PasswordField!.text, FirstNameField!.text.Trim(), LastNameField!.text.Trim());
        if (form.Email.Length == 0 || form.Password.Length == 0 || (form.SignUp && (form.FirstName.Length == 0 || form.LastName.Length == 0)))
        {
            ShowError(form.SignUp ? "Fill in every field." : "Enter your e-mail and password.");
            return;
        }
        HideError();
        // Set before the callback runs: a callback that answered at once could then clear it
        // again, whereas setting it afterwards would leave the screen locked.
        SetBusy(true);
        _submit?.Invoke(form);
    }

    private void Cancel() => _cancel?.Invoke();

    private static Text Label(GameObject parent, string name, string content, float size, Color colour)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = colour;
        text.horizontalAlignment = HorizontalAlignment.Center;
        text.verticalAlignment = VerticalAlignment.Middle;
        // Text takes no touches, so a press on a caption is left to the button's image beneath it.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Builds one input row: a rounded box with the typed text and the hint stretched over the same
    /// area, both inset by 18 at the sides. The y is the row's centre, as for the header.
    /// </summary>
    private static InputField Field(GameObject card, string name, string hint, float y, ContentType contentType)
    {
        var box = new GameObject(name, card);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(400, 64), new Vector2(0, y));
        var background = box.AddComponent<Image>();
        background.color = FieldColour;
        background.cornerRadius = 12;

        var label = new GameObject("Text", box);
        label.AddComponent<RectTransform>().Stretch(left: 18, right: 18);
        var text = label.AddComponent<Text>();
        text.fontSize = 24;
        text.color = TextColour;
        text.verticalAlignment = VerticalAlignment.Middle;
        text.wordWrap = false;
        text.raycastTarget = false;
        var caret = label.AddComponent<InputCaret>();

        var placeholder = new GameObject("Placeholder", box);
        placeholder.AddComponent<RectTransform>().Stretch(left: 18, right: 18);
        var hintText = placeholder.AddComponent<Text>();
        hintText.text = hint;
        hintText.fontSize = 24;
        hintText.color = HintColour;
        hintText.verticalAlignment = VerticalAlignment.Middle;
        hintText.raycastTarget = false;

        // The text, hint and background are handed over in the configuring callback, so they have
        // to exist before the field is added.
        var field = box.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hintText;
            f.contentType = contentType;
            f.characterLimit = contentType == ContentType.Password ? 128 : 100;
            f.targetGraphic = background;
        });
        // The caret was created along with the text, before there was a field to point to, so it
        // is linked last.
        caret.inputField = field;
        return field;
    }

    private static (Button Button, Text Label) ButtonWithLabel(GameObject card, string name, string content, float y, Color fill, Color ink, float size)
    {
        var holder = new GameObject(name, card);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(400, 64), new Vector2(0, y));
        var image = holder.AddComponent<Image>();
        image.color = fill;
        // Half the height of 64, which rounds the ends completely. A button filled with the card's
        // own colour therefore shows as bare text.
        image.cornerRadius = 32;
        var button = holder.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(holder, "Label", content, size, ink);
        label.rectTransform.Stretch();
        return (button, label);
    }
}
