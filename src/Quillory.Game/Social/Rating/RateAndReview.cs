using System.Collections;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Asks for a rating once per installation, when the player completes the 350th card (counted from the
/// server's total plus this start's completions), never on a super card.
/// </summary>
public sealed class RateAndReview : Component
{
    public const string RatedKey = "Rated";
    public const int CardsBeforeAsking = 350;
    public const float CountDelaySeconds = 0.3f;
    public const float ShowDelaySeconds = 0.5f;
    public const float RetrySeconds = 0.3f;

    private static readonly WorldLocal<RateAndReview?> InstanceSlot = new();
    public static RateAndReview? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public StateMachine? _stateMachinePopups;

    public State? _rateAndReviewPopup;

    /// <summary>The card list: the prompt may show over it even while a popup is open.</summary>
    public GameObject? _CardPickingScene;

    public IntVar _cardsPlayed = new("CardsPlayed");

    public bool alreadyRated;

    public string url = "";

    public string GetCardsPlayedFunctionName = "Quillory-live-getCardsPlayed";

    /// <summary>The login whose completion fetches the count; the cloud client's when not set.</summary>
    public IFacebookAccount? account;

    private Notification? _joined;

    // Registered while enabled only: a listener added on every activation and removed only at the end
    // would count each card once per activation.
    protected override void OnEnable()
    {
        instance = this;
        alreadyRated = false;
        CardCompleteEvent.RegisterListener(OnCardComplete);
        account ??= AWS.Instance?._fbManager ?? FacebookManager.Account;
        _joined = account.OnInitComplete;
        _joined.Remove(FetchCardsPlayed);
        _joined.Add(FetchCardsPlayed);
        if (PlayerPrefs.GetInt(RatedKey, 0) == 1)
            alreadyRated = true;
    }

    protected override void OnDisable()
    {
        CardCompleteEvent.UnregisterListener(OnCardComplete);
        _joined?.Remove(FetchCardsPlayed);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void FetchCardsPlayed()
    {
        if (AWS.Instance is not { } aws)
            return;
        var request = new CardsStateRequest { FBid = account?.FBid ?? "", newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<TotalCardsPlayed>(GetCardsPlayedFunctionName, request, (error, answer) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.Log("Cards played claim returned with error: " + error);
                return;
            }
            _cardsPlayed.Value = answer.cardsPlayed;
        });
    }

    public void GoToAppPage()
    {
        if (url.Length > 0)
            Application.OpenURL(url);
    }

    private void OnCardComplete(CardCompleteEvent info)
    {
        if (isActiveAndEnabled)
            StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        yield return new WaitForSeconds(CountDelaySeconds);
        _cardsPlayed.Value += 1;
        if (_cardsPlayed.Value >= CardsBeforeAsking && !alreadyRated && !ScratchManager.supercard)
            StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        while (true)
        {
            if (_stateMachinePopups?.currentState is null || _CardPickingScene is { activeInHierarchy: true })
            {
                yield return new WaitForSeconds(ShowDelaySeconds);
                if (_rateAndReviewPopup is not null)
                    _stateMachinePopups?.ChangeState(_rateAndReviewPopup.gameObject);
                alreadyRated = true;
                PlayerPrefs.SetInt(RatedKey, 1);
                yield break;
            }
            yield return new WaitForSeconds(RetrySeconds);
        }
    }
}
