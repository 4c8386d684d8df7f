using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>A deterministic stand-in font: every character is half the font size wide, lines are 1.25 × the size apart.</summary>
public sealed class RecordingFont : IFont
{
    public const float AdvanceFactor = 0.5f;
    public const float LineFactor = 1.25f;

    public Vector2 Measure(string text, float fontSize)
    {
        var widest = 0;
        var lines = 1;
        var current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            widest = Math.Max(widest, current);
        }
        return new Vector2(widest * fontSize * AdvanceFactor, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
