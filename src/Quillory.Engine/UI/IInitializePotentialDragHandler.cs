namespace Quillory.Engine.UI;

/// <summary>A press landed on this drag handler; a drag may follow once the pointer passes the threshold (scroll views stop gliding here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
