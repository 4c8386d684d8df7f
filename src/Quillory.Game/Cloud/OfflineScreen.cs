using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The screen shown while the device has no internet: a dimmed backdrop that holds back the pointer, and
/// a card with a message and a try-again button.
/// </summary>
public sealed class OfflineScreen : Component
{
    public const string DefaultMessage = "No internet connection.\nCheck your connection and try again.";

    /// <summary>Draws above every other screen.</summary>
    public const int SortingOrder = 900;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f, 0.82f);
    private static readonly Color CardColour = new(0.99f, 0.97f, 0.92f);
    private static readonly Color TitleColour = new(0.45f, 0.16f, 0.55f);
    private static readonly Color MessageColour = new(0.22f, 0.2f, 0.28f);
    private static readonly Color ButtonColour = new(0.98f, 0.69f, 0.13f);

    public Button? TryAgainBtn;

    public Text? MessageText;

    /// <summary>
    /// Builds the screen as an inactive root of <paramref name="scene"/>, a template for the connection
    /// checker to copy.
    /// </summary>
    public static OfflineScreen CreateTemplate(Scene scene, string message = DefaultMessage)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("OfflineScreen");
        root.SetActive(false);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var backdrop = Child(root, "Backdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var card = Child(root, "Card");
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(440, 380));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = CardColour;
        cardImage.cornerRadius = 28;

        var title = Label(card, "Title", "You're offline", 36, TitleColour);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380, 56), new Vector2(0, 70));

        var text = Label(card, "Message", message, 24, MessageColour);
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380, 120), new Vector2(0, 170));

        var buttonObject = Child(card, "TryAgainBtn");
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(260, 72), new Vector2(0, -76));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = ButtonColour;
        buttonImage.cornerRadius = 36;
        var button = buttonObject.AddComponent<Button>();
        var buttonLabel = Label(buttonObject, "Label", "Try again", 30, Color.White);
        buttonLabel.rectTransform.Stretch();
        buttonLabel.raycastTarget = false;

        var screen = root.AddComponent<OfflineScreen>();
        screen.TryAgainBtn = button;
        screen.MessageText = text;
        return screen;
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent);

    private static Text Label(GameObject parent, string name, string content, float size, Color colour)
    {
        var text = Child(parent, name).AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = colour;
        text.horizontalAlignment = HorizontalAlignment.Center;
        text.verticalAlignment = VerticalAlignment.Middle;
        return text;
    }
}
