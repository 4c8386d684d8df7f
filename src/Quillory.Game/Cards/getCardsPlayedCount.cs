/*
 * Keeps the latest per-design play counts from the cloud. Start hooks Fetch to the end of the user
 * checks and to each finished card; Fetch calls the cloud function through AWS, and
 * OnCardCountsReceived stores the answer and sets IsDone. Awake lets only one live instance do
 * this work.
 */
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// How often the player has completed each card design, fetched once the player is known and again after
/// every finished card; the rating prompt reads the total.
/// </summary>
public sealed class getCardsPlayedCount : Component
{
    public const string DefaultCardCountsFunctionName = "Quillory-live-getCardCounts";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>The first answer has arrived, with or without error.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<getCardsPlayedCount?> InstanceSlot = new();
    public static getCardsPlayedCount? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public CardCountCollection cards = new();

    public string cardCountsFunctionName = DefaultCardCountsFunctionName;

    /// <summary>
    /// Null until Start has subscribed, so OnDestroy can tell whether there is anything to remove.
    /// </summary>
    private Action? _fetch;

    protected override void Awake()
    {
        // A destroyed predecessor does not count, so a new component can take its place.
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // A duplicate rejected in Awake must not subscribe, or each finished card would fetch
        // twice.
        if (!ReferenceEquals(instance, this))
            return;
        _fetch = Fetch;
        StartupNotifications.OnUserInitChecksComplete.Add(_fetch);
        Event<CardCompleteEvent>.RegisterListener(OnCardComplete);
    }

    protected override void OnDestroy()
    {
        // A duplicate leaving must not reset the state of the live instance.
        if (!ReferenceEquals(instance, this))
            return;
        if (_fetch is not null)
            StartupNotifications.OnUserInitChecksComplete.Remove(_fetch);
        Event<CardCompleteEvent>.UnregisterListener(OnCardComplete);
        instance = null;
        IsDone = false;
    }

    /// <summary>Asks for the per-design play counts.</summary>
    public void Fetch()
    {
        // Without a client nothing is sent and IsDone keeps its value.
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("Getting card counts: no cloud client", this);
            return;
        }
        DebugDev.Log("Getting card counts");
        var request = new CardsStateRequest { FBid = aws._fbManager?.FBid ?? "", newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<CardCountCollection>(cardCountsFunctionName, request, OnCardCountsReceived);
    }

    /// <summary>Completed plays over every design.</summary>
    public int getTotalCardsPlayed() => cards.counts?.Sum() ?? 0;

    internal void OnCardCountsReceived(string? error, CardCountCollection answer)
    {
        // An answer can arrive after destruction; handling it would set IsDone again after
        // OnDestroy reset it.
        if (isDestroyed)
            return;
        // An error comes with a new, empty collection, so the counts fetched earlier stay in
        // place.
        if (string.IsNullOrEmpty(error))
        {
            cards = answer;
            DebugDev.Log("Cards counts Grabed");
        }
        else
        {
            DebugDev.Log("Cards counts Grabbed.");
        }
        IsDone = true;
    }

    private void OnCardComplete(CardCompleteEvent info) => Fetch();
}
