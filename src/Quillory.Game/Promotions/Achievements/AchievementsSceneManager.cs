/*
 * Turns a pressed task into its action and a claim sent through AWS. TryClaimAchievement picks the
 * action by the task object's name, ClaimAchievement sends the request, and OnClaimed handles the
 * answer. All three share currentAchievement, which is set before the request and emptied by the
 * answer, so a second claim cannot start in between. On success the wallet event fires first, then
 * MarkComplete updates the loaded achievements and raises AchievementsUpdated.
 */
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Runs the achievements page: a pressed task does its action and claims its achievement, one claim at a time;
/// a paid claim marks the achievement complete and announces it.
/// </summary>
public sealed class AchievementsSceneManager : Component
{
    public const string CompletedChildName = "Completed";
    public const string DefaultLambdaName = "Quillory-debug-achievementCompleteClaim";
    public const string LiveLambdaName = "Quillory-live-achievementCompleteClaim";
    public const string ShareText = "Check out Quillory!";
    public const int InvitePage = 4;

    private static readonly WorldLocal<Notification> UpdatedSlot = new(static () => new Notification());
    /// <summary>Raised when an achievement becomes complete.</summary>
    public static Notification AchievementsUpdated => UpdatedSlot.Value;

    private static readonly WorldLocal<AchievementsSceneManager?> InstanceSlot = new();
    public static AchievementsSceneManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public string lambdaName = DefaultLambdaName;

    public State? _faq;

    public State? _terms;

    public IPageSlider? _sliderDrag;

    public ShareScript? share;

    /// <summary>The achievement whose claim is in flight; "" when none. It is the claim lock.</summary>
    public string currentAchievement = "";

    public GameObject? current;

    /// <summary>
    /// The manager enabled last becomes the current one.
    /// </summary>
    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        // Leaves the slot alone if another manager has taken it since.
        if (ReferenceEquals(instance, this))
            instance = null;
        AchievementsUpdated.Clear();
    }

    /// <summary>A task button was pressed with its task object.</summary>
    public void TryClaimAchievement(GameObject challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        // Checked before the switch, so a press during a claim does not open a link or page
        // either.
        if (currentAchievement.Length > 0)
        {
            DebugDev.Log("Achievements Manager - Current acheivement: " + currentAchievement);
            return;
        }
        // An active "Completed" child means the task is already done, so neither its action nor
        // its claim runs again.
        if (challenge.Find(CompletedChildName) is { activeSelf: true })
            return;
        current = challenge;
        var links = OpenStoreURL.instance;
        switch (challenge.name)
        {
            case "Instagram":
                ClaimAchievement("Follow On Instagram");
                links?.GoToInsta();
                break;
            case "Facebook":
                ClaimAchievement("Like On Facebook");
                links?.GoToFB();
                break;
            case "Twitter":
                ClaimAchievement("Follow on Twitter");
                links?.GoToTwitter();
                break;
            case "Share":
                share?.ShareWithTextOnly(ShareText);
                ClaimAchievement("Share");
                break;
            case "CheckTerms":
                _terms?.ChangeToThisState();
                ClaimAchievement("Check Terms");
                break;
            case "ReadFAQ":
                _faq?.ChangeToThisState();
                ClaimAchievement("Check Faq");
                break;
            case "InviteFriend":
                _sliderDrag?.TapButton(InvitePage);
                // An invite sends no claim, so no answer would come to clear this.
                current = null;
                break;
            default:
                // Other games have no case of their own and are recognised by title. A name that
                // matches none does nothing and releases the task.
                if (links is not null && links.otherGames.Any(g => g.Title == challenge.name))
                {
                    ClaimAchievement(challenge.name);
                    links.GoToOtherGame(challenge.name);
                }
                else
                {
                    current = null;
                }
                break;
        }
    }

    /// <summary>Claims by name; ignored while another claim is in flight.</summary>
    public void ClaimAchievement(string name)
    {
        // The lock is tested here too because claims can come in by name without passing through
        // TryClaimAchievement.
        if (currentAchievement.Length > 0 || AWS.Instance is not { } aws)
            return;
        // Taken before the call, because OnClaimed reads the name from this field and it must be
        // set whenever the answer arrives.
        currentAchievement = name;
        var claim = new AchievementClaim { FBid = aws._fbManager?.FBid ?? "", achievementName = name };
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(lambdaName, claim, OnClaimed);
    }

    /// <summary>Marks every achievement of that name complete and announces it.</summary>
    public static void MarkComplete(string name)
    {
        // A missing instance or list counts as empty. The loop does not stop at the first match,
        // so two entries of the same name raise the notification twice, each time after IsComplete
        // is set.
        foreach (var achievement in GetAchievements.instance?.achievements ?? [])
        {
            if (achievement.achievementsName != name)
                continue;
            achievement.IsComplete = true;
            AchievementsUpdated.Raise();
        }
    }

    private void OnClaimed(string? error, WalletAndTotalCardsPlayed answer)
    {
        if (string.IsNullOrEmpty(error))
        {
            DebugDev.Log("Achievement completed and claimed");
            new WalletAmountsChangedEvent(answer.coins, answer.money).FireEvent();
            // Has to come before the lock is emptied below, since the field holds the only record
            // of which achievement was claimed.
            MarkComplete(currentAchievement);
        }
        else
        {
            DebugDev.LogError(error);
        }
        // Released after an error as well; otherwise one failed request would block later claims.
        currentAchievement = "";
        current = null;
    }
}
