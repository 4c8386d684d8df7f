using Orlix.UI;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The operators' messages layer: the three popup templates (text, picture only, toast), the container the shown
/// copy goes in, the poller that watches the card screen, the push registration and the daily reminders.
/// </summary>
public static class MessagePopups
{
    public const string ObjectName = "Messages";
    public const string ShownName = "Shown";

    private const float Width = 460f;

    private static readonly TextStyle Title = new() { Size = 30f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Body = new() { Size = 21f, Colour = ScenePalette.Ink };
    private static readonly ButtonStyle Close = ButtonStyle.Secondary with { TextSize = 18f };

    /// <param name="root">The main canvas; the layer goes on top of what is built so far.</param>
    /// <param name="screens">The screen machine; messages show on its card page.</param>
    /// <param name="options">The push SDK and the desktop's notifications come from here.</param>
    public static Messaging Build(GameObject root, SceneKit kit, UiStateMachine screens, MainSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(screens);
        var layer = SceneKit.Fill(root, ObjectName).gameObject;
        var templates = SceneKit.Fill(layer, "Templates").gameObject;
        templates.SetActive(false);
        var shown = SceneKit.Fill(layer, ShownName).gameObject;
        shown.SetActive(false);
        var text = TextMessage(templates, kit, "Full Screen Message", new Frame(40f, 200f, Width, 560f), 230f);
        var picture = PictureMessage(templates, kit);
        var toast = TextMessage(templates, kit, "Notification Message", new Frame(40f, 110f, Width, 260f), 0f, dim: false);
        var messaging = layer.AddComponent<Messaging>(m =>
        {
            m._menuStateMachine = screens;
            m._stateToCheckOn = screens.Page(MainPages.Cards).GetComponent<State>();
            m._parent = shown;
            m._fullScreenMessage = text;
            m._fullScreenImage = picture;
            m._notificationMessage = toast;
        });
        layer.AddComponent<FirebaseController>(f => f.push = options.Push);
        layer.AddComponent<NotificationManager>(n =>
        {
            n.notifier = options.Notifier;
            n.showInGame = reminder => messaging.ShowNotice("Quillory", reminder);
        });
        return messaging;
    }

    /// <summary>A panel with an optional picture above the title, the body and a row of buttons.</summary>
    private static GameObject TextMessage(GameObject templates, SceneKit kit, string name, Frame frame, float pictureHeight, bool dim = true)
    {
        var root = SceneKit.Fill(templates, name).gameObject;
        if (dim)
            SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", frame, ScenePalette.Panel, 28f);
        var top = 24f;
        Image? image = null;
        if (pictureHeight > 0f)
        {
            image = SceneKit.Picture(panel, "Image", new Frame(24f, top, frame.Width - 48f, pictureHeight));
            top += pictureHeight + 10f;
        }
        var block = SceneKit.Box(panel, "Text", new Frame(0f, top, frame.Width, frame.Height - top - 90f));
        var title = kit.Label(block.gameObject, "Title", new Frame(66f, 0f, frame.Width - 132f, 44f), Title with { AutoSize = new FontRange(18f, 30f) });
        var body = kit.Label(block.gameObject, "Body", new Frame(32f, 56f, frame.Width - 64f, frame.Height - top - 56f - 90f), Body);
        // Read from the top down under the title, however much room the message leaves it.
        body.verticalAlignment = VerticalAlignment.Top;
        var row = SceneKit.Box(panel, "Buttons", new Frame(20f, frame.Height - 80f, frame.Width - 40f, 60f)).gameObject;
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childAlignment = TextAnchor.MiddleCenter;
            g.spacing = 12f;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
        });
        // The button templates sit beside the row, so the row holds only the message's own buttons.
        var primary = MessageButton(panel, kit, "Primary Button", ButtonStyle.Primary);
        var secondary = MessageButton(panel, kit, "Secondary Button", ButtonStyle.Secondary);
        var close = kit.Button(panel, "Close", new Frame(frame.Width - 60f, 14f, 44f, 44f), Close, "X");
        root.AddComponent<MessagePopup>(p =>
        {
            p._image = image;
            p._title = title;
            p._textBlock = block;
            p._pictureHeight = pictureHeight > 0f ? pictureHeight + 10f : 0f;
            p._body = body;
            p._buttonPanel = row;
            p._primaryButton = primary;
            p._secondaryButton = secondary;
            p._closeButton = close;
        });
        return root;
    }

    private static GameObject MessageButton(GameObject panel, SceneKit kit, string name, ButtonStyle style)
    {
        var button = kit.Button(panel, name, Frame.Sized(190f, 56f), style with { TextSize = 19f }, "");
        button.gameObject.AddComponent<MessagePopupButton>(b => b._text = button.gameObject.Find("Label")!.GetComponent<Text>());
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    /// <summary>The picture is the popup and its button.</summary>
    private static GameObject PictureMessage(GameObject templates, SceneKit kit)
    {
        var root = SceneKit.Fill(templates, "Full Screen Image").gameObject;
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var image = SceneKit.Picture(root, "Image", new Frame(30f, 120f, 480f, 720f));
        image.raycastTarget = true;
        image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        image.gameObject.AddComponent<MessagePopupButton>();
        var close = kit.Button(root, "Close", new Frame(540f - 74f, 96f, 48f, 48f), Close, "X");
        root.AddComponent<MessagePopup>(p =>
        {
            p._image = image;
            p._closeButton = close;
        });
        return root;
    }
}
