using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// Walks the active canvases in draw order and draws their graphics parent first, children in
/// sibling order, so later siblings land on top. Rectangles are worked out top-down in one pass.
/// Graphics wholly outside the clip of an enclosing mask are skipped (their children are still visited).
/// A subtree under a <see cref="RenderCache"/> is recorded and drawn through the cache's layer.
/// </summary>
internal sealed class CanvasDrawer
{
    private static readonly Rect Unclipped = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    private readonly List<Canvas> _canvases = [];

    public void Draw(EngineWorld world, IRenderer renderer)
    {
        CanvasOrder.Collect(world, _canvases);
        foreach (var canvas in _canvases)
        {
            var gameObject = canvas.gameObject;
            DrawNode(gameObject, renderer, world.Graphics, 1f, gameObject.transform.ParentLayout(), Unclipped, caching: true);
        }
        _canvases.Clear();
    }

    private static void DrawNode(GameObject gameObject, IRenderer renderer, IGraphicsResources graphics, float alpha, in RectLayout parent, Rect clip, bool caching)
    {
        if (!gameObject.activeSelf)
            return;
        var layout = gameObject.transform.ResolveLayout(parent);
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true } group)
                alpha *= group.alpha;
        }
        if (alpha <= 0f)
            return;
        if (caching && gameObject.GetComponent<RenderCache>() is { isActiveAndEnabled: true } cache)
        {
            DrawContent(gameObject, cache.BeginRecording(renderer.SurfaceSize), graphics, alpha, layout, clip, caching: false);
            cache.Present(renderer, graphics, Intersect(clip, layout.WorldRect));
            return;
        }
        DrawContent(gameObject, renderer, graphics, alpha, layout, clip, caching);
    }

    /// <summary>The node's own graphics, then its children inside the node's mask if it has one.</summary>
    private static void DrawContent(GameObject gameObject, IRenderer renderer, IGraphicsResources graphics, float alpha, in RectLayout layout, Rect clip, bool caching)
    {
        var components = gameObject.components;
        var masked = false;
        var worldRect = layout.WorldRect;
        var visible = worldRect.Overlaps(clip);
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { isActiveAndEnabled: true } graphic when visible:
                    graphic.Draw(new DrawContext(renderer, graphics, layout.UnrotatedWorldRect, alpha, layout.Frame.Rotation));
                    break;
                case RectMask { isActiveAndEnabled: true }:
                    masked = true;
                    break;
            }
        }
        if (masked)
        {
            renderer.PushScissor(worldRect);
            clip = Intersect(clip, worldRect);
        }
        var children = gameObject.children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], renderer, graphics, alpha, layout, clip, caching);
        if (masked)
            renderer.PopScissor();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.position, b.position);
        var max = Vector2.Min(a.position + a.size, b.position + b.size);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }
}

/// <summary>The active root canvases of a world, lowest sortingOrder first, ties in scene then hierarchy order.</summary>
internal static class CanvasOrder
{
    public static void Collect(EngineWorld world, List<Canvas> into)
    {
        into.Clear();
        foreach (var scene in world.SceneManager.loadedScenes)
        {
            var roots = scene.roots;
            for (var i = 0; i < roots.Count; i++)
                Find(roots[i], into);
        }
        StableSortByOrder(into);
    }

    private static void Find(GameObject gameObject, List<Canvas> into)
    {
        if (!gameObject.activeSelf)
            return;
        if (gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } canvas)
        {
            into.Add(canvas);
            return;
        }
        var children = gameObject.children;
        for (var i = 0; i < children.Count; i++)
            Find(children[i], into);
    }

    private static void StableSortByOrder(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var current = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > current.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = current;
        }
    }
}
