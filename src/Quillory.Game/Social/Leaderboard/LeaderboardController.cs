using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The leaderboard page: each time it opens it asks for the top players and lists them with consecutive ranks
/// (skipping "undefined" entries), the player's own line on top, and a block asking guests to log in.
/// </summary>
public sealed class LeaderboardController : Component
{
    public const string FunctionName = "Framework-GetLeaderboard";

    /// <summary>The list's scroll view; its viewport decides which pictures are in view.</summary>
    public ScrollRect? scroll;

    public GameObject? holder;

    public LeaderboardUsersUI? leaderBoardEntryPrefab;

    /// <summary>The lines made so far, reused by later answers.</summary>
    public List<LeaderboardUsersUI> UIUsers = [];

    public Text? userName;

    public Text? userRank;

    public Text? userCoins;

    public WebPicture? userImage;

    public GameObject? guestBlock;

    public ListOfUsers listOfUsers = new();

    /// <summary>Laid out below one another from the top of the holder.</summary>
    public float lineHeight = 84f;

    protected override void OnEnable()
    {
        var guest = AWS.Instance?._fbManager?.usedGuestLogin ?? FacebookManager.usedGuestLogin;
        guestBlock?.SetActive(guest);
        if (!guest)
        {
            if (userName is not null)
                userName.text = OwnName();
            if (userRank is not null)
                userRank.text = "NA";
        }
        if (AWS.Instance is not { } aws)
            return;
        var request = new GenericPayload { UID = aws._fbManager?.FBid ?? "", gameName = "quillory" };
        aws.CallLambdaFunctionWithTypedCallback<ListOfUsers>(FunctionName, request, OnUsers);
    }

    /// <summary>The list moved: lines that came into view fetch their pictures.</summary>
    public void Scrolling()
    {
        var view = scroll?.viewport?.worldRect ?? GetComponent<RectTransform>()?.worldRect;
        if (view is not { } rect)
            return;
        foreach (var line in UIUsers)
            line.CheckPhoto(rect);
    }

    /// <summary>"Ada L (YOU)": the first name, the surname's first letter.</summary>
    public static string OwnName()
    {
        var manager = FacebookManager.instance;
        var first = manager?._firstname.Value ?? "";
        var surname = manager?._surname.Value ?? "";
        var initial = surname.Length > 0 ? StringInfo.GetNextTextElement(surname) : "";
        return first + " " + initial + " (YOU)";
    }

    private void OnUsers(string? error, ListOfUsers answer)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("LB - Recived Users err -> " + error);
            return;
        }
        DebugDev.Log("LB - Recived Users succsess");
        ShowUsers(answer);
    }

    /// <summary>Keeps the answer and fills the page from it, reusing the lines made before.</summary>
    public void ShowUsers(ListOfUsers answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        listOfUsers = answer;
        var users = listOfUsers.users ?? [];
        var guest = AWS.Instance?._fbManager?.usedGuestLogin ?? FacebookManager.usedGuestLogin;
        if (!guest && listOfUsers.currentUser is { } me)
        {
            DebugDev.Log(string.Create(CultureInfo.InvariantCulture, $"LB - current user rank {me.rank} tokens {me.tokens}"));
            if (userRank is not null)
                userRank.text = me.tokens <= 0 ? "NA" : (me.rank + 1).ToString(CultureInfo.InvariantCulture);
            if (userCoins is not null)
                userCoins.text = me.tokens.ToString("N0", CultureInfo.CurrentCulture);
            if (FacebookManager.ProfilePicLoaded)
                userImage?.ShowSprite(userName?.text ?? "", FacebookManager.ProfileSprite);
            else
                userImage?.Show(FacebookManager.instance?._firstname.Value + " " + FacebookManager.instance?._surname.Value, "");
        }
        while (UIUsers.Count < users.Count && holder is not null && leaderBoardEntryPrefab is not null)
        {
            var line = Instantiate(leaderBoardEntryPrefab.gameObject, holder).GetComponent<LeaderboardUsersUI>()!;
            line.gameObject.name = "Entry " + UIUsers.Count.ToString(CultureInfo.InvariantCulture);
            UIUsers.Add(line);
        }
        var skipped = 0;
        var shown = 0;
        for (var i = 0; i < UIUsers.Count; i++)
        {
            var line = UIUsers[i];
            // Lines beyond a shorter answer hold the players of an earlier one: they go.
            if (i >= users.Count || users[i] is not { } entry || entry.name == LeaderBoardUser.Undefined)
            {
                line.gameObject.SetActive(false);
                if (i < users.Count)
                    skipped++;
                continue;
            }
            line.gameObject.SetActive(true);
            line.GetComponent<RectTransform>()?.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(LineWidth(), lineHeight - 8f),
                new System.Numerics.Vector2(0f, shown * lineHeight + lineHeight / 2f));
            line.SetUser(entry, i - skipped + 1);
            shown++;
        }
        if (holder?.GetComponent<RectTransform>() is { } content)
            content.sizeDelta = content.sizeDelta with { Y = shown * lineHeight };
        Scrolling();
    }

    private float LineWidth() => leaderBoardEntryPrefab?.GetComponent<RectTransform>()?.sizeDelta.X ?? 400f;
}
