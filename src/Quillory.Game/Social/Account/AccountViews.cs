using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The look shared by the account's prompt, popup and waiting overlay.</summary>
internal static class AccountViews
{
    public static readonly Color TitleColour = NoticeCard.TitleColour;
    public static readonly Color MessageColour = NoticeCard.MessageColour;
    public static readonly Color Primary = NoticeCard.ButtonColour;
    public static readonly Color Social = new(0.23f, 0.35f, 0.6f);
    public static readonly Color Quiet = new(0.86f, 0.84f, 0.9f);
    public static readonly Color ErrorColour = new(0.8f, 0.15f, 0.15f);

    /// <summary>A full-screen root that holds back the pointer, with a centred card of the given height.</summary>
    public static GameObject Card(GameObject root, float height) => NoticeCard.Card(root, new Vector2(460, height), 0.78f);

    public static Text Label(GameObject parent, string name, string content, float size, Color colour, float y, float height)
    {
        var text = NoticeCard.Label(parent, name, content, size, colour);
        text.raycastTarget = false;
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, height), new Vector2(0, y));
        return text;
    }

    public static Button Button(GameObject parent, string name, string content, Color fill, Color ink, float y)
    {
        var holder = new GameObject(name, parent);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(360, 68), new Vector2(0, y));
        var image = holder.AddComponent<Image>();
        image.color = fill;
        image.cornerRadius = 34;
        var button = holder.AddComponent<Button>();
        button.targetGraphic = image;
        var label = new GameObject("Label", holder).AddComponent<Text>();
        label.text = content;
        label.fontSize = 28;
        label.color = ink;
        label.horizontalAlignment = HorizontalAlignment.Center;
        label.verticalAlignment = VerticalAlignment.Middle;
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        return button;
    }
}
