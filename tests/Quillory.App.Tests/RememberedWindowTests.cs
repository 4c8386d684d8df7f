using Quillory.Engine.Platform;

namespace Quillory.App.Tests;

public sealed class RememberedWindowTests
{
    private static readonly WindowPlacement LastTime = new(300, 40, 600, 1000, Fullscreen: true);

    [Fact]
    public void A_size_named_on_the_command_line_wins_over_the_remembered_one_and_keeps_its_place()
    {
        var named = new AppOptions { WindowWidth = 720, WindowHeight = 1280, WindowSizeGiven = true };

        Assert.Equal(LastTime with { Width = 720, Height = 1280 }, AppRunner.RememberedPlacement(LastTime, named));
        Assert.Equal(LastTime, AppRunner.RememberedPlacement(LastTime, new AppOptions()));
        Assert.Null(AppRunner.RememberedPlacement(null, named));
    }
}
