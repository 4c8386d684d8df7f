namespace Quillory.Engine.Raylib.Rendering;

/// <summary>Raylib sizes corners relative to the shorter side; the engine gives a radius in canvas units.</summary>
internal static class RoundedCorners
{
    /// <summary>Raylib's roundness (0..1) for a corner radius; a radius past half the shorter side makes a pill.</summary>
    public static float Roundness(Rect rect, float radius)
    {
        var shorter = MathF.Min(rect.width, rect.height);
        if (shorter <= 0f || radius <= 0f)
            return 0f;
        return MathF.Min(1f, 2f * radius / shorter);
    }
}
