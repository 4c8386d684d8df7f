/*
 * Builds a hidden rating prompt under the given parent and returns its State, through which the
 * caller opens it. The caller supplies the note and the action behind "Rate", so the prompt knows
 * nothing of stores or servers. Both buttons end by leaving the state.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>A popup asking for a rating: "Rate" opens the store page, "Later" closes it.</summary>
public static class RatePopup
{
    public static State Build(GameObject popups, SceneKit kit, string name, string note, Action rate)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(rate);
        // Shared by the panel and its contents: each button is (440 - 100) / 2 = 170 wide, at 40
        // to 210 and 230 to 400, which leaves margins of 40 and a gap of 20.
        const float width = 440f;
        var root = SceneKit.Fill(popups, name).gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 300f, width, 360f), ScenePalette.Panel, 28f);
        SceneKit.Picture(panel, "Icon", new Frame(width / 2f - 36f, 24f, 72f, 72f), "star");
        kit.Label(panel, "Title", new Frame(0f, 104f, width, 44f), new TextStyle { Size = 30f, Colour = ScenePalette.Gold, Bold = true }, "Enjoying Quillory?");
        kit.Label(panel, "Note", new Frame(40f, 152f, width - 80f, 70f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted }, note);
        var rateButton = kit.Button(panel, "Rate", new Frame(40f, 244f, (width - 100f) / 2f, 60f), ButtonStyle.Primary with { TextSize = 22f }, "Rate us");
        var later = kit.Button(panel, "Later", new Frame(60f + (width - 100f) / 2f, 244f, (width - 100f) / 2f, 60f), ButtonStyle.Secondary with { TextSize = 22f }, "Later");
        // The state's name equals the object's name, so both change together with the name
        // argument.
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = name);
        var state = root.AddComponent<State>();
        // The action runs before the exit, while the popup is still up; if it throws, Exit is not
        // reached.
        rateButton.onClick.AddListener(() =>
        {
            rate();
            state.Exit();
        });
        later.onClick.AddListener(state.Exit);
        return state;
    }
}
