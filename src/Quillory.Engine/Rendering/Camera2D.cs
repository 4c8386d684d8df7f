using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>
/// An orthographic camera that draws the sprite renderers under its culling root into a render target,
/// before the canvas is drawn, so a <see cref="UI.RawImage"/> can show the result the same frame. The
/// view is centred on the camera's transform and <see cref="orthographicSize"/> world units tall on each
/// side of the centre; world axes are the transform's (y down). A camera without a target draws nothing.
/// </summary>
public sealed class Camera2D : Component
{
    private readonly List<SpriteRenderer> _visible = [];
    private IRenderTarget? _ownedTarget;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>What the target is cleared to before drawing.</summary>
    public Color backgroundColor { get; set; } = Color.Clear;

    /// <summary>Where drawing goes; one made by <see cref="CreateTargetTexture"/> is owned and released by the camera.</summary>
    public IRenderTarget? targetTexture { get; set; }

    /// <summary>The object whose subtree is drawn; the camera's own root object when null.</summary>
    public GameObject? cullingRoot { get; set; }

    public int pixelWidth => targetTexture?.Texture.Width ?? 0;

    public int pixelHeight => targetTexture?.Texture.Height ?? 0;

    /// <summary>Width over height of the target; 1 without one.</summary>
    public float aspect => targetTexture is { } target && target.Texture.Height > 0
        ? (float)target.Texture.Width / target.Texture.Height
        : 1f;

    /// <summary>Makes a render target of the given size the camera's, releasing one it made before.</summary>
    public IRenderTarget CreateTargetTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var graphics = World.Graphics;
        ReleaseOwnedTarget(graphics);
        _ownedTarget = graphics.CreateRenderTarget(width, height);
        targetTexture = _ownedTarget;
        return _ownedTarget;
    }

    /// <summary>A viewport point ((0, 0) top-left, (1, 1) bottom-right of the view) in world units; z is kept.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents();
        var centre = transform.position;
        return new Vector3(
            centre.X + (viewport.X * 2f - 1f) * half.X,
            centre.Y + (viewport.Y * 2f - 1f) * half.Y,
            viewport.Z);
    }

    /// <summary>A world point as a viewport point; z is kept.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var half = HalfExtents();
        var centre = transform.position;
        return new Vector3(
            half.X > 0f ? ((world.X - centre.X) / half.X + 1f) / 2f : 0.5f,
            half.Y > 0f ? ((world.Y - centre.Y) / half.Y + 1f) / 2f : 0.5f,
            world.Z);
    }

    protected override void OnEnable() => World.Cameras.Add(this);

    protected override void OnDisable() => World.Cameras.Remove(this);

    protected override void OnDestroy() => ReleaseOwnedTarget(World.Graphics);

    protected override void OnCloned(CloneContext context)
    {
        if (ReferenceEquals(targetTexture, _ownedTarget))
            targetTexture = null;
        _ownedTarget = null;
        cullingRoot = context.Remap(cullingRoot);
    }

    /// <summary>Draws the visible sprites into the target, lowest sorting order first.</summary>
    internal void Render(IRenderer renderer)
    {
        if (targetTexture is not { } target || orthographicSize <= 0f)
            return;
        var root = cullingRoot ?? gameObject.root;
        CollectVisible(root);
        StableSortByOrder(_visible);
        var size = new Vector2(target.Texture.Width, target.Texture.Height);
        var pixelsPerUnit = size.Y / (2f * orthographicSize);
        var centre = transform.position;
        var origin = new Vector2(centre.X, centre.Y);
        renderer.BeginRenderTarget(target);
        try
        {
            renderer.Clear(backgroundColor);
            foreach (var sprite in _visible)
                Draw(renderer, sprite, origin, pixelsPerUnit, size / 2f);
        }
        finally
        {
            renderer.EndRenderTarget();
            _visible.Clear();
        }
    }

    private static void Draw(IRenderer renderer, SpriteRenderer spriteRenderer, Vector2 origin, float pixelsPerUnit, Vector2 halfTarget)
    {
        var sprite = spriteRenderer.sprite!;
        if (spriteRenderer.color.a <= 0f || spriteRenderer.pixelsPerUnit <= 0f)
            return;
        var transform = spriteRenderer.transform;
        var position = transform.position;
        var scale = transform.lossyScale;
        var worldSize = sprite.rect.size / spriteRenderer.pixelsPerUnit * Vector2.Abs(new Vector2(scale.X, scale.Y));
        var destSize = worldSize * pixelsPerUnit;
        var centre = (new Vector2(position.X, position.Y) - origin) * pixelsPerUnit + halfTarget;
        var dest = new Rect(centre.X - destSize.X / 2f, centre.Y - destSize.Y / 2f, destSize.X, destSize.Y);
        var source = sprite.rect;
        // A negative source extent mirrors the picture on that axis; a negative scale mirrors it too.
        var mirrorX = spriteRenderer.flipX ^ (scale.X < 0f);
        var mirrorY = spriteRenderer.flipY ^ (scale.Y < 0f);
        var from = new Rect(source.x, source.y, mirrorX ? -source.width : source.width, mirrorY ? -source.height : source.height);
        renderer.DrawTexture(sprite.texture, from, dest, spriteRenderer.color);
    }

    private void CollectVisible(GameObject node)
    {
        if (!node.activeSelf)
            return;
        var components = node.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer { isActiveAndEnabled: true, sprite: not null } spriteRenderer)
                _visible.Add(spriteRenderer);
        }
        var children = node.children;
        for (var i = 0; i < children.Count; i++)
            CollectVisible(children[i]);
    }

    private static void StableSortByOrder(List<SpriteRenderer> renderers)
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            var current = renderers[i];
            var j = i - 1;
            while (j >= 0 && renderers[j].sortingOrder > current.sortingOrder)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = current;
        }
    }

    private Vector2 HalfExtents() => new(orthographicSize * aspect, orthographicSize);

    private void ReleaseOwnedTarget(IGraphicsResources graphics)
    {
        if (_ownedTarget is null)
            return;
        if (ReferenceEquals(targetTexture, _ownedTarget))
            targetTexture = null;
        graphics.Release(_ownedTarget);
        _ownedTarget = null;
    }
}
