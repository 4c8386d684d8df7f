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
        SceneKit.Shape(root, "Dim", 0f, 0f, 540f, 960f, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", 50f, 300f, 440f, 360f, ScenePalette.Panel, 28f);
        kit.Label(panel, "Title", "Keep scratching?", 0f, 32f, 440f, 44f, 32f, ScenePalette.Ink, isBold: true);
        var note = kit.Label(panel, "Note", "Watch a short video and go straight on to your card.", 40f, 92f, 360f, 80f, 22f, ScenePalette.Muted);
        note.wordWrap = true;
        var watch = kit.Button(panel, "Watch", "Watch video", 60f, 194f, 320f, 64f, ScenePalette.Gold, ScenePalette.Night, 24f);
        var later = kit.Button(panel, "Later", "Not now", 60f, 274f, 320f, 54f, ScenePalette.PanelEdge, ScenePalette.Ink, 20f);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Continue Popup");
        var state = root.AddComponent<State>();
        watch.onClick.AddListener(() => AdShow.instance?.Continue());
        later.onClick.AddListener(state.Exit);
        var video = watch.gameObject.AddComponent<CanvasGroup>();
        root.AddComponent<AdstatusMonitor>(m => m._showVideo = video);
        return state;
    }
}
