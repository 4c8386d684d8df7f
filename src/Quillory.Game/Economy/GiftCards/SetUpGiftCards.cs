using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Fetches the gift-card list when the player is known to the backend and keeps it for the gift-card page;
/// <see cref="IsDone"/> tells the loading sequence the answer (or an error) has arrived.
/// </summary>
public sealed class SetUpGiftCards : Component
{
    public const string DefaultGiftCardFunctionName = "Quillory-live-getGiftCards";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>The list's answer has arrived, with or without error; cleared when the instance is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<SetUpGiftCards?> InstanceSlot = new();
    public static SetUpGiftCards? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The list; empty until fetched.</summary>
    public List<GiftCard> cards = [];

    /// <summary>The cloud function that answers the list.</summary>
    public string giftCardFunctionName = DefaultGiftCardFunctionName;

    /// <summary>The list, or (logged) a new empty one while there is none.</summary>
    public List<GiftCard> GiftCardsList
    {
        get
        {
            if (cards.Count > 0)
                return cards;
            DebugDev.LogError("No wins created. Go to Win logic and parse a file.");
            return [];
        }
    }

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
            StartupNotifications.OnUserInitChecksComplete.Add(GetGiftCards);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(GetGiftCards);
        instance = null;
        IsDone = false;
    }

    /// <summary>Fetches the list; the function takes no payload.</summary>
    public void GetGiftCards()
    {
        DebugDev.Log("GiftCards_Setting Cards Up");
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("GiftCards_No cloud client", this);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<GiftCardsCollection>(giftCardFunctionName, null, OnGiftCardsReceived);
    }

    private void OnGiftCardsReceived(string? error, GiftCardsCollection answer)
    {
        if (isDestroyed)
            return;
        DebugDev.Log("GiftCards_Getting Cards");
        if (string.IsNullOrEmpty(error))
        {
            cards = [.. (answer.GiftCards ?? []).Where(c => c is not null)];
            DebugDev.Log("GiftCards_Gift Cards Grabed");
        }
        else
        {
            DebugDev.Log("GiftCards_No Gift Cards Grabbed.");
        }
        foreach (var card in cards)
            DebugDev.Log("GiftCards_Grabbed " + card.cardName);
        IsDone = true;
    }
}
