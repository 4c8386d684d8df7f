/*
 * Lays out the popup in code and hands the finished parts to a CatchMinigameUIController, added
 * last because it needs references to them. The field picture, intro and score text share one set
 * of coordinates inside the panel, while the reward screen is a separate layer over the whole
 * popup. The layout has no behaviour of its own: the UI controller hides the reward screen, fades
 * the intro and connects the buttons.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>Builds the catch game's popup template: the field's picture, the intro, the floating "+value" and the reward screen.</summary>
public static class CatchMinigamePopup
{
    /// <summary>
    /// Popup units, unlike the 10 world units of CatchMinigameController.FieldHeight. The UI
    /// controller repeats 440 x 520 as its fallback size, so keep them in step.
    /// </summary>
    public const float FieldWidth = 440f;
    public const float FieldHeight = 520f;

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };
    private static readonly TextStyle Note = new() { Size = 22f, Colour = ScenePalette.Muted };
    private static readonly TextStyle Total = new() { Size = 64f, Colour = ScenePalette.Gold, Bold = true };

    public static GameObject Build(GameObject templates, SceneKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var root = SceneKit.Fill(templates, "Catch Minigame").gameObject;
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(30f, 110f, 480f, 720f), ScenePalette.Panel, 28f);
        var title = kit.Label(panel, "Title", new Frame(0f, 22f, 480f, 44f), Title, "Catch the coins!");
        title.gameObject.AddComponent<TextChanger>(t => t._textIdentifier = "Title");
        // Leaves 20 on either side of the 480-wide panel (20 + 440 + 20). The intro uses the same
        // frame, so it covers the field exactly.
        var fieldFrame = new Frame(20f, 80f, FieldWidth, FieldHeight);
        var field = SceneKit.Box(panel, "Field", fieldFrame).gameObject.AddComponent<RawImage>(r => r.raycastTarget = true);
        kit.Label(panel, "Hint", new Frame(20f, 610f, FieldWidth, 60f), Note, "Hold and move to steer the catcher");
        // Centred on the field: x is 20 + 220 - 60 = 180, and half the width of 120 brings the
        // middle to 240. ShowCatch measures its sideways shift from this middle, so moving the
        // label off centre would shift each "+value" too.
        var score = kit.Label(panel, "Score Text", new Frame(20f + FieldWidth / 2f - 60f, 80f + FieldHeight - 150f, 120f, 40f),
            new TextStyle { Size = 30f, Colour = ScenePalette.Gold, Bold = true }, "+0");
        score.raycastTarget = false;
        // Stays hidden because it is only a pattern; ShowCatch clones it and activates the clone.
        score.gameObject.SetActive(false);

        var intro = SceneKit.Box(panel, "Intro", fieldFrame).gameObject;
        // The UI controller fades the intro through this group and hides it when the fade
        // completes; without the group both steps are skipped and the intro stays over the field.
        intro.AddComponent<CanvasGroup>();
        SceneKit.Shape(intro, "Shade", Frame.Sized(FieldWidth, FieldHeight), ScenePalette.Plate);
        kit.Label(intro, "Ready", new Frame(0f, FieldHeight / 2f - 40f, FieldWidth, 80f), Title with { Size = 44f }, "Get ready!");

        var reward = SceneKit.Fill(root, "Reward Screen").gameObject;
        SceneKit.Shape(reward, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var card = SceneKit.Panel(reward, "Panel", new Frame(50f, 290f, 440f, 380f), ScenePalette.Panel, 28f);
        kit.Label(card, "Title", new Frame(0f, 30f, 440f, 44f), Title, "You caught");
        var total = kit.Label(card, "Total", new Frame(0f, 90f, 440f, 80f), Total, "0");
        kit.Label(card, "Unit", new Frame(0f, 170f, 440f, 30f), Note, "tokens");
        // Both buttons get their handlers in the UI controller's Init, and this one is kept
        // disabled at the end until a rewarded ad is ready.
        var triple = kit.Button(card, "Triple", new Frame(40f, 220f, 360f, 60f), ButtonStyle.Primary with { TextSize = 22f }, "Watch a video: triple it!");
        var collect = kit.Button(card, "Collect", new Frame(110f, 296f, 220f, 56f), ButtonStyle.Secondary, "Collect");

        root.AddComponent<CatchMinigameUIController>(c =>
        {
            c._miniGameName = CatchMinigameUIController.Name;
            c._renderer = field;
            c._rewardScreen = reward;
            c._tripleButton = triple;
            c._collectButton = collect;
            c._rewardScreenTotalText = total;
            c._intro = intro;
            c._scoreObjectInstance = score;
            c._textsToChange = [title.GetComponent<TextChanger>()!];
        });
        return root;
    }
}
