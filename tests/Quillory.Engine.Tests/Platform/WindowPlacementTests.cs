/*
 * Checks where a window opens again after a restart. Restore is a calculation on the remembered
 * place, the present monitors and two sizes, and it keeps the place while enough of the window's
 * top strip can be reached. WindowPlacementStore carries the same value through a key-value store.
 */
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Tests.Platform;

public sealed class WindowPlacementTests
{
    private static readonly (int, int) DefaultSize = (540, 960);
    private static readonly (int, int) MinimumSize = (135, 240);
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    /// <summary>
    /// The second monitor starts at x = 1920, where the first one ends, so the two share one
    /// coordinate space.
    /// </summary>
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring halves the free space: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. At x =
    /// 1900 just 20 pixels of the top strip are on screen and the window is moved; at 1872 there
    /// are 48 and it stays. A lost place keeps its size, cut to the monitor if needed, and its
    /// fullscreen flag. With no monitors there is nothing to check against, so the place is left as
    /// it is.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "nothing remembered opens centred on the first monitor", null, [Left], new(690, 60, 540, 960) },
        { "a place on the first monitor is kept", new(100, 50, 600, 900), [Left, Right], new(100, 50, 600, 900) },
        { "a place on the second monitor is kept", new(2200, 100, 700, 1200), [Left, Right], new(2200, 100, 700, 1200) },
        { "the second monitor unplugged moves it back to the first", new(2200, 100, 700, 1000), [Left], new(610, 40, 700, 1000) },
        { "a window taller than its monitor is cut down to it", new(2200, 100, 700, 1200), [Left], new(610, 0, 700, 1080) },
        { "far off every screen", new(-5000, -5000, 540, 960), [Left, Right], new(690, 60, 540, 960) },
        { "a title bar above the top edge cannot be grabbed", new(100, -20, 540, 960), [Left], new(690, 60, 540, 960) },
        { "only a sliver of the top strip on screen", new(1900, 100, 540, 960), [Left], new(690, 60, 540, 960) },
        { "enough of the top strip on screen to drag it back", new(1872, 100, 540, 960), [Left], new(1872, 100, 540, 960) },
        { "a top strip across two monitors counts on the one holding enough", new(1800, 10, 540, 960), [Left, Right], new(1800, 10, 540, 960) },
        { "a size below the minimum grows to it", new(100, 100, 10, 10), [Left], new(100, 100, 135, 240) },
        { "a missing size takes the default", new(100, 50, 0, 0), [Left], new(100, 50, 540, 960) },
        { "fullscreen is kept with the windowed place", new(100, 50, 600, 900, Fullscreen: true), [Left], new(100, 50, 600, 900, Fullscreen: true) },
        { "fullscreen is kept when the place is lost", new(9000, 50, 600, 900, Fullscreen: true), [Left], new(660, 90, 600, 900, Fullscreen: true) },
        { "no monitor known keeps the remembered place", new(9000, 50, 600, 900), [], new(9000, 50, 600, 900) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_kept_while_it_can_be_reached_else_the_window_opens_centred(string description, WindowPlacement? remembered, MonitorArea[] monitors, WindowPlacement expected)
    {
        // The description just labels the case in the test output; the discard counts as a use of
        // the parameter.
        _ = description;
        Assert.Equal(expected, WindowPlacement.Restore(remembered, monitors, DefaultSize, MinimumSize));
    }

    [Fact]
    public void The_place_survives_the_stored_settings_and_a_partial_one_reads_as_none()
    {
        var store = new MemoryKeyValueStore();
        var placements = new WindowPlacementStore(store);
        Assert.Null(placements.Load());

        placements.Save(new WindowPlacement(-1200, 30, 700, 1000, Fullscreen: true));
        // Reading through a new WindowPlacementStore proves the values come from the key-value
        // store. The negative x must survive too, since a monitor can lie left of the first one.
        Assert.Equal(new WindowPlacement(-1200, 30, 700, 1000, Fullscreen: true), new WindowPlacementStore(store).Load());
        placements.Save(new WindowPlacement(10, 20, 540, 960));
        // The second save leaves fullscreen off, so it must also overwrite the flag stored by the
        // first.
        Assert.Equal(new WindowPlacement(10, 20, 540, 960), placements.Load());

        // The place is spread over several keys. With one gone the whole place reads as null, not
        // as a window with a missing height.
        store.DeleteKey(WindowPlacementStore.HeightKey);
        Assert.Null(placements.Load());
    }
}
