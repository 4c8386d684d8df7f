using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What a notice built by <see cref="NoticeCard"/> holds: its texts and its one button, if any.</summary>
public sealed record NoticeParts(Text Title, Text Message, Button? Button);

/// <summary>
/// The look the full-screen notices share: a dimmed backdrop that holds back the pointer, and a card with a
/// title, a message and, where the notice offers one, a button.
/// </summary>
public static class NoticeCard
{
    public static readonly Color CardColour = new(0.99f, 0.97f, 0.92f);
    public static readonly Color TitleColour = new(0.45f, 0.16f, 0.55f);
    public static readonly Color MessageColour = new(0.22f, 0.2f, 0.28f);
    public static readonly Color ButtonColour = new(0.98f, 0.69f, 0.13f);

    /// <param name="button">The button's object name and label; null builds none.</param>
    public static NoticeParts Build(GameObject root, Vector2 cardSize, float backdropAlpha, string title, string message, (string Name, string Label)? button)
    {
        var card = Card(root, cardSize, backdropAlpha);
        var textWidth = cardSize.X - 60;
        var titleText = Label(card, "Title", title, 36, TitleColour);
        titleText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(textWidth, 56), new Vector2(0, 70));
        var messageText = Label(card, "Message", message, 24, MessageColour);
        messageText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(textWidth, 120), new Vector2(0, 170));
        return new NoticeParts(titleText, messageText, button is { } b ? ButtonOn(card, b.Name, b.Label) : null);
    }

    /// <summary>The backdrop over all of <paramref name="root"/> and the empty card centred on it.</summary>
    public static GameObject Card(GameObject root, Vector2 size, float backdropAlpha)
    {
        ArgumentNullException.ThrowIfNull(root);
        var backdrop = new GameObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = new Color(0.05f, 0.04f, 0.12f, backdropAlpha);
        var card = new GameObject("Card", root);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size);
        var image = card.AddComponent<Image>();
        image.color = CardColour;
        image.cornerRadius = 28;
        return card;
    }

    private static Button ButtonOn(GameObject card, string name, string label)
    {
        var buttonObject = new GameObject(name, card);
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

    /// <summary>A centred, single-style line of text; the caller places it.</summary>
    public static Text Label(GameObject parent, string name, string content, float size, Color colour)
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
