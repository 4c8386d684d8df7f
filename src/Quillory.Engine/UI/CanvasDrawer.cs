using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// Walks the active canvases in draw order and draws their graphics parent first, children in
/// sibling order, so later siblings land on top. Rectangles are worked out top-down in one pass.
/// Graphics wholly outside the clip of an enclosing mask are skipped (their children are still visited).
/// A subtree under a <see cref="RenderCache"/> is recorded and drawn through the cache's layer, up to its first
/// <see cref="DrawLive"/> node; from there on it is drawn directly.
/// </summary>
internal sealed class CanvasDrawer
{
    private static readonly Rect Unclipped = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    private readonly List<Canvas> _canvases = [];
    private readonly Target _target = new();

    public void Draw(EngineWorld world, IRenderer renderer)
    {
        CanvasOrder.Collect(world, _canvases);
        _target.Graphics = world.Graphics;
        foreach (var canvas in _canvases)
        {
            var gameObject = canvas.gameObject;
            _target.Renderer = renderer;
            DrawNode(gameObject, _target, 1f, gameObject.transform.ParentLayout(), Unclipped);
        }
        _canvases.Clear();
    }

    private static void DrawNode(GameObject gameObject, Target target, float alpha, in RectLayout parent, Rect clip)
    {
        if (!gameObject.activeSelf)
            return;
        var layout = gameObject.transform.ResolveLayout(parent);
        var components = gameObject.components;
        var live = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } group:
                    alpha *= group.alpha;
                    break;
                case DrawLive { enabled: true }:
                    live = true;
                    break;
            }
        }
        if (alpha <= 0f)
            return;
        if (live && target.Recording is not null)
            target.GoLive();
        if (target.Cache is null && gameObject.GetComponent<RenderCache>() is { isActiveAndEnabled: true } cache)
        {
            target.BeginCache(cache, Intersect(clip, layout.WorldRect));
            DrawContent(gameObject, target, alpha, layout, clip);
            target.EndCache();
            return;
        }
        DrawContent(gameObject, target, alpha, layout, clip);
    }

    /// <summary>The node's own graphics, then its children inside the node's mask if it has one.</summary>
    private static void DrawContent(GameObject gameObject, Target target, float alpha, in RectLayout layout, Rect clip)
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
                    graphic.Draw(new DrawContext(target.Renderer, target.Graphics, layout.UnrotatedWorldRect, alpha, layout.Frame.Rotation));
                    break;
                case RectMask { isActiveAndEnabled: true }:
                    masked = true;
                    break;
            }
        }
        if (masked)
        {
            target.PushMask(worldRect);
            clip = Intersect(clip, worldRect);
        }
        var children = gameObject.children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], target, alpha, layout, clip);
        if (masked)
            target.PopMask();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.position, b.position);
        var max = Vector2.Min(a.position + a.size, b.position + b.size);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    /// <summary>
    /// Where the walk draws now: the frame's renderer, or the recording of the cache being drawn until a live
    /// node hands the rest of that cache's subtree back to the frame's renderer.
    /// </summary>
    private sealed class Target
    {
        private readonly List<Rect> _masks = [];
        private IRenderer? _screen;
        private Rect _cacheClip;

        public IRenderer Renderer { get; set; } = null!;

        public IGraphicsResources Graphics { get; set; } = null!;

        /// <summary>The cache whose subtree is being drawn; caches inside it draw as plain content.</summary>
        public RenderCache? Cache { get; private set; }

        /// <summary>The cache still being recorded (no live node met yet).</summary>
        public RenderCache? Recording { get; private set; }

        public void BeginCache(RenderCache cache, Rect clip)
        {
            Cache = cache;
            Recording = cache;
            _screen = Renderer;
            _cacheClip = clip;
            Renderer = cache.BeginRecording(Renderer.SurfaceSize);
        }

        public void EndCache()
        {
            if (Recording is { } cache)
                cache.Present(_screen!, Graphics, _cacheClip);
            else
                _screen!.PopScissor();
            Renderer = _screen!;
            Cache = null;
            Recording = null;
            _screen = null;
            _masks.Clear();
        }

        /// <summary>Closes the recording's open masks, shows the cached part, and opens them again on the frame's renderer.</summary>
        public void GoLive()
        {
            for (var i = _masks.Count - 1; i >= 0; i--)
                Renderer.PopScissor();
            Recording!.Present(_screen!, Graphics, _cacheClip);
            Recording = null;
            Renderer = _screen!;
            Renderer.PushScissor(_cacheClip);
            foreach (var mask in _masks)
                Renderer.PushScissor(mask);
        }

        public void PushMask(Rect rect)
        {
            Renderer.PushScissor(rect);
            if (Cache is not null)
                _masks.Add(rect);
        }

        public void PopMask()
        {
            Renderer.PopScissor();
            if (Cache is not null)
                _masks.RemoveAt(_masks.Count - 1);
        }
    }
}

/// <summary>The active root canvases of a world, lowest sortingOrder first, ties in scene then hierarchy order.</summary>
internal static class CanvasOrder
{
    public static void Collect(EngineWorld world, List<Canvas> into)
    {
        into.Clear();
        // The active scene, then the persistent one, as loadedScenes has them, without an iterator each frame.
        FindIn(world.SceneManager.GetActiveScene(), into);
        FindIn(world.SceneManager.persistentScene, into);
        StableSortByOrder(into);
    }

    private static void FindIn(Scene scene, List<Canvas> into)
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
            Find(roots[i], into);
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
