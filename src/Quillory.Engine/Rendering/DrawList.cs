/*
 * Turns each drawing call into one Step in _steps, with polygon coordinates kept apart in _points
 * and addressed by the step's First and Count. Reset starts a recording, SameAs compares two
 * recordings entry by entry, and Replay issues the steps on another renderer in the order they
 * came. Scissor calls are stored without a balance check, so a renderer that checks it does so
 * during Replay.
 */
using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>
/// Draw calls kept as values to be replayed onto another renderer later, and compared with an earlier
/// list to tell whether a picture changed. It keeps references to textures and fonts, not their pixels.
/// </summary>
internal sealed class DrawList : IRenderer
{
    private readonly List<Step> _steps = [];
    /// <summary>
    /// Coordinates of the recorded polygons, back to back: each outline, followed by its texture
    /// coordinates when it has a texture.
    /// </summary>
    private readonly List<Vector2> _points = [];

    public Vector2 SurfaceSize { get; private set; }

    /// <summary>Empties the list for a new recording onto a surface of the given size.</summary>
    public void Reset(Vector2 surfaceSize)
    {
        SurfaceSize = surfaceSize;
        _steps.Clear();
        _points.Clear();
    }

    /// <summary>Whether both lists hold the same calls with the same arguments, on the same size of surface.</summary>
    public bool SameAs(DrawList other)
    {
        if (SurfaceSize != other.SurfaceSize || _steps.Count != other._steps.Count || _points.Count != other._points.Count)
            return false;
        for (var i = 0; i < _steps.Count; i++)
        {
            // The record's equality goes field by field, with text compared by content.
            // RecordedTexture defines no equality of its own, so it matches by reference, and
            // changed pixels do not count as a difference.
            if (!_steps[i].Equals(other._steps[i]))
                return false;
        }
        // Steps hold only a polygon's place and length in _points, so two equal steps may still
        // have different coordinates.
        for (var i = 0; i < _points.Count; i++)
        {
            if (_points[i] != other._points[i])
                return false;
        }
        return true;
    }

    public void Replay(IRenderer renderer)
    {
        // This span views the list's own storage without a copy, so nothing may be added to
        // _points during the loop. Replaying a list onto itself would break that, and the foreach
        // over _steps too.
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points);
        foreach (var s in _steps)
        {
            switch (s.Kind)
            {
                case StepKind.Clear:
                    renderer.Clear(s.Color);
                    break;
                // Both FillRect overloads record this kind, so the angle picks the overload here.
                // The guarded case has to stand first, since the one below matches any angle.
                case StepKind.FillRect when s.Angle == 0f:
                    renderer.FillRect(s.Rect, s.Color);
                    break;
                case StepKind.FillRect:
                    renderer.FillRect(s.Rect, s.Color, s.Angle);
                    break;
                case StepKind.FillRoundedRect:
                    renderer.FillRoundedRect(s.Rect, s.Size, s.Color);
                    break;
                case StepKind.StrokeRoundedRect:
                    renderer.StrokeRoundedRect(s.Rect, s.Size, s.Thickness, s.Color);
                    break;
                case StepKind.FillCircle:
                    renderer.FillCircle(s.Position, s.Size, s.Color);
                    break;
                case StepKind.Texture:
                    renderer.DrawTexture(s.Texture!, s.Source, s.Rect, s.Color, s.Angle);
                    break;
                case StepKind.Text:
                    renderer.DrawText(s.Font!, s.Text!, s.Position, s.Size, s.Color);
                    break;
                // Kept apart from Text even at angle 0, so that replay calls the overload with a
                // pivot again.
                case StepKind.TurnedText:
                    renderer.DrawText(s.Font!, s.Text!, s.Position, s.Size, s.Color, s.Pivot, s.Angle);
                    break;
                case StepKind.Polygon:
                    // With First 3 and Count 4, the outline is entries 3 to 6 and the texture
                    // coordinates, if there is a texture, are entries 7 to 10.
                    var outline = points.Slice(s.First, s.Count);
                    var uv = s.Texture is null ? default : points.Slice(s.First + s.Count, s.Count);
                    renderer.FillPolygon(s.Texture, outline, uv, s.Color);
                    break;
                case StepKind.PushScissor:
                    renderer.PushScissor(s.Rect);
                    break;
                case StepKind.PopScissor:
                    renderer.PopScissor();
                    break;
            }
        }
    }

    public void Clear(Color color) => _steps.Add(new Step { Kind = StepKind.Clear, Color = color });

    public void FillRect(Rect rect, Color color) => FillRect(rect, color, 0f);

    /// <summary>
    /// Replaces the interface's default, which would turn a rotated rectangle into a polygon; the
    /// step keeps the rectangle and its angle.
    /// </summary>
    public void FillRect(Rect rect, Color color, float rotationDegrees) =>
        _steps.Add(new Step { Kind = StepKind.FillRect, Rect = rect, Color = color, Angle = rotationDegrees });

    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        _steps.Add(new Step { Kind = StepKind.FillRoundedRect, Rect = rect, Size = radius, Color = color });

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) =>
        _steps.Add(new Step { Kind = StepKind.StrokeRoundedRect, Rect = rect, Size = radius, Thickness = thickness, Color = color });

    public void FillCircle(Vector2 center, float radius, Color color) =>
        _steps.Add(new Step { Kind = StepKind.FillCircle, Position = center, Size = radius, Color = color });

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f) =>
        _steps.Add(new Step { Kind = StepKind.Texture, Texture = texture, Source = source, Rect = dest, Color = tint, Angle = rotationDegrees });

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color) =>
        _steps.Add(new Step { Kind = StepKind.Text, Font = font, Text = text, Position = position, Size = fontSize, Color = color });

    /// <summary>
    /// Without this method the interface's default would record plain text and lose the pivot and
    /// angle.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color, Vector2 pivot, float rotationDegrees) =>
        _steps.Add(new Step { Kind = StepKind.TurnedText, Font = font, Text = text, Position = position, Size = fontSize, Color = color, Pivot = pivot, Angle = rotationDegrees });

    public void FillPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> textureCoordinates, Color tint)
    {
        // Fewer than three points enclose no area, so the call is dropped, even before its texture
        // coordinates are checked.
        if (points.Length < 3)
            return;
        // Replay reads as many texture coordinates as points, so a shorter span would make it run
        // into the next polygon's entries or past the end.
        if (texture is not null && textureCoordinates.Length != points.Length)
            throw new ArgumentException("A textured polygon needs one texture coordinate per point", nameof(textureCoordinates));
        // First has to be read before the points are added, while the count is still the index
        // where they will begin.
        _steps.Add(new Step { Kind = StepKind.Polygon, Texture = texture, Color = tint, First = _points.Count, Count = points.Length });
        _points.AddRange(points);
        if (texture is not null)
            _points.AddRange(textureCoordinates);
    }

    public void PushScissor(Rect rect) => _steps.Add(new Step { Kind = StepKind.PushScissor, Rect = rect });

    public void PopScissor() => _steps.Add(new Step { Kind = StepKind.PopScissor });

    /// <summary>
    /// The interface's default BeginLayer calls this, so layers cannot be recorded either.
    /// </summary>
    public void BeginRenderTarget(IRenderTarget target) =>
        throw new InvalidOperationException("A recorded picture cannot draw into other render targets");

    public void EndRenderTarget() =>
        throw new InvalidOperationException("A recorded picture cannot draw into other render targets");

    private enum StepKind
    {
        Clear,
        FillRect,
        FillRoundedRect,
        StrokeRoundedRect,
        FillCircle,
        Texture,
        Text,
        TurnedText,
        Polygon,
        PushScissor,
        PopScissor,
    }

    /// <summary>One call; fields a kind does not use stay at their defaults, so equal calls compare equal.</summary>
    private readonly record struct Step
    {
        public StepKind Kind { get; init; }
        public Rect Rect { get; init; }
        public Rect Source { get; init; }
        public Color Color { get; init; }
        public Vector2 Position { get; init; }
        public Vector2 Pivot { get; init; }
        /// <summary>
        /// Corner radius, circle radius or font size, depending on Kind.
        /// </summary>
        public float Size { get; init; }
        public float Thickness { get; init; }
        public float Angle { get; init; }
        public ITexture? Texture { get; init; }
        public IFont? Font { get; init; }
        public string? Text { get; init; }
        public int First { get; init; }
        /// <summary>
        /// Number of outline points; a textured polygon takes up twice as many entries in _points.
        /// </summary>
        public int Count { get; init; }
    }
}
