/*
 * Checks that CurrentTime takes its base from the server, or from the device clock if the server
 * is gone, and counts on from there in real time. IsDone, Instance and OnGetTimeComplete are
 * static, so they outlive a single component and are forgotten when it is destroyed. Tests add the
 * component to a running fixture, step until IsDone and then compare times. The last one follows
 * the result into the cloud client's clock correction.
 */
using System.Globalization;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class CurrentTimeTests
{
    /// <summary>
    /// Far from the real date, so a result shows at once which clock it came from.
    /// </summary>
    private static readonly DateTimeOffset DeviceNow = new(2001, 2, 3, 4, 5, 6, TimeSpan.Zero);

    private static CurrentTime AddCurrentTime(CloudFixture f) =>
        f.Host.ActiveScene.CreateGameObject("Time").AddComponent<CurrentTime>(c =>
        {
            c.webRequests = f.Web;
            c.webApiAddress = f.Address.ToString();
            c.deviceClock = new FixedClock(DeviceNow);
        });

    private static DateTime FetchedTime(CloudFixture f)
    {
        // The component logs the raw milliseconds it received; reading them back gives the exact
        // base to compare with.
        var line = f.Lines.Last(l => l.StartsWith("time gettext ", StringComparison.Ordinal));
        return CurrentTime.FromUnixTime(long.Parse(line["time gettext ".Length..], CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Ninety_seconds_of_real_time_after_the_answer_add_exactly_ninety_seconds_whatever_the_time_scale()
    {
        await using var f = await CloudFixture.StartAsync();
        var raised = 0;
        // Registered before the component exists, so its completion cannot be missed.
        CurrentTime.OnGetTimeComplete.Add(() => raised++);
        var currentTime = AddCurrentTime(f);
        Assert.False(CurrentTime.IsDone);
        // Before the answer the time is still in year 1, the default of DateTime.
        Assert.Equal(1, currentTime.GetCurrentTime().Year);

        f.StepUntil(() => CurrentTime.IsDone);
        var fetched = FetchedTime(f);
        Assert.Equal(fetched, currentTime.time);
        Assert.Equal(DateTimeKind.Utc, currentTime.time.Kind);
        Assert.InRange(currentTime.time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(1, raised);

        // The 90 seconds are 30 with the time scale at 0, 45 while paused, and 900 frames of 1/60
        // second, which make 15. Time that followed the scale or stopped on pause would come out
        // short.
        f.Host.Time.timeScale = 0f;
        f.Host.Step(30);
        f.Host.SetPaused(true);
        f.Host.Step(45);
        f.Host.SetPaused(false);
        f.Host.StepFrames(900);

        Assert.Equal(fetched.AddSeconds(90), currentTime.GetCurrentTime());
        Assert.Same(currentTime, CurrentTime.Instance);
    }

    [Fact]
    public async Task Without_an_answer_the_device_clock_becomes_the_time_base_and_completion_still_comes()
    {
        await using var f = await CloudFixture.StartAsync();
        await f.StopServerAsync();
        var raised = 0;
        CurrentTime.OnGetTimeComplete.Add(() => raised++);

        var currentTime = AddCurrentTime(f);
        f.StepUntil(() => CurrentTime.IsDone);

        // The base is exactly the fixed device time, and the failed request still raises
        // completion once.
        Assert.Equal(DeviceNow.UtcDateTime, currentTime.time);
        Assert.Equal(1, raised);
        Assert.Contains(f.Lines, l => l.StartsWith("time gettext error Connection refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The input is in milliseconds: 1500 is one and a half seconds, and -86400000 is one day
    /// before the epoch.
    /// </summary>
    [Theory]
    [InlineData(0L, "1970-01-01T00:00:00.0000000Z")]
    [InlineData(1_500L, "1970-01-01T00:00:01.5000000Z")]
    [InlineData(1_700_000_000_123L, "2023-11-14T22:13:20.1230000Z")]
    [InlineData(-86_400_000L, "1969-12-31T00:00:00.0000000Z")]
    public void Unix_time_counts_milliseconds_from_the_epoch(long unixTime, string expected) =>
        Assert.Equal(expected, CurrentTime.FromUnixTime(unixTime).ToString("o", CultureInfo.InvariantCulture));

    [Fact]
    public async Task The_cloud_clock_is_corrected_by_the_server_time_and_destroying_the_component_forgets_its_listeners()
    {
        await using var f = await CloudFixture.StartAsync(aws => aws.deviceClock = new FixedClock(DeviceNow));
        var currentTime = AddCurrentTime(f);

        f.StepUntil(() => CurrentTime.IsDone);

        // The correction is server time minus device time; adding it to the device clock gives the
        // server's time.
        var expected = currentTime.GetCurrentTime() - DeviceNow.UtcDateTime;
        Assert.Equal(expected, f.Cloud.ManualClockCorrection);
        Assert.Contains("Time corrected " + expected, f.AwsLines());

        DestroyObject(currentTime);
        f.Host.Step();
        Assert.Null(CurrentTime.Instance);
        Assert.False(CurrentTime.IsDone);
        // Zero is a marker: a listener that survived the destruction would overwrite it when the
        // event is raised by hand.
        f.Cloud.ManualClockCorrection = TimeSpan.Zero;
        CurrentTime.OnGetTimeComplete.Raise();
        Assert.Equal(TimeSpan.Zero, f.Cloud.ManualClockCorrection);
    }

    private static void DestroyObject(CurrentTime component) => Quillory.Engine.EngineObject.Destroy(component.gameObject);
}
