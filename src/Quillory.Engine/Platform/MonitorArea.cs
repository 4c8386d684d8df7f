/*
 * Tells WindowPlacement.Restore whether a window's top edge is reachable on this monitor.
 */
namespace Quillory.Engine.Platform;

/// <summary>One monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    internal bool ShowsTopStrip(int windowX, int windowY, int windowWidth)
    {
        var left = Math.Max(windowX, X);
        var right = Math.Min(windowX + windowWidth, X + Width);
        // With Y 0 and Height 1080, windowY may run from 0 to 1031.
        var topOnMonitor = windowY >= Y && windowY < Y + Height - WindowPlacement.MinimumVisible;
        return topOnMonitor && right - left >= WindowPlacement.MinimumVisible;
    }
}
