using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>A font that can measure text at any size.</summary>
public interface IFont
{
    /// <summary>Width and height of one line of text at fontSize.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>Height of a line at fontSize, including spacing between lines.</summary>
    float LineHeight(float fontSize);
}
