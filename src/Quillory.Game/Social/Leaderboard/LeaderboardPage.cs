/*
 * Builds the leaderboard's object tree in code and returns the controller that will drive it. One
 * helper lays out both the player's own line and the entry template, so the two share their
 * columns. Build creates the scroll view and the template first, then hands them to the controller
 * along with the own line's labels, and lastly wires scrolling back to that controller. No entries
 * are filled in here; the list starts empty.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Lays the leaderboard out on its page: the player's own line, the guest block over it, and the scrolling list.</summary>
public static class LeaderboardPage
{
    public const float Width = 492f;
    public const float LineHeight = 84f;
    /// <summary>
    /// The own line ends at 116 + 96 = 212, so the list starts 24 units below it; moving or
    /// enlarging that line means moving this too.
    /// </summary>
    public const float ListTop = 236f;
    public const float ListHeight = 460f;

    private static readonly TextStyle Rank = new() { Size = 24f, Colour = ScenePalette.Gold, Bold = true };
    /// <summary>
    /// AutoSize gives the name a range of 14 to 22, because its column is narrow: 122 units in the
    /// own line, 142 in an entry.
    /// </summary>
    private static readonly TextStyle Name = new() { Size = 22f, Align = HorizontalAlignment.Left, AutoSize = new FontRange(14f, 22f) };
    private static readonly TextStyle Tokens = new() { Size = 20f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Right };
    private static readonly TextStyle Note = new() { Size = 20f, Colour = ScenePalette.Muted };

    public static LeaderboardController Build(GameObject page, SceneKit kit)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(kit);
        // Falls back to the page itself when it has no inner panel, so the layout below has a
        // parent either way.
        var area = page.Find("Content/Panel") ?? page;
        area.Find("Note")?.SetActive(false);

        var own = SceneKit.Shape(area, "Own Line", new Frame(20f, 116f, Width - 40f, 96f), ScenePalette.Plum, 20f).gameObject;
        var (ownRank, ownPicture, ownName, ownTokens) = Line(own, kit, Width - 40f, 96f);
        // Takes the same frame as the own line and is created after it, so it covers that line
        // when shown; raycast lets it take the pointer there. It starts hidden, and the controller
        // receives it as guestBlock.
        var guest = SceneKit.Shape(area, "Guest Block", new Frame(20f, 116f, Width - 40f, 96f), ScenePalette.Plum, 20f, raycast: true).gameObject;
        kit.Label(guest, "Text", new Frame(20f, 8f, Width - 240f, 80f), Note with { Align = HorizontalAlignment.Left }, "Log in to see your rank among the top scratchers.");
        var login = kit.Button(guest, "Log In", new Frame(Width - 200f, 22f, 140f, 52f), ButtonStyle.Primary with { TextSize = 18f }, "Log in");
        BouncyBtn.On(login)._onClick.AddListener(static () => FacebookManager.instance?.FacebookLoginToggle());
        guest.SetActive(false);

        var viewport = SceneKit.Shape(area, "List", new Frame(10f, ListTop, Width - 20f, ListHeight), ScenePalette.Clear, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Entries", viewport).AddComponent<RectTransform>();
        // Anchors from x 0 to 1 with a zero sizeDelta make the content as wide as the viewport,
        // while equal y anchors leave its height at zero until something sizes it.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.vertical = true;
            s.horizontal = false;
            s.content = content;
            s.viewport = (RectTransform)viewport.transform;
            s.movementType = MovementType.Elastic;
        });

        var templates = new GameObject("Templates", page);
        templates.AddComponent<RectTransform>().Stretch();
        // Switching off the parent keeps the template out of sight while the entry's own active
        // flag stays on.
        templates.SetActive(false);
        // Eight units shorter than LineHeight: at a pitch of 84 the 76-unit entries leave a gap of
        // 8. The controller gets the full 84 as lineHeight.
        var entry = SceneKit.Shape(templates, "Entry", Frame.Sized(Width - 40f, LineHeight - 8f), ScenePalette.PanelEdge.WithAlpha(0.55f), 18f).gameObject;
        var (rank, picture, name, tokens) = Line(entry, kit, Width - 40f, LineHeight - 8f);
        var template = entry.AddComponent<LeaderboardUsersUI>(u =>
        {
            u.userRank = rank;
            u.userPhoto = picture;
            u.userName = name;
            u.userCoins = tokens;
        });

        var controller = page.AddComponent<LeaderboardController>(c =>
        {
            c.scroll = scroll;
            c.holder = content.gameObject;
            c.leaderBoardEntryPrefab = template;
            c.userName = ownName;
            c.userRank = ownRank;
            c.userCoins = ownTokens;
            c.userImage = ownPicture;
            c.guestBlock = guest;
            c.lineHeight = LineHeight;
        });
        // Attached last because the listener captures the controller; the scroll position it is
        // passed is ignored.
        scroll.onValueChanged.AddListener(_ => controller.Scrolling());
        return controller;
    }

    /// <summary>
    /// Columns follow from the line's size. For 452 by 96 the picture is 80 wide at x 70, the name
    /// runs from 166 to 288 and the tokens from 302 to 438. At height 76 the picture shrinks to 60
    /// and the name starts at 146 but still ends at 288, so the tokens column stays put.
    /// </summary>
    private static (Text Rank, WebPicture Picture, Text Name, Text Tokens) Line(GameObject line, SceneKit kit, float width, float height)
    {
        var rank = kit.Label(line, "Rank", new Frame(8f, 0f, 56f, height), Rank);
        var size = height - 16f;
        var holder = SceneKit.Box(line, "Picture", new Frame(70f, 8f, size, size)).gameObject;
        var picture = WebPicture.Build(holder, kit, size);
        var name = kit.Label(line, "Name", new Frame(86f + size, 0f, width - 250f - size, height), Name);
        var tokens = kit.Label(line, "Tokens", new Frame(width - 150f, 0f, 136f, height), Tokens);
        return (rank, picture, name, tokens);
    }
}
