/*
 * Builds a scrolling text popup in code and returns its State, which callers keep in order to open
 * the page. The root holds a backdrop, a panel and two hidden sample labels; the panel holds the
 * clipped viewport and the buttons. The raw text and the samples go to UI_TextFileDisplayer
 * together with the scroll area, so no text is parsed here. One button opens the online address,
 * the other exits the state.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>A long text page of the settings (privacy, terms) as a popup: the configured text, and its page online.</summary>
public static class LegalPage
{
    private const float Width = 480f;
    private static readonly TextStyle Header = new() { Size = 24f, Bold = true, Colour = ScenePalette.Gold, Align = HorizontalAlignment.Left };
    private static readonly TextStyle Body = new() { Size = 19f, Colour = ScenePalette.Muted, Align = HorizontalAlignment.Left };

    /// <summary>Adds the page as a state of the popup machine on <paramref name="popups"/>; its online button opens <paramref name="address"/>.</summary>
    public static State Build(GameObject popups, SceneKit kit, string name, string title, string text, string address)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(kit);
        var root = new GameObject(name, popups);
        // Switched off before its components go on, so a half-built page is not shown; it stays
        // hidden until its state is entered.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        // Covers the whole screen and takes the pointer, so clicks beside the panel do not reach
        // what lies beneath.
        SceneKit.Shape(root, "Backdrop", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(30f, 70f, Width, 820f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 26f, Width, 44f), new TextStyle { Size = 30f, Bold = true }, title);

        var viewport = SceneKit.Shape(panel, "Viewport", new Frame(20f, 86f, Width - 40f, 620f), ScenePalette.Track, 18f, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport).AddComponent<RectTransform>();
        // The anchors span the viewport's width and meet at height 0. With a zero size delta the
        // content is exactly as wide as the viewport, and its height is left to the size fitter
        // below.
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = RectOffset.All(14f);
            g.spacing = 8f;
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childForceExpandHeight = false;
        });
        // The content grows to the height its rows ask for, which gives the scroll area its range;
        // clamped movement stops it at both ends.
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.vertical = true;
            s.movementType = MovementType.Clamped;
        });
        // The samples hang from the root, not the content, so the layout group does not place them
        // as rows.
        var headerTemplate = Template(root, kit, "Header Template", Header);
        var bodyTemplate = Template(root, kit, "Body Template", Body);
        root.AddComponent<UI_TextFileDisplayer>(d =>
        {
            d._headerTextPrefab = headerTemplate;
            d._bodyTextPrefab = bodyTemplate;
            d._text = text;
            d._scrollRect = scroll;
        });

        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = title);
        var state = root.AddComponent<State>();
        var online = kit.Button(panel, "Online Button", new Frame(24f, 730f, 200f, 56f), ButtonStyle.Secondary with { TextSize = 19f }, "Read online");
        var close = kit.Button(panel, "Close Button", new Frame(Width - 24f - 200f, 730f, 200f, 56f), ButtonStyle.Primary, "Close");
        // A static class has no Application of its own, so the click borrows the one on the page's
        // RectTransform.
        BouncyBtn.On(online)._onClick.AddListener(() => root.GetComponent<RectTransform>()!.Application.OpenURL(address));
        BouncyBtn.On(close)._onClick.AddListener(state.Exit);
        return state;
    }

    /// <summary>
    /// Makes a hidden sample label as wide as a row: 480 - 68 = 412, which is the 440 wide viewport
    /// less the group's padding of 14 on each side. Change these numbers together.
    /// </summary>
    private static Text Template(GameObject root, SceneKit kit, string name, TextStyle style)
    {
        var text = kit.Label(root, name, Frame.Sized(Width - 68f, 30f), style);
        text.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 30f);
        text.gameObject.SetActive(false);
        return text;
    }
}
