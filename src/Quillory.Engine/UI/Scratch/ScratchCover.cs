using Quillory.Engine.Scratch;

namespace Quillory.Engine.UI;

/// <summary>Draws a scratch area's cover from its coverage mask; the texture only ever receives the changed cells.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ScratchCover : Graphic
{
    private ScratchCoverRenderer? _display;

    /// <summary>The area whose cover this draws.</summary>
    public ScratchCardManager? manager { get; set; }

    protected internal override void Draw(in DrawContext context)
    {
        if (manager?.SurfaceIfMade is not { IsInitialised: true } surface)
            return;
        _display ??= new ScratchCoverRenderer(context.graphics, surface);
        _display.Sync();
        _display.Draw(context.renderer, context.Fade(color * tint));
    }

    protected override void OnDestroy()
    {
        _display?.Dispose();
        _display = null;
    }
}
