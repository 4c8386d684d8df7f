/*
 * Decides when the rating prompt appears and reports a rating to the server. Awake plugs the
 * controller into the startup notification and two ScratchReceivers hooks: one arms the prompt,
 * the other tries to show it. Showing needs three flags to agree: armed and not yet seen, both
 * kept in PlayerPrefs, and not yet rated, held in memory and filled from the server's answer.
 */
using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// After a significant win, asks once per installation for a rating, unless the server says the player already
/// rated. Rating opens the store page once; the server then remembers it ("Quillory-HasRated" with rated).
/// </summary>
public sealed class RatingController : Component
{
    public const string RatedGameKey = "RatedGame";
    public const string SignificantPrizeKey = "JustWonSignificantPrize";

    private static readonly WorldLocal<RatingController?> InstanceSlot = new();
    public static RatingController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>
    /// False until the server answers, and left unchanged by a failed call, so a player whose check
    /// failed counts as not rated.
    /// </summary>
    public bool hasRecivedRatedRewards;

    public string ratingCheckFunction = "Quillory-HasRated";

    public State? ratingPopup;

    /// <summary>The store page of this game, from configuration.</summary>
    public string storeUrl = "";

    public static bool hasSeenRatingPopup
    {
        get => PlayerPrefs.GetInt(RatedGameKey, 0) == 1;
        set => PlayerPrefs.SetInt(RatedGameKey, value ? 1 : 0);
    }

    /// <summary>
    /// Kept in PlayerPrefs rather than a field, so an armed prompt does not depend on this
    /// component's lifetime. A missing key reads as false.
    /// </summary>
    public static bool showRatingPopup
    {
        get => PlayerPrefs.GetInt(SignificantPrizeKey, 0) == 1;
        set => PlayerPrefs.SetInt(SignificantPrizeKey, value ? 1 : 0);
    }

    protected override void Awake()
    {
        // The first live controller wins: a second one destroys its object and returns before
        // touching the hooks, while a destroyed instance may be replaced.
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        StartupNotifications.OnUserInitChecksComplete.Add(CheckIfRated);
        ScratchReceivers.ArmRatingPopup = ArmPopup;
        ScratchReceivers.ShouldShowRatingPopup = ShouldShowPopup;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also gets here; without this check it would unhook the controller
        // still in use.
        if (!ReferenceEquals(Instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(CheckIfRated);
        // Delegates compare by method and target, so a hook that someone else has since replaced
        // is left alone.
        if (ScratchReceivers.ArmRatingPopup == ArmPopup)
            ScratchReceivers.ArmRatingPopup = null;
        if (ScratchReceivers.ShouldShowRatingPopup == ShouldShowPopup)
            ScratchReceivers.ShouldShowRatingPopup = null;
        Instance = null;
    }

    public void CheckIfRated()
    {
        if (AWS.Instance is not { } aws)
            return;
        var id = aws._fbManager?.FBid ?? "";
        DebugDev.Log("Rating Controller - " + id);
        // Here rated stays false, which makes the call a question; Rating calls the same function
        // with true to have the rating remembered.
        aws.CallLambdaFunctionWithTypedCallback<JustRated>(ratingCheckFunction, new JustRated { FBid = id }, (error, answer) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("Rating Controller - " + error);
                return;
            }
            hasRecivedRatedRewards = answer.rated;
        });
    }

    public void ShouldShowPopup()
    {
        // When a condition fails the flags stay as they are. After the prompt has been seen, a
        // later win sets the armed flag again, but the seen flag still blocks it.
        if (showRatingPopup && !hasRecivedRatedRewards && !hasSeenRatingPopup)
        {
            ratingPopup?.ChangeToThisState();
            showRatingPopup = false;
            hasSeenRatingPopup = true;
        }
        DebugDev.Log(string.Format(CultureInfo.InvariantCulture, "Ratings controller: cards played {0}, hasRecivedRatedRewards {1}, hasSeenRatingPopup {2}",
            RateAndReview.instance?._cardsPlayed.Value ?? 0, hasRecivedRatedRewards, hasSeenRatingPopup));
    }

    /// <summary>Opens the store page; the first time, the server is told so it never asks this player again.</summary>
    public void Rating()
    {
        if (storeUrl.Length > 0)
            Application.OpenURL(storeUrl);
        // Comes after the store page is opened, so later calls still open the page but send
        // nothing more.
        if (hasRecivedRatedRewards)
            return;
        // Set before the request goes out, not when it is answered: a second call in the meantime
        // sends no duplicate, and ShouldShowPopup stops asking at once. An error is logged and
        // does not reset it.
        hasRecivedRatedRewards = true;
        if (AWS.Instance is not { } aws)
            return;
        aws.CallLambdaFunctionWithTypedCallback<JustRated>(ratingCheckFunction, new JustRated { FBid = aws._fbManager?.FBid ?? "", rated = true }, static (error, _) =>
        {
            if (!string.IsNullOrEmpty(error))
                DebugDev.LogError("Rating Controller - " + error);
        });
    }

    private static void ArmPopup() => showRatingPopup = true;
}
