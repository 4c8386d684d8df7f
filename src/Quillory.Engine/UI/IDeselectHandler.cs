/*
 * Tells a component it lost the selection; InputField raises onEndEdit from it.
 */
namespace Quillory.Engine.UI;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
