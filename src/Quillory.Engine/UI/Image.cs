using System.Numerics;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// A filled rectangle (optionally with rounded corners) or a sprite, tinted by its colour; sprites can
/// be nine-sliced or partly filled (horizontally, vertically or radially). Turned with its rect transform.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in canvas units for a plain filled image; sprites draw square.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Fits the sprite inside the rectangle, keeping its proportions, centred (simple images).</summary>
    public bool preserveAspect { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>The nine-slice insets of the sprite, used by sliced images.</summary>
    public SliceBorder border { get; set; }

    /// <summary>Canvas units per sprite pixel for the slice borders (2 draws the corners twice as big).</summary>
    public float borderScale { get; set; } = 1f;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin fillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool fillClockwise { get; set; } = true;

    protected internal override void Draw(in DrawContext context)
    {
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        var pieces = new PieceDrawer(context.renderer, sprite, context.rect, context.rotation, colour);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null:
                DrawSliced(pieces, sprite, context.rect);
                break;
            case ImageType.Filled:
                DrawFilled(pieces, context.rect);
                break;
            default:
                DrawSimple(pieces, context);
                break;
        }
    }

    private void DrawSimple(PieceDrawer pieces, in DrawContext context)
    {
        var rect = context.rect;
        if (sprite is { } s)
        {
            pieces.Piece(Mirrored(s.rect), preserveAspect ? Fit(s.rect, rect) : rect);
            return;
        }
        if (cornerRadius > 0f)
            context.renderer.FillRoundedRect(rect, cornerRadius, pieces.Colour);
        else
            pieces.Piece(default, rect);
    }

    /// <summary>A negative scale turns the picture over on that axis (a flying pig faces the way it flies).</summary>
    private Rect Mirrored(Rect source)
    {
        var scale = transform.lossyScale;
        return new Rect(source.x, source.y, scale.X < 0f ? -source.width : source.width, scale.Y < 0f ? -source.height : source.height);
    }

    private void DrawSliced(PieceDrawer pieces, Sprite s, Rect rect)
    {
        var b = border;
        var src = s.rect;
        float[] srcX = [src.x, src.x + b.left, src.xMax - b.right, src.xMax];
        float[] srcY = [src.y, src.y + b.top, src.yMax - b.bottom, src.yMax];
        // Corners shrink together when the rectangle is smaller than the two borders.
        var left = b.left * borderScale;
        var right = b.right * borderScale;
        var top = b.top * borderScale;
        var bottom = b.bottom * borderScale;
        var shrinkX = left + right > rect.width && left + right > 0f ? rect.width / (left + right) : 1f;
        var shrinkY = top + bottom > rect.height && top + bottom > 0f ? rect.height / (top + bottom) : 1f;
        float[] dstX = [rect.x, rect.x + left * shrinkX, rect.xMax - right * shrinkX, rect.xMax];
        float[] dstY = [rect.y, rect.y + top * shrinkY, rect.yMax - bottom * shrinkY, rect.yMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = Rect.FromMinMax(new Vector2(srcX[column], srcY[row]), new Vector2(srcX[column + 1], srcY[row + 1]));
                var dest = Rect.FromMinMax(new Vector2(dstX[column], dstY[row]), new Vector2(dstX[column + 1], dstY[row + 1]));
                if (source.width > 0f && source.height > 0f && dest.width > 0f && dest.height > 0f)
                    pieces.Piece(source, dest);
            }
        }
    }

    private void DrawFilled(PieceDrawer pieces, Rect rect)
    {
        if (_fillAmount <= 0f)
            return;
        var source = sprite?.rect ?? default;
        if (fillMethod == FillMethod.Radial360)
        {
            if (_fillAmount >= 1f)
                pieces.Piece(source, rect);
            else
                pieces.Polygon(RadialFill.Outline(rect, StartAngle(fillOrigin), _fillAmount, fillClockwise), source);
            return;
        }
        var (sourcePart, destPart) = (fillMethod, fillOrigin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => (FromEnd(source, _fillAmount, true), FromEnd(rect, _fillAmount, true)),
            (FillMethod.Horizontal, _) => (FromStart(source, _fillAmount, true), FromStart(rect, _fillAmount, true)),
            (_, FillOrigin.Top) => (FromStart(source, _fillAmount, false), FromStart(rect, _fillAmount, false)),
            _ => (FromEnd(source, _fillAmount, false), FromEnd(rect, _fillAmount, false)),
        };
        pieces.Piece(sourcePart, destPart);
    }

    /// <summary>Screen angle in degrees (0 points right, clockwise positive) of the edge a radial fill starts from.</summary>
    private static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Bottom => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    private static Rect FromStart(Rect r, float amount, bool horizontal) =>
        horizontal ? r with { width = r.width * amount } : r with { height = r.height * amount };

    private static Rect FromEnd(Rect r, float amount, bool horizontal) => horizontal
        ? new Rect(r.xMax - r.width * amount, r.y, r.width * amount, r.height)
        : new Rect(r.x, r.yMax - r.height * amount, r.width, r.height * amount);

    private static Rect Fit(Rect source, Rect into)
    {
        if (source.width <= 0 || source.height <= 0)
            return into;
        var scale = MathF.Min(into.width / source.width, into.height / source.height);
        var width = source.width * scale;
        var height = source.height * scale;
        return new Rect(into.x + (into.width - width) / 2f, into.y + (into.height - height) / 2f, width, height);
    }

    /// <summary>Draws parts of the image, each turned with the whole image about the image's centre.</summary>
    private readonly struct PieceDrawer(IRenderer renderer, Sprite? sprite, Rect whole, float rotation, Color colour)
    {
        public Color Colour => colour;

        public void Piece(Rect source, Rect dest)
        {
            if (rotation != 0f)
            {
                var center = whole.center + TransformFrame.Rotate(dest.center - whole.center, rotation);
                dest = new Rect(center.X - dest.width / 2f, center.Y - dest.height / 2f, dest.width, dest.height);
            }
            if (sprite is { } s)
                renderer.DrawTexture(s.texture, source, dest, colour, rotation);
            else
                renderer.FillRect(dest, colour, rotation);
        }

        public void Polygon(Vector2[] points, Rect source)
        {
            Vector2[]? uv = null;
            if (sprite is not null)
            {
                uv = new Vector2[points.Length];
                for (var i = 0; i < points.Length; i++)
                    uv[i] = source.position + (points[i] - whole.position) / whole.size * source.size;
            }
            if (rotation != 0f)
            {
                for (var i = 0; i < points.Length; i++)
                    points[i] = whole.center + TransformFrame.Rotate(points[i] - whole.center, rotation);
            }
            renderer.FillPolygon(sprite?.texture, points, uv, colour);
        }
    }
}

/// <summary>The outline of a pie-shaped part of a rectangle, as a fan around the rectangle's centre.</summary>
internal static class RadialFill
{
    /// <summary>The centre, then the boundary points from the start angle through amount of a full turn.</summary>
    public static Vector2[] Outline(Rect rect, float startDegrees, float amount, bool clockwise)
    {
        var sweep = 360f * Mathf.Clamp01(amount);
        var from = clockwise ? startDegrees : startDegrees - sweep;
        var to = from + sweep;
        var points = new List<Vector2>(8) { rect.center, OnBoundary(rect, from) };
        Span<float> corners = stackalloc float[4];
        var half = rect.size / 2f;
        corners[0] = Degrees(MathF.Atan2(half.Y, half.X));
        corners[1] = Degrees(MathF.Atan2(half.Y, -half.X));
        corners[2] = Degrees(MathF.Atan2(-half.Y, -half.X));
        corners[3] = Degrees(MathF.Atan2(-half.Y, half.X));
        for (var i = 0; i < 4; i++)
        {
            var angle = corners[i];
            while (angle <= from)
                angle += 360f;
            while (angle > from + 360f)
                angle -= 360f;
            corners[i] = angle;
        }
        corners.Sort();
        foreach (var corner in corners)
        {
            if (corner < to)
                points.Add(OnBoundary(rect, corner));
        }
        points.Add(OnBoundary(rect, to));
        return [.. points];
    }

    private static float Degrees(float radians) => radians * (180f / MathF.PI);

    /// <summary>Where a ray from the centre at the given screen angle leaves the rectangle.</summary>
    private static Vector2 OnBoundary(Rect rect, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var half = rect.size / 2f;
        var tx = MathF.Abs(cos) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(cos);
        var ty = MathF.Abs(sin) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(sin);
        var t = MathF.Min(tx, ty);
        return rect.center + new Vector2(cos, sin) * t;
    }
}
