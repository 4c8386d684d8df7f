using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What a notice built by <see cref="NoticeCard"/> holds: its texts and its one button, if any.</summary>
public sealed record NoticeParts(Text Title, Text Message, Button? Button);

/// <summary>
/// The look the full-screen notices share: a dimmed backdrop that holds back the pointer, and a panel like every
/// other screen's with a gold title, a message and, where the notice offers one, the gold action button. Their
/// text is in the default font.
/// </summary>
public static class NoticeCard
{
    public static readonly SceneKit Kit = new(null, null);

    public static readonly TextStyle Title = new() { Size = 36f, Colour = ScenePalette.PaperTitle };

    public static readonly TextStyle Message = new() { Size = 24f, Colour = ScenePalette.PaperText };

    private static readonly ButtonStyle Action = ButtonStyle.Primary with { TextSize = 30f };

    /// <param name="button">The button's object name and label; null builds none.</param>
    public static NoticeParts Build(GameObject root, Vector2 cardSize, float backdropAlpha, string title, string message, (string Name, string Label)? button)
    {
        var card = Card(root, cardSize, backdropAlpha);
        var textWidth = cardSize.X - 60;
        var titleText = Kit.Label(card, "Title", new Pin(Pin.TopCentre, new Vector2(textWidth, 56), new Vector2(0, 70)), Title, title);
        var messageText = Kit.Label(card, "Message", new Pin(Pin.TopCentre, new Vector2(textWidth, 120), new Vector2(0, 170)), Message, message);
        var action = button is { } b ? Button(card, b.Name, new Pin(Pin.BottomCentre, new Vector2(260, 72), new Vector2(0, -76)), Action, b.Label) : null;
        return new NoticeParts(titleText, messageText, action);
    }

    /// <summary>The backdrop over all of <paramref name="root"/> and the empty card centred on it.</summary>
    public static GameObject Card(GameObject root, Vector2 size, float backdropAlpha)
    {
        ArgumentNullException.ThrowIfNull(root);
        SceneKit.Fill(root, "Backdrop").gameObject.AddComponent<Image>().color = ScenePalette.Shade.WithAlpha(backdropAlpha);
        var card = SceneKit.Box(root, "Card", new Pin(Pin.Centre, size)).gameObject;
        card.AddComponent<Image>(i =>
        {
            i.color = ScenePalette.Paper;
            i.cornerRadius = 28;
        });
        return card;
    }

    /// <summary>A pill button with its caption over it, tinted when pressed.</summary>
    public static Button Button(GameObject parent, string name, Pin pin, ButtonStyle style, string caption)
    {
        ArgumentNullException.ThrowIfNull(style);
        var face = SceneKit.Box(parent, name, pin).gameObject.AddComponent<Image>(i =>
        {
            i.color = style.Face;
            i.cornerRadius = pin.Size.Y / 2f;
        });
        var button = face.gameObject.AddComponent<Button>(b => b.targetGraphic = face);
        Kit.Label(face.gameObject, "Label", new TextStyle { Size = style.TextSize, Colour = style.Ink }, caption);
        return button;
    }
}
