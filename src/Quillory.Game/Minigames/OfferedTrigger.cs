namespace Orlix.Minigames;

/// <summary>A trigger button that asks to be shown as soon as it is set up, and again each time a minigame ends.</summary>
public sealed class OfferedTrigger : MiniGameTrigger
{
    public override void Init(MiniGameController assignedMiniGameController, Trigger triggerSettings)
    {
        base.Init(assignedMiniGameController, triggerSettings);
        _triggerButton?.gameObject.SetActive(false);
        MiniGameController.MiniGameComplete.Remove(CallGetFunction);
        MiniGameController.MiniGameComplete.Add(CallGetFunction);
        // Settings come while the game loads; the offer is asked for once it is ready.
        if (LoadingSequence.instance is { } loading && !loading.IsGameLoaded())
            LoadingSequence.OnGameReady.Add(AskWhenReady);
        else
            CallGetFunction();
    }

    private void AskWhenReady()
    {
        LoadingSequence.OnGameReady.Remove(AskWhenReady);
        StartCoroutine(AskAfterAMoment());
    }

    private System.Collections.IEnumerator AskAfterAMoment()
    {
        yield return new Quillory.Engine.WaitForSecondsRealtime(1f);
        CallGetFunction();
    }

    public override void LaunchMiniGame()
    {
        // One play per offer: the button goes until the server offers the game again.
        _triggerButton?.gameObject.SetActive(false);
        base.LaunchMiniGame();
    }

    protected override void OnDestroy()
    {
        MiniGameController.MiniGameComplete.Remove(CallGetFunction);
        LoadingSequence.OnGameReady.Remove(AskWhenReady);
    }
}
