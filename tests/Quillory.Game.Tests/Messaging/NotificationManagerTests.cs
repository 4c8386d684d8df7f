/*
 * Checks which daily reminders NotificationManager prepares, when the game pauses or on request,
 * and which notices the running game shows as hours pass. The constructor builds the main scene
 * and replaces the manager's clock with one that reads _now. A test moves time by assigning that
 * field and then stepping frames, so the manager can notice the new hour.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Messaging;

/// <summary>The daily reminders of the real main scene in a headless host, on a clock the test moves.</summary>
public sealed class NotificationManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly NotificationManager _manager;
    /// <summary>
    /// Six o'clock is before the reminder hours 8, 12 and 19, so pausing at this time prepares all
    /// three.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 6, 0, 0);

    public NotificationManagerTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        _manager = NotificationManager.instance!;
        // The lambda reads the field at each call, so later assignments to _now take effect
        // without setting the clock again.
        _manager.now = () => _now;
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        ScreenTransitions.CurrentCardName = null;
    }

    private GameObject Shown => _scene.Find("Main Canvas/" + MessagePopups.ObjectName + "/" + MessagePopups.ShownName)!;

    private IEnumerable<string> Notices => Shown.children.Where(c => !c.isDestroyed).Select(c => c.Find("Panel/Text/Body")!.GetComponent<Text>()!.text);

    [Theory]
    [InlineData(null, 3)]
    [InlineData(1, 3)]
    [InlineData(0, 0)]
    public void Pausing_prepares_the_days_reminders_while_the_switch_is_on_and_it_counts_as_on_until_set(int? stored, int prepared)
    {
        // With null the key stays unset, which tests that a missing setting counts as on.
        if (stored is { } value)
            PlayerPrefs.SetInt(NotificationManager.EnabledKey, value);
        using var log = DevLog.Capture();

        _host.World.Loop.OnPauseChanged(true);

        Assert.Equal(prepared, _manager.Scheduled.Count);
        Assert.Equal(prepared == 0, log.Lines.Contains("notifications disabled."));
    }

    [Fact]
    public void The_running_game_shows_each_reminder_at_its_hour_once_and_prepares_the_next_day_after_midnight()
    {
        // At 11 the reminder for 8 has passed, leaving only 12 and 19.
        _now = new DateTime(2026, 12, 24, 11, 0, 0);
        _manager.SetNotifications();
        Assert.Equal([12, 19], _manager.Scheduled.Select(r => r.FireDateTime.Hour));

        _now = _now.AddHours(1);
        _host.StepFrames(2);
        Assert.Equal([_manager.MorningDailyReminderMessage], Notices);

        // Jumps past 19:00 to the next morning. Yesterday's last reminder is not shown late, and a
        // full set of three is prepared.
        _now = new DateTime(2026, 12, 25, 7, 0, 0);
        _host.StepFrames(2);
        Assert.Equal([8, 12, 19], _manager.Scheduled.Select(r => r.FireDateTime.Hour));
        _now = _now.AddHours(1);
        _host.StepFrames(2);
        Assert.Equal([_manager.MorningDailyReminderMessage, _manager.EarlyMorningDailyReminderMessage], Notices);
    }
}
