/*
 * Routes clicks on the text's links, from Awake until destruction, through Open to one of two
 * callbacks.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The legal line's two links: "id_1" opens the terms page and "id_2" the privacy policy page.</summary>
[RequireComponent(typeof(Text))]
public sealed class MyTextMeshLinkHandler : Component
{
    public Action? openTerms;

    public Action? openPrivacy;

    protected override void Awake()
    {
        // Added only when absent, so an object already carrying the component does not get a
        // second.
        if (GetComponent<TextLinkClicks>() is null)
            gameObject.AddComponent<TextLinkClicks>();
        GetComponent<Text>()!.linkClicked.AddListener(Open);
    }

    protected override void OnDestroy() => GetComponent<Text>()?.linkClicked.RemoveListener(Open);

    public void Open(string id)
    {
        // An unknown id, or a callback left null, does nothing.
        switch (id)
        {
            case "id_1":
                openTerms?.Invoke();
                break;
            case "id_2":
                openPrivacy?.Invoke();
                break;
        }
    }
}
