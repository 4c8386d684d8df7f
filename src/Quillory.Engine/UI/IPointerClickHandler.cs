namespace Quillory.Engine.UI;

/// <summary>Press and release both on this object (and no drag took the gesture away).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
