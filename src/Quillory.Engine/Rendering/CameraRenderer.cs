namespace Quillory.Engine.Rendering;

/// <summary>The enabled cameras of a world; each draws into its target before the canvas is drawn.</summary>
internal sealed class CameraRenderer
{
    private readonly List<Camera2D> _cameras = [];

    public void Add(Camera2D camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    public void Remove(Camera2D camera) => _cameras.Remove(camera);

    /// <summary>Renders every camera, in the order they were enabled.</summary>
    public void RenderAll(IRenderer renderer)
    {
        for (var i = 0; i < _cameras.Count; i++)
            _cameras[i].Render(renderer);
    }
}
