using Quillory.Engine.Hosting;
using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;
using Quillory.Sdk.Ads;

namespace Quillory.Game.Tests.Ads;

/// <summary>
/// The real server with its ad role (fill rate and ad lengths set per test), the real ad SDK over the
/// player's session, and the ads object in the persistent scene. Game time moves only through
/// <see cref="Advance"/>; loads in flight are waited for between frames, so what happens at which game
/// second is exact. Every SDK notification is recorded with the game time it arrived at.
/// </summary>
public sealed class AdFixture : IAsyncDisposable
{
    public const double Frame = 0.1;

    /// <summary>How long the test units' ads play, and after how long an interstitial can be closed.</summary>
    public const double RewardedSeconds = 4;
    public const double InterstitialSeconds = 3;
    public const double InterstitialClosableAfter = 1;

    // Frames that move no game time, only run what came back; a settle that needs more is a loop of posts.
    private const int SettleFrames = 1000;

    private int _logRead;

    private AdFixture(CloudFixture cloud) => Cloud = cloud;

    public CloudFixture Cloud { get; }

    public MemoryKeyValueStore Settings { get; } = new();

    public AdMediation Sdk { get; private set; } = null!;

    public AdController Ads { get; private set; } = null!;

    /// <summary>SDK notifications as "format kind" (e.g. "rewarded hidden") with the game time they arrived at.</summary>
    public List<(string Notice, double At)> Notices { get; } = [];

    public double Now => Cloud.Host.Time.timeAsDouble;

    /// <param name="fillRate">Share of loads the ad server fills.</param>
    /// <param name="answered">The consent question was answered at an earlier start (with consent).</param>
    /// <param name="startManually">Leaves the facade waiting for its <see cref="AdController.Init"/>.</param>
    /// <param name="operatorFiles">Writes more operator files before the server starts.</param>
    public static WorldTask<AdFixture> StartAsync(double fillRate = 1, bool answered = true, bool startManually = false, Action<string>? operatorFiles = null) =>
        new(StartCoreAsync(fillRate, answered, startManually, operatorFiles), static f => f.Cloud.Host.World);

    private static async Task<AdFixture> StartCoreAsync(double fillRate, bool answered, bool startManually, Action<string>? operatorFiles)
    {
        var fixture = new AdFixture(await CloudFixture.StartAsync(operatorFiles: operatorFiles));
        try
        {
            fixture.Start(fillRate, answered, startManually);
            return fixture;
        }
        catch
        {
            await fixture.DisposeAsync();
            throw;
        }
    }

    private void Start(double fillRate, bool answered, bool startManually)
    {
        WriteAdNetwork(fillRate);
        PlayerPrefs.Use(Settings);
        if (answered)
        {
            Settings.SetInt(GDPRController.HasSeenKey, 1);
            Settings.SetInt(GDPRController.ConsentedKey, 1);
        }
        var world = Cloud.Host.World;
        Sdk = new AdMediation(new AdSdkConfig(), world, Cloud.Cloud, Cloud.Aws.Credentials!, world.Dispatcher.Post);
        Record(Sdk.Interstitial, "interstitial");
        Record(Sdk.Rewarded, "rewarded");
        Sdk.Rewarded.RewardReceived += (_, _, _) => Notices.Add(("rewarded reward", Now));
        Ads = AdServices.Create(world.SceneManager.persistentScene, Sdk, new AdSettings { StartManually = startManually });
        Cloud.Host.Step(0);
        Settle();
    }

    /// <summary>Steps frames of <see cref="Frame"/> for <paramref name="seconds"/> of game time, letting every load finish between frames.</summary>
    public void Advance(double seconds)
    {
        var end = Now + seconds - 1e-6;
        while (Now < end)
        {
            Cloud.Host.Step(Frame);
            Settle();
        }
    }

    /// <summary>Advances frame by frame until the condition holds.</summary>
    public void AdvanceUntil(Func<bool> condition, double maxSeconds = 60) =>
        HeadlessHost.StepUntil(condition, _ => Advance(Frame), (int)Math.Ceiling(maxSeconds / Frame) + 1);

    /// <summary>Runs everything queued for the loop, and waits for loads in flight, without moving game time.</summary>
    public void Settle()
    {
        var loading = false;
        Cloud.Host.StepUntilAnswered(() => Cloud.Host.World.Dispatcher.PendingCount == 0 && !(loading = LoadInFlight()), () => loading,
            SettleFrames, frameSeconds: 0);
    }

    /// <summary>Waits for the cloud calls sent so far (ad reports, the pacing rule) to be answered.</summary>
    public void StepUntilCloud(Func<bool> condition) => Cloud.StepUntil(condition);

    public void Tap(GameObject target)
    {
        Cloud.Host.Tap(target.GetComponent<RectTransform>()!.worldRect.center);
        Settle();
    }

    /// <summary>Plays the ad on screen until it can be closed, then closes it.</summary>
    public void WatchAndClose(double seconds)
    {
        var overlay = Sdk.ActiveOverlay ?? throw new InvalidOperationException("No ad is on screen");
        Advance(seconds);
        if (!overlay.Close())
        {
            // A rewarded ad closed before its end says the reward needs the whole ad; closing again leaves it.
            Assert.True(overlay.WarningText!.gameObject.activeInHierarchy, "the ad could not be closed yet");
            Assert.True(overlay.Close());
        }
        Settle();
    }

    /// <summary>The consent questions on screen.</summary>
    public List<AdConsentPopup> ShownPopups() =>
        [.. Ads.gameObject.GetComponentsInChildren<AdConsentPopup>().Where(p => p.gameObject.activeInHierarchy && !p.isDestroyed && !p.gameObject.isDestroyed)];

    public int Count(string notice) => Notices.Count(n => n.Notice == notice);

    public bool Logged(string line) => Cloud.Lines.Contains(line);

    public async ValueTask DisposeAsync()
    {
        Sdk?.Dispose();
        await Cloud.DisposeAsync();
    }

    private void Record(AdEvents events, string format)
    {
        events.Loaded += (_, _) => Notices.Add((format + " loaded", Now));
        events.LoadFailed += (_, _) => Notices.Add((format + " load failed", Now));
        events.Displayed += (_, _) => Notices.Add((format + " displayed", Now));
        events.Hidden += (_, _) => Notices.Add((format + " hidden", Now));
        events.DisplayFailed += (_, _, _) => Notices.Add((format + " display failed", Now));
    }

    /// <summary>Asks the SDK for its status report and reads whether any unit is loading.</summary>
    private bool LoadInFlight()
    {
        Sdk.ShowMediationDebugger();
        var entries = Cloud.Host.Log.Entries;
        var loading = false;
        for (; _logRead < entries.Count; _logRead++)
            loading |= entries[_logRead].Message.StartsWith("ads: ", StringComparison.Ordinal) && entries[_logRead].Message.EndsWith(": loading", StringComparison.Ordinal);
        return loading;
    }

    private void WriteAdNetwork(double fillRate)
    {
        string Unit(string id, string format, double length, double closable) =>
            string.Create(CultureInfo.InvariantCulture, $$"""{"unitId":"{{id}}","format":"{{format}}","lengthSeconds":{{length}},"closableAfterSeconds":{{closable}}}""");
        var units = string.Join(",", [
            Unit(DefaultAdUnits.InterstitialAndroid, "interstitial", InterstitialSeconds, InterstitialClosableAfter),
            Unit(DefaultAdUnits.RewardedAndroid, "rewarded", RewardedSeconds, 0),
            Unit(DefaultAdUnits.BannerAndroid, "banner", 0, 0),
        ]);
        File.WriteAllText(
            Path.Combine(Cloud.OperatorFolder, "adnetwork.json"),
            string.Create(CultureInfo.InvariantCulture, $$"""{"fillRate":{{fillRate}},"latencyMs":0,"units":[{{units}}]}"""));
    }
}
