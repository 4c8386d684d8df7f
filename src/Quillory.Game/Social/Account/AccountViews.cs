using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The look shared by the account's prompt, popup and waiting overlay: the notices' card, in the default font.</summary>
internal static class AccountViews
{
    public static readonly TextStyle Title = NoticeCard.Title;
    public static readonly TextStyle Message = NoticeCard.Message;
    public static readonly TextStyle Error = new() { Size = 22f, Colour = ScenePalette.Error };

    public static readonly ButtonStyle Primary = ButtonStyle.Primary with { TextSize = 28f };
    public static readonly ButtonStyle Social = new(ScenePalette.Social, ScenePalette.Ink) { TextSize = 28f };
    public static readonly ButtonStyle Quiet = ButtonStyle.Secondary with { TextSize = 28f };

    /// <summary>A full-screen root that holds back the pointer, with a centred card of the given height.</summary>
    public static GameObject Card(GameObject root, float height) => NoticeCard.Card(root, new Vector2(460, height), 0.78f);

    /// <summary>A line of the card, 400 wide, centred on the given depth below the card's top.</summary>
    public static Text Label(GameObject card, string name, TextStyle style, float y, float height, string content) =>
        NoticeCard.Kit.Label(card, name, new Pin(Pin.TopCentre, new Vector2(400, height), new Vector2(0, y)), style, content);

    /// <summary>A 360 × 68 button of the card, centred on the given depth below the card's top.</summary>
    public static Button Button(GameObject card, string name, ButtonStyle style, float y, string caption) =>
        NoticeCard.Button(card, name, new Pin(Pin.TopCentre, new Vector2(360, 68), new Vector2(0, y)), style, caption);
}
