using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One link of a text: the id written in the text's link tag and the address it opens.</summary>
public sealed record TextLink(string Id, string Link);

/// <summary>Opens the address of a tapped link of the text on the same object: the first entry with the link's id.</summary>
[RequireComponent(typeof(Text))]
public class TextLinkHandler : Component
{
    public List<TextLink> _textLinks = [];

    /// <summary>Entries with no address are passed over (another entry of that id may have one).</summary>
    protected virtual bool SkipsEmptyLinks => false;

    protected override void Awake()
    {
        if (GetComponent<TextLinkClicks>() is null)
            gameObject.AddComponent<TextLinkClicks>();
        GetComponent<Text>()!.linkClicked.AddListener(Open);
    }

    protected override void OnDestroy() => GetComponent<Text>()?.linkClicked.RemoveListener(Open);

    public void Open(string id)
    {
        var entry = _textLinks.FirstOrDefault(l => l.Id == id && !(SkipsEmptyLinks && string.IsNullOrEmpty(l.Link)));
        if (entry is null)
            return;
        // An entry without an address has nothing to open (the plain handler stops at it).
        if (string.IsNullOrEmpty(entry.Link))
            DebugDev.Log("Text link " + id + " has no address");
        else
            Application.OpenURL(entry.Link);
    }
}
