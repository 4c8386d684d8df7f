using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// A full-screen notice that is one state of a screen machine: the servers-down and update-required
/// screens, and the maintenance popup. A dimmed backdrop holds back the pointer; a card shows the title,
/// the message and, where the notice offers one, a button.
/// </summary>
public sealed class StatusScreen : Component
{
    public const string ServersDownTitle = "We'll be right back";
    public const string ServersDownMessage = "Our servers are taking a short break.\nPlease come back in a little while.";
    public const string UpdateTitle = "Update needed";
    public const string UpdateMessage = "A new version of Quillory is ready.\nUpdate to keep playing.";
    public const string MaintenanceTitle = "Under maintenance";
    public const string MaintenanceMessage = "The leaderboard and the winners gallery\nare being tuned up. Check back soon!";

    /// <summary>Above the game's screens and popups, below the offline screen.</summary>
    public const int SortingOrder = 800;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f, 0.86f);
    private static readonly Color CardColour = new(0.99f, 0.97f, 0.92f);
    private static readonly Color TitleColour = new(0.45f, 0.16f, 0.55f);
    private static readonly Color MessageColour = new(0.22f, 0.2f, 0.28f);
    private static readonly Color ButtonColour = new(0.98f, 0.69f, 0.13f);

    public Text? TitleText;

    public Text? MessageText;

    /// <summary>The notice's one action; none on the servers-down screen, which nothing can leave.</summary>
    public Button? ActionButton;

    /// <summary>The servers-down screen, as a state of the machine on <paramref name="machine"/>.</summary>
    public static State CreateServersDown(GameObject machine) =>
        Create(machine, "ServersDown", ServersDownTitle, ServersDownMessage, null);

    /// <summary>The update-required screen; its button opens <paramref name="updateUrl"/>, where the new version is.</summary>
    public static State CreateUpdateRequired(GameObject machine, string updateUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(updateUrl);
        var state = Create(machine, "UpdateVersion", UpdateTitle, UpdateMessage, "Update");
        var screen = state.GetComponent<StatusScreen>()!;
        screen.ActionButton!.onClick.AddListener(() => screen.Application.OpenURL(updateUrl));
        return state;
    }

    /// <summary>The maintenance popup; its button closes it.</summary>
    public static State CreateMaintenance(GameObject machine)
    {
        var state = Create(machine, "MaintenancePopup", MaintenanceTitle, MaintenanceMessage, "OK");
        state.GetComponent<StatusScreen>()!.ActionButton!.onClick.AddListener(state.Exit);
        return state;
    }

    private static State Create(GameObject machine, string name, string title, string message, string? action)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var root = new GameObject(name, machine);
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var backdrop = new GameObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var card = new GameObject("Card", root);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(460, action is null ? 300 : 400));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = CardColour;
        cardImage.cornerRadius = 28;

        var titleText = Label(card, "Title", title, 36, TitleColour);
        titleText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 56), new Vector2(0, 70));
        var messageText = Label(card, "Message", message, 24, MessageColour);
        messageText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 120), new Vector2(0, 170));

        var screen = root.AddComponent<StatusScreen>();
        screen.TitleText = titleText;
        screen.MessageText = messageText;
        if (action is not null)
            screen.ActionButton = ActionButtonOn(card, action);
        return root.AddComponent<State>();
    }

    private static Button ActionButtonOn(GameObject card, string label)
    {
        var buttonObject = new GameObject("ActionBtn", card);
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(260, 72), new Vector2(0, -76));
        var image = buttonObject.AddComponent<Image>();
        image.color = ButtonColour;
        image.cornerRadius = 36;
        var button = buttonObject.AddComponent<Button>();
        var text = Label(buttonObject, "Label", label, 30, Color.White);
        text.rectTransform.Stretch();
        text.raycastTarget = false;
        return button;
    }

    private static Text Label(GameObject parent, string name, string content, float size, Color colour)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = colour;
        text.horizontalAlignment = HorizontalAlignment.Center;
        text.verticalAlignment = VerticalAlignment.Middle;
        return text;
    }
}
