using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// One on/off control of the settings screen: shows its setting each time it becomes active, and on a click
/// shows what the update gives (the mirrored settings give back their own state, unchanged).
/// </summary>
public sealed class SettingsToggle : Component
{
    public bool on;

    public SettingsManager.Setting AssignedSetting;

    public Image? ToggleImage;

    public GameObject? OnText;

    public GameObject? OffText;

    /// <summary>The face colours for on and off (the screen has no toggle pictures).</summary>
    public Color OnColour = ScenePalette.Gold;

    public Color OffColour = ScenePalette.PanelEdge;

    protected override void OnEnable() => Show(SettingsManager.QuerySetting(AssignedSetting));

    public void Click() => Show(SettingsManager.UpdateSetting(on, AssignedSetting));

    public void Show(bool state)
    {
        if (ToggleImage is not null)
            ToggleImage.color = state ? OnColour : OffColour;
        OnText?.SetActive(state);
        OffText?.SetActive(!state);
        on = state;
    }
}
