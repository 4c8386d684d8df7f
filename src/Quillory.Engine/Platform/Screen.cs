namespace Quillory.Engine.Platform;

/// <summary>The window the host draws into, in device pixels; the canvas itself is always 540 × 960 units.</summary>
public sealed class Screen
{
    public int width { get; private set; } = 540;

    public int height { get; private set; } = 960;

    private Rect? _safeArea;

    /// <summary>The part of the window nothing covers, in device pixels; on the desktop the whole window unless set.</summary>
    public Rect safeArea => _safeArea ?? new Rect(0f, 0f, width, height);

    /// <summary>Called by the host when the window changes size.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(newHeight);
        width = newWidth;
        height = newHeight;
    }

    /// <summary>Sets a safe area smaller than the window (a notch, a test); none gives the whole window again.</summary>
    public void SetSafeArea(Rect? area) => _safeArea = area;
}
