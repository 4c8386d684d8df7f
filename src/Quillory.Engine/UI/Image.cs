using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>A filled rectangle (optionally with rounded corners) or a sprite, tinted by its colour.</summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in canvas units for a plain filled image; sprites draw square.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Fits the sprite inside the rectangle, keeping its proportions, centred.</summary>
    public bool preserveAspect { get; set; }

    protected internal override void Draw(in DrawContext context)
    {
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        var rect = context.rect;
        if (sprite is { } s)
        {
            context.renderer.DrawTexture(s.texture, s.rect, preserveAspect ? Fit(s.rect, rect) : rect, colour);
            return;
        }
        if (cornerRadius > 0f)
            context.renderer.FillRoundedRect(rect, cornerRadius, colour);
        else
            context.renderer.FillRect(rect, colour);
    }

    private static Rect Fit(Rect source, Rect into)
    {
        if (source.width <= 0 || source.height <= 0)
            return into;
        var scale = MathF.Min(into.width / source.width, into.height / source.height);
        var width = source.width * scale;
        var height = source.height * scale;
        return new Rect(into.x + (into.width - width) / 2f, into.y + (into.height - height) / 2f, width, height);
    }
}
