using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The bottom row of page buttons: a tap opens its page, and the button of the page showing is lit.</summary>
public sealed class PageButtons : Component
{
    public UiStateMachine? machine;

    /// <summary>When set, a tap asks the slider for the page (which may open a popup instead).</summary>
    public IPageSlider? slider;

    /// <summary>One button face per main page, in page order.</summary>
    public List<Image> faces = [];

    public Color lit = ScenePalette.Gold;

    public Color unlit = ScenePalette.Panel;

    protected override void Awake()
    {
        if (machine is null)
            return;
        machine.OnStateEntered.AddListener(Light);
        for (var i = 0; i < faces.Count && i < machine._slidingScreens.Count; i++)
        {
            var page = machine._slidingScreens[i];
            var index = i;
            Action open = () =>
            {
                if (slider is not null)
                    slider.TapButton(index);
                else
                    machine.ChangeState(page);
            };
            if (faces[i].GetComponent<BouncyBtn>() is { } springy)
                springy._onClick.AddListener(open);
            else
                faces[i].GetComponent<Button>()?.onClick.AddListener(open);
        }
    }

    private void Light(GameObject entered)
    {
        if (machine is null)
            return;
        var index = machine._slidingScreens.IndexOf(entered);
        if (index < 0)
            return;
        for (var i = 0; i < faces.Count; i++)
        {
            faces[i].color = i == index ? lit : unlit;
            if (faces[i].GetComponentInChildren<Text>() is { } label)
                label.color = i == index ? ScenePalette.Night : ScenePalette.Muted;
        }
    }
}
