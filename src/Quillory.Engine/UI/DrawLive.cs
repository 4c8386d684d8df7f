namespace Quillory.Engine.UI;

/// <summary>
/// Marks a subtree whose picture changes without its draw calls changing (a texture written every frame):
/// an enclosing <see cref="RenderCache"/> caches only what is drawn before it and draws it, and all that
/// follows it in the cached subtree, straight over its layer.
/// </summary>
public sealed class DrawLive : Component;
