using Orlix;
using Quillory.Engine.UI;

/// <summary>The event's introduction, a few texts stepped through once per mode, then the page it leads to.</summary>
public sealed class EasterOnBoarding : EasterPage
{
    public List<string> _onBoardingText = [];

    public List<string> _endModeText = [];

    public Text? _onBoardingDisplayText;

    public int _step;

    public override void Init(EasterEventManager manager)
    {
        base.Init(manager);
        _step = 0;
        SetText();
    }

    /// <summary>The next text, or past the last one the page the introduction leads to.</summary>
    public void Progress()
    {
        _step++;
        SetText();
    }

    private void SetText()
    {
        if (_easterEventManager is not { } manager)
            return;
        var texts = manager.isInEndMode ? _endModeText : _onBoardingText;
        if (_step < texts.Count)
        {
            if (_onBoardingDisplayText is not null)
                _onBoardingDisplayText.text = texts[_step];
            return;
        }
        if (manager.isInEndMode)
        {
            PlayerPrefs.SetInt(manager._seenEndgameOnboardingPrefKey, 1);
            manager.ChangeEasterPage(EasterEventManager.EasterStates.Shop);
        }
        else
        {
            PlayerPrefs.SetInt(manager._seenOnboardingPlayerPrefKey, 1);
            manager.ChangeEasterPage(EasterEventManager.EasterStates.ScratchPage);
        }
    }
}
