using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Controls that leave the screen showing (the page buttons, the settings button) work only outside a card play:
/// once a card is opened, the scratch screen's own back button, before the first scratch, is its one way out.
/// </summary>
public sealed class NavigationOutsidePlay : Component
{
    public UiStateMachine? machine;

    public List<Selectable> controls = [];

    protected override void Awake() => machine?.OnStateEntered.AddListener(Follow);

    protected override void OnDestroy() => machine?.OnStateEntered.RemoveListener(Follow);

    private void Follow(GameObject entered)
    {
        var outsidePlay = !ReferenceEquals(entered, machine?.circleGameplayScreen);
        foreach (var control in controls)
            control.interactable = outsidePlay;
    }
}
