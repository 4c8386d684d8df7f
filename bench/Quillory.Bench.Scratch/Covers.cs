using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>The covers and pointer paths the benchmarks share: a card-sized cover and one with four times its area.</summary>
internal static class Covers
{
    public static readonly Rect Card = new(0, 0, 270, 480);
    public static readonly Rect FourTimesCard = new(0, 0, 540, 960);

    public static ScratchSurface Create(Rect rect)
    {
        var surface = new ScratchSurface(rect);
        surface.Init();
        return surface;
    }

    /// <summary>How many rubs fit one above the other on the smaller cover, each mostly on fresh cells.</summary>
    public const int RubBands = 8;

    public static readonly Vector2[][] Rubs = [.. Enumerable.Range(0, RubBands).Select(Rub)];

    public static ScratchSurface[] Pool(Rect rect, int count) => [.. Enumerable.Range(0, count).Select(_ => Create(rect))];

    /// <summary>One rub along the path; answers the erased fraction after it.</summary>
    public static float RubOnce(ScratchSurface surface, Vector2[] path)
    {
        surface.BeginStroke(path[0]);
        for (var i = 1; i < path.Length; i++) surface.ContinueStroke(path[i]);
        surface.EndStroke();
        return surface.Progress.Value;
    }

    /// <summary>A quick zigzag rub of 8 samples about 170 units apart, in one band of the smaller cover.</summary>
    public static Vector2[] Rub(int band) =>
        [.. Enumerable.Range(0, 8).Select(i => new Vector2(i % 2 == 0 ? 50 : 220, 30 + band * 56 + i * 4))];

    /// <summary>A finger going round the cover at about 25 units per frame, i.e. fast at 60 frames a second.</summary>
    public static Vector2 FramePoint(Rect rect, int frame)
    {
        var t = frame / 60f * MathF.Tau;
        return new Vector2(
            rect.x + rect.width * (0.5f + 0.42f * MathF.Sin(t)),
            rect.y + rect.height * (0.5f + 0.42f * MathF.Sin(2 * t + 0.7f)));
    }
}
