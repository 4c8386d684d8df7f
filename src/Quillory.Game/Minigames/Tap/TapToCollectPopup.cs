/*
 * Builds the whole tap minigame popup in code and returns its root. Build makes a clipped play
 * area with one hidden balloon, a row of spawn boxes, an intro and a result card. References to
 * these parts go into CollectableObject for the balloon and, as the last step, into
 * CollectMinigamePopup on the root, so each part must exist before that step. No round logic runs
 * here; the popup component receives the parts it works with.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>Builds the tap game's popup template: an area with spawn points along its bottom, a floating object template, the intro and the result screen.</summary>
public static class TapToCollectPopup
{
    public const int SpawnPoints = 5;
    private const float AreaWidth = 480f;
    private const float AreaHeight = 620f;

    private static readonly TextStyle Title = new() { Size = 32f, Colour = ScenePalette.Gold, Bold = true };

    public static GameObject Build(GameObject templates, SceneKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var root = SceneKit.Fill(templates, "Tap Minigame").gameObject;
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(30f, 120f, AreaWidth, 720f), ScenePalette.Panel, 28f);
        var title = kit.Label(panel, "Title", new Frame(0f, 22f, AreaWidth, 44f), Title, "Pop the balloons!");
        // The popup's _textsToChange list, filled at the end of Build, fetches this component from
        // the title, so it has to be added first.
        title.gameObject.AddComponent<TextChanger>(t => t._textIdentifier = "Title");
        var area = SceneKit.Box(panel, "Area", new Frame(0f, 80f, AreaWidth, AreaHeight)).gameObject;
        // Clips children to the area, so a balloon waiting at a spawn box shows only where it
        // overlaps the area.
        area.AddComponent<RectMask>();

        var template = SceneKit.Box(area, "Balloon", new Frame(0f, 0f, 90f, 110f));
        var balloon = template.gameObject;
        var button = kit.Button(balloon, "Tap", new Frame(0f, 0f, 90f, 110f), ButtonStyle.Alert, "");
        // CollectableObject needs the button's own graphic as an Image; the cast throws if the kit
        // ever builds the button on another kind of graphic.
        var face = (Image)button.targetGraphic!;
        face.cornerRadius = 44f;
        // The shine lies over the button, so it must not take the touch meant for it. The reward
        // text is set the same way below.
        SceneKit.Shape(button.gameObject, "Shine", new Frame(20f, 16f, 20f, 30f), ScenePalette.Shine, 10f).raycastTarget = false;
        var reward = SceneKit.Box(balloon, "Reward", new Frame(-20f, 20f, 130f, 60f)).gameObject;
        var rewardText = kit.Label(reward, "Amount", new Frame(0f, 0f, 130f, 60f), Title with { Size = 34f }, "+0");
        rewardText.raycastTarget = false;
        var collectable = balloon.AddComponent<CollectableObject>(c =>
        {
            c._cTABtn = button;
            c._cTAImg = face;
            c._rewardObjects = reward;
            c._rewardText = rewardText;
        });
        // The balloon is only a template, so it stays hidden in the area.
        balloon.SetActive(false);

        var points = new List<RectTransform>();
        // With five points the gap is 480 / 5 = 96. Each 90-wide box is centred in its slot, so
        // the left edges are 3, 99, 195, 291 and 387, and the last box ends at 477, inside the
        // area. The top is at 600 of 620, which leaves 20 units of each box within the mask.
        var gap = AreaWidth / SpawnPoints;
        for (var i = 0; i < SpawnPoints; i++)
            points.Add(SceneKit.Box(area, "Spawn " + i, new Frame(gap * i + gap / 2f - 45f, AreaHeight - 20f, 90f, 110f)));

        var intro = SceneKit.Box(area, "Intro", Frame.Sized(AreaWidth, AreaHeight)).gameObject;
        intro.AddComponent<CanvasGroup>();
        kit.Label(intro, "Ready", new Frame(0f, AreaHeight / 2f - 40f, AreaWidth, 80f), Title with { Size = 44f }, "Tap them before they fly away!");

        // Added to the root after the panel, so it lies over the game.
        var result = SceneKit.Fill(root, "Result Screen").gameObject;
        SceneKit.Shape(result, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var card = SceneKit.Panel(result, "Panel", new Frame(50f, 290f, 440f, 380f), ScenePalette.Panel, 28f);
        kit.Label(card, "Title", new Frame(0f, 30f, 440f, 44f), Title, "You popped");
        var total = kit.Label(card, "Total", new Frame(0f, 90f, 440f, 80f), Title with { Size = 64f }, "0");
        kit.Label(card, "Unit", new Frame(0f, 170f, 440f, 30f), new TextStyle { Size = 22f, Colour = ScenePalette.Muted }, "tokens");
        var triple = kit.Button(card, "Triple", new Frame(40f, 220f, 360f, 60f), ButtonStyle.Primary with { TextSize = 22f }, "Watch a video: triple it!");
        var collect = kit.Button(card, "Collect", new Frame(110f, 296f, 220f, 56f), ButtonStyle.Secondary, "Collect");

        root.AddComponent<CollectMinigamePopup>(p =>
        {
            p._miniGameName = CollectMinigamePopup.Name;
            p._launchScreen = intro;
            p._collectableObject = collectable;
            p._spawnAreas = points;
            p._topArea = -120f;
            p._resultsScreen = result;
            p._resultScreenTotalText = total;
            p._resultsScreenTripleItButton = triple;
            p._resultsScreenCollectButton = collect;
            p._textsToChange = [title.GetComponent<TextChanger>()!];
        });
        return root;
    }
}
