using System.Numerics;
using Quillory.Engine.Raylib.Text;
using Quillory.Engine.Rendering;

namespace Quillory.App.Headless;

/// <summary>Measures text without a window: the installed TTF's metrics, or a fixed width per character.</summary>
public static class HeadlessFont
{
    public static IFont Find() =>
        FontLocator.FindRegular() is { } path
            ? FontMetrics.LoadTtf(path, RaylibFont.DefaultBaseSize, GameCodepoints.All)
            : new FixedWidthFont();

    private sealed class FixedWidthFont : IFont
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.6f, fontSize);

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
