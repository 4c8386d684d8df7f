using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The winners gallery: asks for the recent winners when the login completes (so the request names the player
/// the login settled on) and builds the page once, at the first opening after the list arrived.
/// </summary>
public sealed class WinnersGalleryController : Component
{
    public const string FunctionName = "Framework-GetWinners";

    public GameObject? winnerHolder;

    public WinnersUI? winnerPrefab;

    public winnerList? listOfWinners;

    public bool pageCreatedThisSession;

    /// <summary>The login whose completion sends the request; the cloud client's when not set.</summary>
    public IFacebookAccount? account;

    public float lineHeight = 96f;

    private Notification? _joined;

    protected override void Awake()
    {
        pageCreatedThisSession = false;
        account ??= AWS.Instance?._fbManager ?? FacebookManager.Account;
        _joined = account.OnInitComplete;
        _joined.Add(RequestWinners);
    }

    protected override void OnDestroy() => _joined?.Remove(RequestWinners);

    /// <summary>Sends the request with the id the finished login gives.</summary>
    public void RequestWinners()
    {
        if (AWS.Instance is not { } aws)
            return;
        var request = new GenericPayload { UID = account?.FBid ?? "", gameName = "quillory" };
        aws.CallLambdaFunctionWithTypedCallback<winnerList>(FunctionName, request, OnWinners);
    }

    /// <summary>The page opened: builds it the first time there is a list to build it from.</summary>
    public void SetWinnersPage()
    {
        if (pageCreatedThisSession || listOfWinners is null || winnerHolder is null || winnerPrefab is null)
            return;
        var shown = 0;
        foreach (var entry in listOfWinners.users ?? [])
        {
            if (entry is null)
                continue;
            var line = Instantiate(winnerPrefab.gameObject, winnerHolder).GetComponent<WinnersUI>()!;
            line.gameObject.SetActive(true);
            if (!line.SetWinner(entry))
                continue;
            line.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0f), line.GetComponent<RectTransform>()!.sizeDelta,
                new Vector2(0f, shown * lineHeight + lineHeight / 2f));
            shown++;
        }
        if (winnerHolder.GetComponent<RectTransform>() is { } content)
            content.sizeDelta = content.sizeDelta with { Y = shown * lineHeight };
        pageCreatedThisSession = true;
    }

    private void OnWinners(string? error, winnerList answer)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("Winners Err ->" + error);
            return;
        }
        DebugDev.Log("Setting winners");
        listOfWinners = answer;
    }
}
