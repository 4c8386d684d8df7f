using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Raises <see cref="Clicked"/> when the button on its object is pressed.</summary>
public class OnBoardingButton : Component
{
    public readonly Notification Clicked = new();

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Clicked.Raise);
}
