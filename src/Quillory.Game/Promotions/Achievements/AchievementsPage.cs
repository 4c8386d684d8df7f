/*
 * Lays out the achievements page and wires it to its manager. Build puts an
 * AchievementsSceneManager on the services object, adds the two social link buttons, and then
 * fills a scrolling list from the fixed Tasks table, the other games and an invite row. AddTask
 * makes each row and sends its press to TryClaimAchievement. The manager picks the action by the
 * row's object name, so the names in the table must match the cases in its switch exactly,
 * including letter case.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What the achievements page is built into and wired to.</summary>
public sealed class AchievementsPageOptions
{
    public required GameObject Page { get; init; }

    public required SceneKit Kit { get; init; }

    /// <summary>An always-active object: claims come from the settings links too, with the page closed.</summary>
    public required GameObject Services { get; init; }

    public required ShareScript Share { get; init; }

    public State? Terms { get; init; }

    public State? Faq { get; init; }

    public IPageSlider? Slider { get; init; }

    /// <summary>
    /// Empty by default, so Build can add its rows without a null check.
    /// </summary>
    public IReadOnlyList<StoreLink> OtherGames { get; init; } = [];
}

/// <summary>Lays the achievements page out: the social buttons with their hint, then one task button per achievement.</summary>
public static class AchievementsPage
{
    public const float Width = 492f;
    public const float RowHeight = 66f;

    private static readonly TextStyle Hint = new() { Size = 18f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Task = new() { Size = 20f, Align = HorizontalAlignment.Left, AutoSize = new FontRange(14f, 20f) };
    private static readonly TextStyle Description = new() { Size = 14f, Colour = ScenePalette.Muted, Align = HorizontalAlignment.Left };
    private static readonly TextStyle Reward = new() { Size = 20f, Colour = ScenePalette.Gold, Bold = true, Align = HorizontalAlignment.Right };
    private static readonly TextStyle Done = new() { Size = 18f, Colour = ScenePalette.Muted, Bold = true, Align = HorizontalAlignment.Right };

    /// <summary>Task object name, achievement, caption and what the player does, in page order.</summary>
    private static readonly (string Task, string Achievement, string Caption, string Description)[] Tasks =
    [
        ("Instagram", "Follow On Instagram", "Follow us on Instagram", "Opens our Instagram page"),
        ("Facebook", "Like On Facebook", "Like us on Facebook", "Opens our Facebook page"),
        ("Twitter", "Follow on Twitter", "Follow us on Twitter", "Opens our Twitter page"),
        ("Share", "Share", "Share Quillory", "Copies a message for your friends"),
        ("CheckTerms", "Check Terms", "Read the terms", "What the prizes are paid under"),
        ("ReadFAQ", "Check Faq", "Read the FAQ", "Answers to the common questions"),
    ];

    public static AchievementsSceneManager Build(AchievementsPageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var page = options.Page;
        var kit = options.Kit;
        // Falls back to the page itself when it has no inner panel.
        var area = page.Find("Content/Panel") ?? page;
        area.Find("Note")?.SetActive(false);

        var manager = options.Services.AddComponent<AchievementsSceneManager>(m =>
        {
            m._terms = options.Terms;
            m._faq = options.Faq;
            m._sliderDrag = options.Slider;
            m.share = options.Share;
        });

        var social = SceneKit.Box(area, "Social", new Frame(20f, 100f, Width - 40f, 96f)).gameObject;
        var hint = kit.Label(social, "Hint", new Frame(0f, 0f, Width - 40f, 30f), Hint, "Follow us for free tokens").gameObject;
        // Two buttons and a gap of 16 fill the box: (492 - 56) / 2 = 218, and 218 + 16 + 218 =
        // 452, which is Width - 40.
        var half = (Width - 56f) / 2f;
        var facebook = kit.Button(social, "Facebook Link", new Frame(0f, 36f, half, 52f), ButtonStyle.Secondary with { TextSize = 18f }, "Facebook");
        var instagram = kit.Button(social, "Instagram Link", new Frame(half + 16f, 36f, half, 52f), ButtonStyle.Secondary with { TextSize = 18f }, "Instagram");
        // The hint object is handed to the link component, so it has to be created before this.
        var links = social.AddComponent<OpenURL>(o => o.text = hint);
        BouncyBtn.On(facebook)._onClick.AddListener(links.FbClicked);
        BouncyBtn.On(instagram)._onClick.AddListener(links.InstaClicked);

        // Invisible, but it takes touches, so a drag that starts in a gap between rows still lands
        // on the scroll area.
        var viewport = SceneKit.Shape(area, "Tasks", new Frame(10f, 206f, Width - 20f, 490f), ScenePalette.Clear, raycast: true).gameObject;
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Quests", viewport).AddComponent<RectTransform>();
        // The anchors stretch the content across the viewport's width and pin it to the y = 0
        // edge. That is why the size set after the rows has a width of 0 and only a height.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.vertical = true;
            s.horizontal = false;
            s.content = content;
            s.viewport = (RectTransform)viewport.transform;
        });

        // A copy, so that the rows added below do not alter the shared table.
        var rows = Tasks.ToList();
        // The title serves as both object name and achievement name, because the manager's default
        // case compares the pressed object's name with the game titles and claims under that name.
        rows.AddRange(options.OtherGames.Select(g => (g.Title, g.Title, "Play " + g.Title, "Opens its store page")));
        // The empty achievement name marks a row that claims nothing; AddTask leaves out its
        // QuestBtn.
        rows.Add(("InviteFriend", "", "Invite a friend", "Your code is on the invite page"));
        for (var i = 0; i < rows.Count; i++)
            AddTask(content.gameObject, kit, manager, rows[i], i);
        // Seven rows without other games need 7 * 66 = 462, which fits the 490-high viewport; one
        // game more makes 528, and the list has to scroll.
        content.sizeDelta = new Vector2(0f, rows.Count * RowHeight);
        return manager;
    }

    private static void AddTask(GameObject holder, SceneKit kit, AchievementsSceneManager manager,
        (string Task, string Achievement, string Caption, string Description) row, int index)
    {
        var width = Width - 40f;
        var button = kit.Button(holder, row.Task, new Frame(0f, 0f, width, RowHeight - 8f), ButtonStyle.Flat, "");
        var rect = button.GetComponent<RectTransform>()!;
        // Replaces the placeholder frame. Row centres fall at 33, 99, 165 and so on, and a height
        // of 58 in a 66 step leaves 8 between neighbours.
        rect.Place(new Vector2(0.5f, 0f), rect.sizeDelta, new Vector2(0f, index * RowHeight + RowHeight / 2f));
        var task = button.gameObject;
        // The kit's own label is empty here; the row uses the caption and description labels
        // below.
        task.Find("Label")?.SetActive(false);
        // Reaches 2 units past the button on each side (62 high against 58), and the radius of
        // half its height gives round ends.
        var border = SceneKit.Shape(task, "Complete Border", new Frame(-2f, -2f, width + 4f, RowHeight - 4f), ScenePalette.Gold.WithAlpha(0.35f), (RowHeight - 4f) / 2f).gameObject;
        border.SetActive(false);
        kit.Label(task, "Caption", new Frame(24f, 4f, width - 150f, 30f), Task, row.Caption);
        var description = kit.Label(task, "Description", new Frame(24f, 32f, width - 150f, 20f), Description, row.Description);
        var reward = kit.Label(task, "Reward", new Frame(width - 130f, 0f, 110f, RowHeight - 8f), Reward);
        // Shares the reward's frame, since it takes the reward's place. The child's name matters:
        // the manager looks it up and ignores presses while it is active.
        var done = kit.Label(task, AchievementsSceneManager.CompletedChildName, new Frame(width - 130f, 0f, 110f, RowHeight - 8f), Done, "Done");
        done.gameObject.SetActive(false);
        BouncyBtn.On(button)._onClick.AddListener(() => manager.TryClaimAchievement(task));
        if (row.Achievement.Length == 0)
            return;
        task.AddComponent<QuestBtn>(q =>
        {
            q.AchievementName = row.Achievement;
            q.tokenAmount = reward;
            q.tokenAmountAchievementComplete = done;
            q.DescriptionText = description;
            q.CompleteBorder = border;
            q.DoneTick = done.gameObject;
            q.hasReward = true;
        });
    }
}
