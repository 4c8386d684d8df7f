/*
 * Shows one achievement's reward, or its completed look, read by name from GetAchievements. When
 * enabled it draws at once if the list has arrived, or polls for it in a coroutine and draws then.
 * While subscribed it redraws on AchievementsSceneManager.AchievementsUpdated, until the
 * achievement is complete or the button is disabled.
 */
using System.Collections;
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One achievement's button on the achievements page: its reward until claimed, a tick after.</summary>
public sealed class QuestBtn : Component
{
    public const float PollSeconds = 0.5f;

    /// <summary>
    /// Compared exactly with achievementsName, so a difference in case or spelling finds no reward
    /// and leaves the button incomplete.
    /// </summary>
    public string AchievementName = "";

    public Text? achievementsText;

    public Text? tokenAmount;

    public Text? tokenAmountAchievementComplete;

    public Text? DescriptionText;

    public GameObject? CompleteBorder;

    public GameObject? DoneTick;

    public bool hasReward = true;

    /// <summary>
    /// Keeps SetUI in the shared notification at most once and lets Unsubscribe be called twice
    /// without effect.
    /// </summary>
    private bool _subscribed;

    protected override void OnEnable()
    {
        if (!GetAchievements.IsDone)
        {
            StartCoroutine(WaitForList());
            return;
        }
        Subscribe();
        SetUI();
    }

    protected override void OnDisable() => Unsubscribe();

    public void SetUI()
    {
        var list = GetAchievements.instance;
        var reward = list?.AchievementsList.FirstOrDefault(a => a.achievementsName == AchievementName)?.tokenReward ?? 0;
        // A missing achievement or a reward of 0 keeps the label's present text instead of showing
        // "+0".
        if (tokenAmount is not null && reward > 0)
            tokenAmount.text = "+" + reward.ToString("N0", CultureInfo.CurrentCulture);
        var complete = list?.IsAchievementComplete(AchievementName) ?? false;
        if (hasReward)
        {
            tokenAmount?.gameObject.SetActive(!complete);
            DescriptionText?.gameObject.SetActive(!complete);
            tokenAmountAchievementComplete?.gameObject.SetActive(complete);
        }
        CompleteBorder?.SetActive(complete);
        DoneTick?.SetActive(complete);
        if (!complete)
            return;
        if (GetComponent<Button>() is { } button)
            button.interactable = false;
        Unsubscribe();
    }

    private IEnumerator WaitForList()
    {
        while (!GetAchievements.IsDone)
            yield return new WaitForSeconds(PollSeconds);
        SetUI();
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        AchievementsSceneManager.AchievementsUpdated.Add(SetUI);
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        AchievementsSceneManager.AchievementsUpdated.Remove(SetUI);
        _subscribed = false;
    }
}
