using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// The one owner of the day's card count both calendar promotions read: it counts each completed card once and
/// starts a new count when the server's date changes (the whole date, so the same day of another month is new).
/// </summary>
public sealed class CardsPlayedToday : Component
{
    public const string CountKey = "CardsPlayedToday";

    /// <summary>Day of the month of the last reset, as the game has always kept it.</summary>
    public const string DayKey = "DayLastSetCardsPlayedToday";

    /// <summary>The whole server date of the last reset, which decides.</summary>
    public const string DateKey = "DateLastSetCardsPlayedToday";

    private static readonly WorldLocal<CardsPlayedToday?> InstanceSlot = new();
    public static CardsPlayedToday? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public static int Count => PlayerPrefs.GetInt(CountKey, 0);

    /// <summary>Resets the count when <paramref name="serverDate"/> is another day than the last reset's.</summary>
    public static void NewServerDay(DateTime serverDate)
    {
        var date = serverDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetString(DateKey, "") == date)
            return;
        PlayerPrefs.SetInt(CountKey, 0);
        PlayerPrefs.SetInt(DayKey, serverDate.Day);
        PlayerPrefs.SetString(DateKey, date);
    }

    protected override void Awake()
    {
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        CardCompleteEvent.RegisterListener(OnCardComplete);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        CardCompleteEvent.UnregisterListener(OnCardComplete);
        Instance = null;
    }

    private static void OnCardComplete(CardCompleteEvent card) => PlayerPrefs.AddInt(CountKey, 1);
}
