using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>The continue offer: watch a rewarded ad to go on to the scratch screen, or leave it.</summary>
public static class ContinuePopup
{
    public const string ObjectName = "ContinuePopup";

    /// <summary>
    /// Adds the popup as a state of the popup machine on <paramref name="popups"/> (inactive until the machine
    /// changes to it). Its watch button runs <see cref="AdShow.Continue"/> and is dimmed while no rewarded ad
    /// is ready; set the result as <see cref="AdShow.continuePopup"/>.
    /// </summary>
    public static State Build(GameObject popups, IFont? regular = null, IFont? bold = null)
    {
        ArgumentNullException.ThrowIfNull(popups);
        var kit = new SceneKit(regular, bold);
        var root = SceneKit.Fill(popups, ObjectName).gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 300f, 440f, 360f), ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", new Frame(0f, 32f, 440f, 44f), new TextStyle { Size = 32f, Bold = true }, "Keep scratching?");
        kit.Label(panel, "Note", new Frame(40f, 92f, 360f, 80f), new TextStyle { Size = 22f, Colour = ScenePalette.Muted }, "Watch a short video and go straight on to your card.");
        var watch = kit.Button(panel, "Watch", new Frame(60f, 194f, 320f, 64f), ButtonStyle.Primary with { TextSize = 24f }, "Watch video");
        var later = kit.Button(panel, "Later", new Frame(60f, 274f, 320f, 54f), ButtonStyle.Secondary, "Not now");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Continue Popup");
        var state = root.AddComponent<State>();
        watch.onClick.AddListener(() => AdShow.instance?.Continue());
        later.onClick.AddListener(state.Exit);
        var video = watch.gameObject.AddComponent<CanvasGroup>();
        root.AddComponent<AdstatusMonitor>(m => m._showVideo = video);
        return state;
    }
}
