/*
 * Builds the page's object tree in code and wires it to two components that fill it at different
 * times. WinnerImages fills the three sample places from the picks stored under its keys.
 * WinnersGalleryController receives an inactive row template and an empty scroll content, and
 * clones one row per winner into it. A listener on the state machine triggers that filling when
 * this page is entered, so Build only prepares the parts and returns the controller.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Lays the winners gallery out on its page: three sample winners on top, then the recent winners' list.</summary>
public static class WinnersGalleryPage
{
    public const float Width = 492f;
    /// <summary>
    /// Distance between row starts. A row is 10 less, 86 high, which leaves a gap of 10 between
    /// neighbours.
    /// </summary>
    public const float LineHeight = 96f;

    /// <summary>The authored sample winners; their pictures are named in the artwork.</summary>
    public static readonly IReadOnlyList<SampleWinner> SampleWinners =
    [
        new("Maya R", "£250", "winner_maya"),
        new("Tom B", "£100", "winner_tom"),
        new("Priya K", "£50", "winner_priya"),
        new("Lukas W", "£500", "winner_lukas"),
        new("Sofia M", "£75", "winner_sofia"),
    ];

    private static readonly TextStyle Heading = new() { Size = 20f, Colour = ScenePalette.Muted };
    private static readonly TextStyle SampleName = new() { Size = 16f, AutoSize = new FontRange(11f, 16f) };
    private static readonly TextStyle Name = new() { Size = 22f, Align = HorizontalAlignment.Left, AutoSize = new FontRange(14f, 22f) };
    private static readonly TextStyle Amount = new() { Size = 24f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Right };

    public static WinnersGalleryController Build(GameObject page, SceneKit kit, UiStateMachine screens, GameObject services)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(services);
        var area = page.Find("Content/Panel") ?? page;
        area.Find("Note")?.SetActive(false);

        var samples = SceneKit.Box(area, "Sample Winners", new Frame(16f, 104f, Width - 32f, 132f)).gameObject;
        var third = (Width - 32f) / 3f;
        // Place i reads the pick stored under WinnerImages.Keys[i], so the count matches the three
        // keys.
        var slots = new WinnerSlot[3];
        for (var i = 0; i < slots.Length; i++)
        {
            var view = SceneKit.Box(samples, "Sample " + (i + 1), new Frame(i * third, 0f, third, 132f)).gameObject;
            var holder = SceneKit.Box(view, "Picture", new Frame(third / 2f - 40f, 4f, 80f, 80f)).gameObject;
            var picture = WebPicture.Build(holder, kit, 80f);
            var name = kit.Label(view, "Name", new Frame(4f, 92f, third - 8f, 32f), SampleName);
            slots[i] = new WinnerSlot(view, picture, name);
            // Stays hidden until WinnerImages finds a valid pick for it; a stored -1 keeps it
            // hidden.
            view.SetActive(false);
        }
        samples.AddComponent<WinnerImages>(w =>
        {
            // Stored picks are indexes into this array, so its order decides whom a pick names.
            // With nothing stored, place i falls back to winner i.
            w._winners = [.. SampleWinners];
            w.slots = slots;
        });
        kit.Label(area, "Recent Heading", new Frame(16f, 240f, Width - 32f, 30f), Heading, "Recent cash-outs");

        var viewport = SceneKit.Shape(area, "List", new Frame(10f, 276f, Width - 20f, 420f), ScenePalette.Clear, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Winners", viewport).AddComponent<RectTransform>();
        // Anchored across the viewport's width with no height of its own; SetWinnersPage sets the
        // height to rows shown times the line height, 480 for five.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.vertical = true;
            s.horizontal = false;
            s.content = content;
            s.viewport = (RectTransform)viewport.transform;
        });

        var templates = new GameObject("Templates", page);
        templates.AddComponent<RectTransform>().Stretch();
        // The inactive parent keeps the template row out of sight; clones go under the scroll
        // content instead.
        templates.SetActive(false);
        var entry = SceneKit.Shape(templates, "Winner", Frame.Sized(Width - 40f, LineHeight - 10f), ScenePalette.PanelEdge.WithAlpha(0.55f), 18f).gameObject;
        // 70, which leaves 8 above and below the picture in the 86 high row.
        var size = LineHeight - 26f;
        var pictureHolder = SceneKit.Box(entry, "Picture", new Frame(10f, 8f, size, size)).gameObject;
        var entryPicture = WebPicture.Build(pictureHolder, kit, size);
        var entryName = kit.Label(entry, "Name", new Frame(24f + size, 0f, Width - 230f - size, LineHeight - 10f), Name);
        var icon = SceneKit.Picture(entry, "Currency", new Frame(Width - 190f, (LineHeight - 10f) / 2f - 16f, 32f, 32f));
        var amount = kit.Label(entry, "Amount", new Frame(Width - 154f, 0f, 100f, LineHeight - 10f), Amount);
        var template = entry.AddComponent<WinnersUI>(w =>
        {
            w.profilPic = entryPicture;
            w.nameText = entryName;
            w.winAmountText = amount;
            w.currency = icon;
        });

        var gallery = services.AddComponent<WinnersGalleryController>(g =>
        {
            g.winnerHolder = content.gameObject;
            g.winnerPrefab = template;
            // Must match the height the template was sized for, or rows overlap or drift apart.
            g.lineHeight = LineHeight;
        });
        screens.OnStateEntered.AddListener(state =>
        {
            // Every entered state arrives here. Repeat openings are harmless: SetWinnersPage
            // returns once the rows exist, and an opening before the list arrives leaves the
            // building to a later one.
            if (ReferenceEquals(state, page))
                gallery.SetWinnersPage();
        });
        return gallery;
    }
}
