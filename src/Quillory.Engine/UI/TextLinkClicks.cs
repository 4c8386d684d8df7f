namespace Quillory.Engine.UI;

/// <summary>Makes the links of the Text on this object clickable: a click that starts and ends on the same link raises the text's linkClicked with its id.</summary>
[RequireComponent(typeof(Text))]
public sealed class TextLinkClicks : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Text>() is not { } label)
            return;
        var link = label.FindLinkAt(eventData.position);
        if (link is not null && link == label.FindLinkAt(eventData.pressPosition))
            label.linkClicked.Invoke(link);
    }
}
