namespace Quillory.Engine.Platform;

/// <summary>The window the host draws into, in device pixels; the canvas itself is always 540 × 960 units.</summary>
public sealed class Screen
{
    public int width { get; private set; } = 540;

    public int height { get; private set; } = 960;

    /// <summary>Called by the host when the window changes size.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(newHeight);
        width = newWidth;
        height = newHeight;
    }
}
