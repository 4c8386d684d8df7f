namespace Quillory.Engine.UI;

/// <summary>
/// Marks a subtree whose picture changes from frame to frame: without its draw calls changing (a texture written
/// every frame), or with them (a looping pulse) so often that caching it would redraw the layer in most frames.
/// An enclosing <see cref="RenderCache"/> caches only what is drawn before it and draws it, and all that
/// follows it in the cached subtree, straight over its layer.
/// </summary>
public sealed class DrawLive : Component;
