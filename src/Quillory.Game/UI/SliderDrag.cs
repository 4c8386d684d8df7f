using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// The main menu's page slider: page buttons and swipes ask it for a page. The two pages that need the server
/// (1 and 3) show the maintenance popup instead while maintenance is on, and the invite page (4) asks a guest
/// to log in first. It keeps the position bar, the arrows and the page icon in step with the page shown.
/// </summary>
public sealed class SliderDrag : Component, IPageSlider
{
    public const int MiddlePage = 2;
    public const float SlideSeconds = 0.6f;

    public GameObject? leftArrow;

    public GameObject? rightArrow;

    public List<SliderPage> sliderPages = [];

    public Image? pageIcon;

    /// <summary>Its value is the page position, 0 to the last page.</summary>
    public Slider? slider;

    public AnimationCurve? slideCurve;

    public AudioClip? _changeTabSound;

    public State? FBLoginPopup;

    private Tween? _slide;

    protected override void Awake()
    {
        if (slider is not null)
            slider.value = MiddlePage;
    }

    public void TapButton(int page)
    {
        if (UiStateMachine.switchingPages)
            return;
        if (page is 1 or 3 && MaintenanceController.Instance is { showMaintenancePopup: true } maintenance)
        {
            maintenance.ShowMaintenancePopup();
            return;
        }
        if (page == 4 && FacebookManager.usedGuestLogin)
        {
            if (FBLoginPopup is null)
                DebugDev.LogError("No login popup is set", this);
            else
                FBLoginPopup.ChangeToThisState();
            return;
        }
        if (page < 0 || page >= sliderPages.Count)
            return;
        sliderPages[page].page?.ChangeToThisState();
        UpdateSlider(page);
    }

    private void UpdateSlider(int page)
    {
        // Without a sound of its own, the page change pops like the card buttons.
        if (SoundsController.instance is { } sounds)
            sounds.PlaySound(_changeTabSound ?? sounds.effects.GetValueOrDefault(GameSound.Pop), 1f, 1f);
        if (slider is not { gameObject.activeInHierarchy: true } bar)
            return;
        if (_slide is { IsActive: true } running)
            running.Kill();
        var slide = this.DOValue(bar.value, page, SlideSeconds, v => bar.value = v);
        if (slideCurve is not null)
            slide.SetEase(slideCurve);
        _slide = slide;
        leftArrow?.SetActive(page != 0);
        rightArrow?.SetActive(page != sliderPages.Count - 1);
        if (pageIcon is not null && sliderPages[page].icon is { } icon)
            pageIcon.sprite = icon;
    }
}

/// <summary>One page of the slider: the page's screen state and the icon shown while it is up.</summary>
public sealed record SliderPage(State? page, Sprite? icon = null);
