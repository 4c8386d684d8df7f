using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// When a link (other games, terms, social pages) cannot be opened because no browser could be started, the
/// player is told, sees the address, and finds it on the clipboard to paste wherever they like.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string ObjectName = "Link Notice";

    public const string Title = "No browser found";

    public GameObject? notice;

    public Text? address;

    private Action<string>? _failed;

    /// <summary>Builds the notice, hidden, over everything under <paramref name="root"/>.</summary>
    public static LinkNotice Build(GameObject root)
    {
        var node = SceneKit.Fill(root, ObjectName).gameObject;
        var notice = SceneKit.Fill(node, "Notice").gameObject;
        var parts = NoticeCard.Build(notice, new Vector2(460, 420), 0.7f, Title, "The address is copied to your clipboard:", ("OK Button", "OK"));
        var card = notice.Find("Card")!;
        var link = NoticeCard.Kit.Label(card, "Address", new Pin(Pin.TopCentre, new Vector2(400, 80), new Vector2(0, 240)),
            NoticeCard.Message with { Size = 20f, Colour = ScenePalette.Gold, AutoSize = new FontRange(12f, 20f) });
        notice.SetActive(false);
        parts.Button!.onClick.AddListener(() => notice.SetActive(false));
        return node.AddComponent<LinkNotice>(n =>
        {
            n.notice = notice;
            n.address = link;
        });
    }

    /// <summary>Shows the address and puts it on the clipboard.</summary>
    public void Show(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        DebugDev.Log("no browser for " + url + "; copied to the clipboard");
        World.Clipboard.SetText(url);
        if (address is not null)
            address.text = url;
        notice?.SetActive(true);
    }

    protected override void Awake()
    {
        _failed = Show;
        Application.urlOpenFailed += _failed;
    }

    protected override void OnDestroy()
    {
        if (_failed is not null)
            Application.urlOpenFailed -= _failed;
    }
}
