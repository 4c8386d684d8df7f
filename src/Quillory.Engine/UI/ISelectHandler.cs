namespace Quillory.Engine.UI;

/// <summary>The object became the selected one (text fields take typed text while selected).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}
