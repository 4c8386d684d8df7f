/*
 * Receives a drag's start, once the pointer passes the drag threshold.
 */
namespace Quillory.Engine.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
