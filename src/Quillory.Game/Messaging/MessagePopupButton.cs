using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix.UI;

/// <summary>One button of a shown message: opens its link, if it has one, and then closes the popup.</summary>
public sealed class MessagePopupButton : Component
{
    public Text? _text;

    private readonly List<Action> _added = [];

    public void Set(MessageButton b, Action callback)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(callback);
        var button = GetComponent<Button>()!;
        foreach (var handler in _added)
            button.onClick.RemoveListener(handler);
        _added.Clear();
        if (!string.IsNullOrEmpty(b.link))
        {
            var link = b.link;
            Add(button, () => OpenLink(link));
        }
        if (_text is not null)
            _text.text = b.text;
        Add(button, callback);
    }

    /// <summary>Only https addresses are opened: a message is operator text the game passes to the browser.</summary>
    private void OpenLink(string link)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttps)
            Application.OpenURL(address.AbsoluteUri);
        else
            DebugDev.LogError("Message link refused, not an https address: " + link);
    }

    private void Add(Button button, Action handler)
    {
        button.onClick.AddListener(handler);
        _added.Add(handler);
    }
}
