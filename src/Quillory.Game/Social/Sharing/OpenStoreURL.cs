using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Opens the game's social pages and store pages outside the game, recording each opened link first. One
/// instance; a second one removes its own object.
/// </summary>
public sealed class OpenStoreURL : Component
{
    public const string LinkClickedEvent = "Link_Clicked";

    private static readonly WorldLocal<OpenStoreURL?> InstanceSlot = new();
    public static OpenStoreURL? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public string _facebookURL = "";

    public string _instagramURL = "";

    public string _twitterURL = "";

    public string _orlixStoreURL = "";

    /// <summary>Store pages of our other games, by title.</summary>
    public IReadOnlyList<StoreLink> otherGames = [];

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void GoToFB() => Open(_facebookURL);

    public void GoToInsta() => Open(_instagramURL);

    public void GoToTwitter() => Open(_twitterURL);

    public void GoToOrlixStorePage() => Open(_orlixStoreURL);

    public void GoToURL() => Open(ShareScript.url);

    public void GoToQuilloryPage() => Open(ShareScript.url);

    /// <summary>The store page of the other game with that title; false when there is none.</summary>
    public bool GoToOtherGame(string title)
    {
        if (otherGames.FirstOrDefault(g => g.Title == title) is not { } game)
            return false;
        Open(game.Url);
        return true;
    }

    public static void RecordLinkClickedEvent(string link) =>
        AWS.Instance?.RecordEvent(LinkClickedEvent, UiStateMachine.currentStateString, link, -1, -1);

    private void Open(string link)
    {
        RecordLinkClickedEvent(link);
        if (link.Length == 0)
        {
            DebugDev.LogError("No address configured for this link", this);
            return;
        }
        Application.OpenURL(link);
    }
}
