/*
 * Tests the flag and the popup of MaintenanceController. The flag test writes maintenance.json,
 * runs the init checks, raises the notification and steps until one more answer has been handled;
 * the popup test raises no notification and opens the screen directly.
 */
using Quillory.Game.Tests.Startup.Config.Support;

namespace Quillory.Game.Tests.Startup.Config;

public sealed class MaintenanceControllerTests
{
    /// <summary>
    /// In the last row the file asks for the popup but the function name is unknown, so the call
    /// fails: the flag stays down, an error is logged, and IsDone still turns true so that loading
    /// isn't held up.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Answers => new()
    {
        // maintenance.json, the function called, the flag expected, whether an error is logged
        { """{"ShowMaintenancePopup":true}""", MaintenanceController.DefaultFunctionName, true, false },
        { """{"ShowMaintenancePopup":false}""", MaintenanceController.DefaultFunctionName, false, false },
        { """{"ShowMaintenancePopup":true}""", "Quillory-live-noSuchFunction", false, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_flag_follows_the_answer_an_error_keeps_it_down_and_either_way_loading_may_go_on(string file, string function, bool flag, bool error)
    {
        await using var f = await StartupFixture.StartAsync("1.0.0", new Dictionary<string, string> { ["maintenance.json"] = file });
        f.RunInitChecks();
        var initChecksComplete = new Notification();
        var controller = f.Scene.CreateGameObject("Maintenance").AddComponent<MaintenanceController>(m =>
        {
            m.userInitChecksComplete = initChecksComplete;
            m.maintenanceFunctionName = function;
        });
        // Read after the init checks, so their answer is already counted and the next one is taken
        // as the maintenance answer.
        var delivered = f.Delivered;

        initChecksComplete.Raise();
        f.StepUntilDelivered(delivered + 1);

        Assert.Equal(flag, controller.showMaintenancePopup);
        Assert.True(MaintenanceController.IsDone);
        Assert.Equal(error, f.Errors.Any(e => e.StartsWith("Maintenance check failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_popup_opens_over_the_pages_and_its_button_closes_it()
    {
        await using var f = await StartupFixture.StartAsync("1.0.0");
        var popup = StatusScreen.CreateMaintenance(f.Screens.gameObject);
        var controller = f.Scene.CreateGameObject("Maintenance").AddComponent<MaintenanceController>(m => m.MaintenanacePopup = popup);
        f.Host.Step();

        controller.ShowMaintenancePopup();
        f.Host.Step();
        Assert.Same(popup.gameObject, f.Screens.currentState);

        // The point works out to (270, 604) and must land on the button, so a change to the
        // screen's layout can break this tap.
        f.Host.Tap(new System.Numerics.Vector2(270, 480 + 200 - 76));
        Assert.Null(f.Screens.currentState);
    }
}
