/*
 * Checks how a remembered window placement is used, first as a plain calculation and then in the
 * built app. The second class writes a placement to a temporary store, runs the app for three
 * frames in its own process, and reads back what the app stored.
 */
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;

namespace Quillory.App.Tests;

public sealed class RememberedWindowTests
{
    private static readonly WindowPlacement LastTime = new(300, 40, 600, 1000, Fullscreen: true);

    [Fact]
    public void A_size_named_on_the_command_line_wins_over_the_remembered_one_and_keeps_its_place()
    {
        var named = new AppOptions { WindowWidth = 720, WindowHeight = 1280, WindowSizeGiven = true };

        // The size goes from 600×1000 to 720×1280, while the position 300, 40 and the fullscreen
        // flag stay.
        Assert.Equal(LastTime with { Width = 720, Height = 1280 }, AppRunner.RememberedPlacement(LastTime, named));
        Assert.Equal(LastTime, AppRunner.RememberedPlacement(LastTime, new AppOptions()));
        Assert.Null(AppRunner.RememberedPlacement(null, named));
    }
}

/// <summary>The built app under a virtual display (1080×1920), judged by the place it stores.</summary>
public sealed class RememberedWindowRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quillory-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// On the 1080×1920 display a 600×800 window is centred at (1080 − 600) / 2 = 240 and (1920 −
    /// 800) / 2 = 560. The middle case is on screen already and must keep its place.
    /// </summary>
    [Theory]
    [InlineData(-5000, 300, false, 240, 560)]
    [InlineData(100, 60, false, 100, 60)]
    [InlineData(-5000, 300, true, 240, 560)]
    public void A_window_remembered_off_screen_opens_centred_and_the_place_and_fullscreen_are_stored_again(int x, int y, bool fullscreen, int expectedX, int expectedY)
    {
        Remember(new WindowPlacement(x, y, 600, 800, fullscreen));

        var run = AppProcess.Run(virtualDisplay: true, "--data-dir", _data, "--frames", "3");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(new WindowPlacement(expectedX, expectedY, 600, 800, fullscreen), Stored());
    }

    private void Remember(WindowPlacement placement)
    {
        var store = FileKeyValueStore.Open(_data, _ => { });
        new WindowPlacementStore(store).Save(placement);
        // The app reads the store from disk in another process, so the placement has to be written
        // out before it starts.
        store.Flush();
    }

    private WindowPlacement? Stored() => new WindowPlacementStore(FileKeyValueStore.Open(_data, _ => { })).Load();
}
