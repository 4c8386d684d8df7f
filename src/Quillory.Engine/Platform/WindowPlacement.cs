namespace Quillory.Engine.Platform;

/// <summary>A desktop window's place: its client area's top-left corner, size in pixels, and whether it fills its monitor.</summary>
// A value, so the host can read the window's place every frame without allocating.
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen = false)
{
    /// <summary>
    /// Pixels of the window's top strip that must lie on a monitor for a remembered place to count as
    /// reachable: enough to grab the title bar and drag the window.
    /// </summary>
    public const int MinimumVisible = 48;

    /// <summary>
    /// Where to open the window. A remembered place is kept when enough of its top strip is on some monitor,
    /// with its size cut down to that monitor; otherwise (unplugged monitor, a changed layout, nothing
    /// remembered) the window opens centred on the first monitor at the remembered or default size, cut down
    /// to fit. The fullscreen flag is always kept. Sizes never go below the minimum.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement? remembered, IReadOnlyList<MonitorArea> monitors, (int Width, int Height) defaultSize, (int Width, int Height) minimumSize)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var width = Math.Max(remembered is { Width: > 0 and var w } ? w : defaultSize.Width, minimumSize.Width);
        var height = Math.Max(remembered is { Height: > 0 and var h } ? h : defaultSize.Height, minimumSize.Height);
        var fullscreen = remembered?.Fullscreen ?? false;
        if (monitors.Count == 0)
            return new WindowPlacement(remembered?.X ?? 0, remembered?.Y ?? 0, width, height, fullscreen);
        if (remembered is { } place)
        {
            foreach (var monitor in monitors)
            {
                if (monitor.ShowsTopStrip(place.X, place.Y, width))
                    return new WindowPlacement(place.X, place.Y, Fit(width, monitor.Width, minimumSize.Width), Fit(height, monitor.Height, minimumSize.Height), fullscreen);
            }
        }
        var first = monitors[0];
        width = Fit(width, first.Width, minimumSize.Width);
        height = Fit(height, first.Height, minimumSize.Height);
        return new WindowPlacement(first.X + (first.Width - width) / 2, first.Y + (first.Height - height) / 2, width, height, fullscreen);
    }

    private static int Fit(int size, int monitorSize, int minimum) => Math.Max(Math.Min(size, monitorSize), minimum);
}
