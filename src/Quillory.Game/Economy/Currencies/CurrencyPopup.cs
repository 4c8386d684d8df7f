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
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        SceneKit.Shape(root, "Backdrop", 0f, 0f, 540f, 960f, ScenePalette.Dim, raycast: true);

        const float width = 440f;
        var panel = SceneKit.Panel(root, "Panel", 50f, 150f, width, 660f, ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", "Choose your currency", 0f, 30f, width, 44f, 32f, ScenePalette.Ink, isBold: true);
        var note = kit.Label(panel, "Note", "Money prizes are shown and cashed out in it. You choose once.", 40f, 80f, width - 80f, 56f, 19f, ScenePalette.Muted);
        note.wordWrap = true;

        var viewport = SceneKit.Shape(panel, "Viewport", 24f, 150f, width - 48f, 380f, ScenePalette.Track, 18f, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = ListContent(viewport);
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.content = content.GetComponent<RectTransform>();
            s.vertical = true;
            s.movementType = MovementType.Clamped;
        });

        var play = kit.Button(panel, "Play", "Play", width / 2f - 110f, 560f, 220f, 64f, ScenePalette.Gold, ScenePalette.Night, 26f);
        play.interactable = false;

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
        Play.onClick.AddListener(controller.currencyConfirmed);
    }

    private static GameObject ListContent(GameObject viewport)
    {
        var content = new GameObject("Content", viewport);
        var rect = content.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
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
            g.childForceExpandHeight = false;
        });
        content.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        return content;
    }

    private static GameObject Entry(GameObject root, SceneKit kit, float width)
    {
        var face = SceneKit.Shape(root, "Currency Entry", 0f, 0f, width, EntryHeight, ScenePalette.Plum, 16f, raycast: true);
        var entry = face.gameObject;
        entry.AddComponent<LayoutElement>(e => e.preferredHeight = EntryHeight);
        entry.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.colors = new ColorBlock(Color.White, new Color(0.8f, 0.8f, 0.85f), new Color(0.5f, 0.5f, 0.55f, 0.6f));
        });
        var marker = SceneKit.Shape(entry, "Selected", -3f, -3f, width + 6f, EntryHeight + 6f, ScenePalette.Gold, 19f);
        SceneKit.Shape(marker.gameObject, "Inner", 3f, 3f, width, EntryHeight, ScenePalette.PanelEdge, 16f);
        marker.gameObject.SetActive(false);
        var icon = SceneKit.Shape(entry, "Icon", 14f, 10f, 52f, 52f, Color.White);
        icon.preserveAspect = true;
        kit.Label(entry, "Text", "", 84f, 0f, width - 100f, EntryHeight, 26f, ScenePalette.Ink, isBold: true, align: HorizontalAlignment.Left);
        entry.SetActive(false);
        return entry;
    }
}
