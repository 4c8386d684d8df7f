/*
 * Assembles the popup's object tree in code and keeps references to the four parts a controller
 * needs. Build works from the root down: backdrop, panel and texts, then the masked scroll area,
 * the confirm button and one hidden entry template. The list it returns is empty; filling it by
 * copying the template, and enabling the button, is left to the code that receives the parts. Bind
 * passes them on and wires the confirm press, so it has to follow Build.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The one-time currency choice: a list of the offered currencies (icon and name, a marker on the picked
/// one) and a confirm button that stays off until a pick. <see cref="Build"/> makes it; <see cref="Bind"/>
/// hands it to the currency controller.
/// </summary>
public sealed class CurrencyPopup
{
    public const string ObjectName = "CurrenciesPopup";

    public const float EntryHeight = 72f;

    /// <summary>
    /// Private so that Build is the only source of instances and the four references belong to one
    /// tree.
    /// </summary>
    private CurrencyPopup(State state, GameObject entryTemplate, GameObject content, Button play)
    {
        State = state;
        EntryTemplate = entryTemplate;
        Content = content;
        Play = play;
    }

    public State State { get; }

    /// <summary>The inactive entry the list is copied from.</summary>
    public GameObject EntryTemplate { get; }

    /// <summary>The scroll view's content, which holds the entries.</summary>
    public GameObject Content { get; }

    public Button Play { get; }

    /// <summary>Adds the popup as a state of the popup machine on <paramref name="popups"/>, inactive until entered.</summary>
    public static CurrencyPopup Build(GameObject popups, SceneKit kit)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(kit);
        var root = new GameObject(ObjectName, popups);
        // Switched off before anything is added, so the popup never shows half built.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        // Takes raycasts, so presses beside the panel do not reach the page behind it.
        SceneKit.Shape(root, "Backdrop", Frame.Screen, ScenePalette.Dim, raycast: true);

        const float width = 440f;
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 150f, width, 660f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 30f, width, 44f), new TextStyle { Size = 32f, Bold = true }, "Choose your currency");
        kit.Label(panel, "Note", new Frame(40f, 80f, width - 80f, 56f), new TextStyle { Size = 19f, Colour = ScenePalette.Muted },
            "Money prizes are shown and cashed out in it. You choose once.");

        var viewport = SceneKit.Shape(panel, "Viewport", new Frame(24f, 150f, width - 48f, 380f), ScenePalette.Track, 18f, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = ListContent(viewport);
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.content = content.GetComponent<RectTransform>();
            s.vertical = true;
            s.movementType = MovementType.Clamped;
        });

        var play = kit.Button(panel, "Play", new Frame(width / 2f - 110f, 560f, 220f, 64f), ButtonStyle.Primary with { TextSize = 26f }, "Play");
        play.interactable = false;

        // Parented to the root, not to the content, so the list holds only copies. The width is
        // the 392 of the viewport less the list's padding of 8 on both sides: 376.
        var template = Entry(root, kit, width - 48f - 16f);
        var state = root.AddComponent<State>();
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Currency Selection Page");
        return new CurrencyPopup(state, template, content, play);
    }

    /// <summary>Sets the controller's popup, entry template, list and confirm button; call it from the controller's configure.</summary>
    public void Bind(CurrencyController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.currenciesPopup = State;
        controller.currencyEntry = EntryTemplate;
        controller.scrollViewContent = Content;
        controller.play = Play;
        // Adds a listener rather than replacing one, so bind a popup only once; a second call
        // would make one press confirm twice.
        Play.onClick.AddListener(controller.currencyConfirmed);
    }

    private static GameObject ListContent(GameObject viewport)
    {
        var content = new GameObject("Content", viewport);
        var rect = content.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        // The x anchors span 0 to 1, so the width follows the viewport; the y anchors coincide, so
        // the height comes from the size the fitter sets below.
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = RectOffset.All(8f);
            g.spacing = 8f;
            g.childControlWidth = true;
            g.childControlHeight = true;
            // Keeps entries at their preferred height. Three take 8 + 3 × 72 + 2 × 8 + 8 = 248;
            // five take 408, more than the viewport's 380, and scroll.
            g.childForceExpandHeight = false;
        });
        content.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        return content;
    }

    private static GameObject Entry(GameObject root, SceneKit kit, float width)
    {
        var face = SceneKit.Shape(root, "Currency Entry", Frame.Sized(width, EntryHeight), ScenePalette.Plum, 16f, raycast: true);
        var entry = face.gameObject;
        entry.AddComponent<LayoutElement>(e => e.preferredHeight = EntryHeight);
        entry.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.colors = SceneKit.ButtonTints;
        });
        // The marker reaches 3 units past the entry on each side, and the inner shape covers all
        // but that rim, leaving a gold outline. It is made before the icon and text so that they
        // lie over it.
        var marker = SceneKit.Shape(entry, "Selected", new Frame(-3f, -3f, width + 6f, EntryHeight + 6f), ScenePalette.Gold, 19f);
        SceneKit.Shape(marker.gameObject, "Inner", new Frame(3f, 3f, width, EntryHeight), ScenePalette.PanelEdge, 16f);
        marker.gameObject.SetActive(false);
        SceneKit.Picture(entry, "Icon", new Frame(14f, 10f, 52f, 52f));
        kit.Label(entry, "Text", new Frame(84f, 0f, width - 100f, EntryHeight), new TextStyle { Size = 26f, Bold = true, Align = HorizontalAlignment.Left });
        // Copies start inactive too, so each must be activated once it is in the list.
        entry.SetActive(false);
        return entry;
    }
}
