namespace Quillory.Engine.UI;

/// <summary>
/// Runs the layout of every active canvas once a frame (after Update and coroutines, before LateUpdate),
/// top-down: a fitter sizes its object, then its group places the children, then each child in turn.
/// The walk is made for widths first and again for heights, so wrapped texts know their width
/// before anything asks for their height.
/// </summary>
internal sealed class LayoutSystem(Hosting.EngineWorld world) : Hosting.IFrameSystem
{
    private readonly List<Canvas> _canvases = [];

    public void Tick(FrameClock clock)
    {
        CanvasOrder.Collect(world, _canvases);
        foreach (var canvas in _canvases)
            LayoutRebuilder.Rebuild(canvas.gameObject);
        _canvases.Clear();
    }
}
