using System.Text.Json;
using Quillory.Engine;
using Quillory.Engine.Net;
using Quillory.Engine.Hosting;

/// <summary>
/// The game's "now", independent of the device clock: the server time fetched from the web API, carried
/// forward by the real-time counter (which pause and time scale do not touch). When the fetch fails the
/// device clock stands in, so nothing waits for ever.
/// </summary>
public sealed class CurrentTime : Component
{
    public const string TimePath = "/live/time";

    public static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly WorldLocal<Notification> OnGetTimeCompleteSlot = new(static () => new Notification());
    /// <summary>Raised each time the time base is set; emptied when the component is destroyed.</summary>
    public static Notification OnGetTimeComplete => OnGetTimeCompleteSlot.Value;

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>True once the live component's time base is set.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<CurrentTime?> InstanceSlot = new();
    public static CurrentTime? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The game's web requests; set by the scene.</summary>
    public WebRequests? webRequests;

    /// <summary>Base address of the game's web API; set by the scene.</summary>
    public string webApiAddress = "";

    /// <summary>The device clock, the fallback when the server cannot be asked.</summary>
    public TimeProvider deviceClock = TimeProvider.System;

    /// <summary>The time base (UTC): the server's time when its answer arrived, or the device clock's after a failed fetch.</summary>
    public DateTime time;

    /// <summary>
    /// The real-time counter (seconds since start) when the time base was set. Kept in double precision:
    /// a 32-bit float stops resolving milliseconds after about two hours.
    /// </summary>
    public double timeWhenResponse;

    /// <summary>The answer of the time endpoint.</summary>
    public sealed class TimeResponse
    {
        /// <summary>Milliseconds since <see cref="epoch"/>.</summary>
        public long time;
    }

    /// <summary>The epoch plus <paramref name="unixTime"/> milliseconds.</summary>
    public static DateTime FromUnixTime(long unixTime) => epoch.AddMilliseconds(unixTime);

    /// <summary>The time base plus the real time elapsed since it was set (from year 1 before the first answer).</summary>
    public DateTime GetCurrentTime()
    {
        var elapsed = Time.realtimeSinceStartupAsDouble - timeWhenResponse;
        return time + TimeSpan.FromTicks((long)Math.Round(elapsed * TimeSpan.TicksPerSecond));
    }

    protected override void Awake()
    {
        Instance = this;
        IsDone = false;
        FetchTime();
    }

    protected override void OnDestroy()
    {
        OnGetTimeComplete.Clear();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
            IsDone = false;
        }
    }

    /// <summary>Asks the server for the time again (also when the app regains focus).</summary>
    public void FetchTime()
    {
        if (webRequests is null)
        {
            DebugDev.Log("time gettext error no web requests are set");
            SetTimeBase(DeviceNow());
            return;
        }
        webRequests.Get(webApiAddress.TrimEnd('/') + TimePath, result =>
        {
            if (isDestroyed)
                return;
            if (!result.Success)
            {
                DebugDev.Log("time gettext error " + result.ErrorText);
                SetTimeBase(DeviceNow());
                return;
            }
            DebugDev.Log("time gettext " + result.Body);
            DateTime serverTime;
            try
            {
                var answer = JsonSerializer.Deserialize<TimeResponse>(result.Body, CloudJson.Options) ?? new TimeResponse();
                DebugDev.Log("time gettext " + answer.time);
                serverTime = FromUnixTime(answer.time);
            }
            catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
            {
                DebugDev.Log("time gettext error " + e.Message);
                serverTime = DeviceNow();
            }
            SetTimeBase(serverTime);
        });
    }

    private DateTime DeviceNow() => deviceClock.GetUtcNow().UtcDateTime;

    private void SetTimeBase(DateTime timeBase)
    {
        time = timeBase;
        timeWhenResponse = Time.realtimeSinceStartupAsDouble;
        IsDone = true;
        OnGetTimeComplete.Raise();
    }
}
