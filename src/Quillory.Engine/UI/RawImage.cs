using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>Shows a whole texture (or the part <see cref="uvRect"/> picks), e.g. a camera's render target, tinted by its colour.</summary>
public class RawImage : Graphic
{
    public ITexture? texture { get; set; }

    /// <summary>The part of the texture shown, as fractions of its size; the whole texture by default.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Draw(in DrawContext context)
    {
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        if (texture is not { } shown)
        {
            context.renderer.FillRect(context.rect, colour);
            return;
        }
        var source = new Rect(uvRect.x * shown.Width, uvRect.y * shown.Height, uvRect.width * shown.Width, uvRect.height * shown.Height);
        context.renderer.DrawTexture(shown, source, context.rect, colour);
    }
}
