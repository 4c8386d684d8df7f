/// <summary>The main menu's page slider as the main state machine drives it: a swipe asks it for a page.</summary>
public interface IPageSlider
{
    /// <summary>Goes to the page with this index; the slider may open a popup instead.</summary>
    void TapButton(int page);
}
