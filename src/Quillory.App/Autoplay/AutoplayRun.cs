using System.Diagnostics;
using System.Globalization;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.App.Autoplay;

/// <summary>
/// One --autoplay run: attaches the driver to the world as it is made, hands the host the loop to run, and at the
/// end prints the figures, one per line, and gives the exit code.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Every line the run prints starts with this.</summary>
    public const string Prefix = "autoplay: ";

    private readonly AppOptions _options;
    private readonly FrameStats _stats = new();
    private AutoplayDriver? _driver;
    private AutoplayLoop? _loop;
    private Screenshots? _shots;

    public AutoplayRun(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        if (options.ScreenshotsDir is { } folder && options.HeadlessFrames is null)
            Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The loop the host should run in place of the world's own. <paramref name="graphics"/> is the window's (for the
    /// baseline frames and screenshots); null when headless, where there are neither.
    /// </summary>
    public IFrameLoop Attach(EngineWorld world, IGraphicsResources? graphics)
    {
        ArgumentNullException.ThrowIfNull(world);
        _shots = new Screenshots(graphics is null ? null : world.ScreenCapture, graphics is null ? null : _options.ScreenshotsDir);
        _driver = new AutoplayDriver(world, _options.AutoplayCards ?? 0, _shots) { PromotionsTour = _options.PromotionsTour };
        var bare = graphics is not null && _options.BaselineFrames is > 0 ? new BareFrame(graphics) : null;
        _loop = new AutoplayLoop(world.Loop, _driver, _stats, bare, _options.BaselineFrames ?? 0) { HostTimesFrames = graphics is not null };
        return _loop;
    }

    /// <summary>For the window host: each frame's input-to-present time.</summary>
    public void FramePresented(double seconds) => _loop?.FramePresented(seconds);

    /// <summary>Prints the figures and returns the exit code: 0 when every card was played and the wallets agree.</summary>
    public int Report(TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (_driver is null || _loop is null)
        {
            errors.WriteLine(Prefix + "the game never started");
            return AutoplayFailure.StepFailed;
        }
        var results = _driver.Results;
        void Line(string text) => output.WriteLine(Prefix + text);
        Line($"cards played: {results.CardsPlayed}");
        Line($"ads seen: {results.Interstitials + results.RewardedAds} (interstitials {results.Interstitials}, rewarded {results.RewardedAds}); doubled {results.Doubled}; extra-card requests {results.ExtraCardRequests}");
        Line("frame work (update + draw), scratch screen: " + _stats.Describe(FrameKind.Scratch, false));
        Line("frame work (update + draw), all frames: " + _stats.Describe(FrameKind.Game, false));
        Line("whole frame (input to present), scratch screen: " + _stats.Describe(FrameKind.Scratch, true));
        Line("whole frame (input to present), all frames: " + _stats.Describe(FrameKind.Game, true));
        if (_stats.Count(FrameKind.Baseline) > 0)
        {
            Line("frame work (update + draw), baseline: " + _stats.Describe(FrameKind.Baseline, false));
            Line("whole frame (input to present), baseline: " + _stats.Describe(FrameKind.Baseline, true));
            if (_stats.Percentile(FrameKind.Scratch, true, 0.95) is { } scratch && _stats.Percentile(FrameKind.Baseline, true, 0.95) is { } baseline)
                Line(string.Format(CultureInfo.InvariantCulture, "whole-frame p95 ratio scratch screen / baseline: {0:0.00}x", scratch / baseline));
        }
        using (var process = Process.GetCurrentProcess())
        {
            process.Refresh();
            Line($"peak memory: working set {Megabytes(process.PeakWorkingSet64)}, managed heap {Megabytes(results.PeakManagedHeapBytes)}");
            if (results.PeakPrivateBytes is { } resident)
                Line($"peak private memory (resident, without mapped files): {Megabytes(resident)}");
        }
        foreach (var sample in results.Memory)
            Line($"memory after card {sample.AfterCard}: working set {Megabytes(sample.WorkingSetBytes)}, managed heap {Megabytes(sample.ManagedHeapBytes)}");
        if (results.Memory is [{ } early, .., { } late])
            Line(string.Format(CultureInfo.InvariantCulture, "memory growth card {0} to {1}: working set {2:+0.0;-0.0}%, managed heap {3:+0.0;-0.0}%",
                early.AfterCard, late.AfterCard, Growth(early.WorkingSetBytes, late.WorkingSetBytes), Growth(early.ManagedHeapBytes, late.ManagedHeapBytes)));
        Line($"server wallet: {results.ServerWallet?.ToString() ?? "not read"}");
        Line($"shown wallet: {results.ShownWallet?.ToString() ?? "not read"}");
        foreach (var shot in _shots?.Saved ?? [])
            Line("screenshot: " + shot);

        if (_loop.Failure is { } failure)
        {
            errors.WriteLine(Prefix + "stopped after " + results.CardsPlayed + " card(s): " + failure.Message);
            return failure.ExitCode;
        }
        if (!_loop.Completed)
        {
            errors.WriteLine(Prefix + $"the run ended (frame limit or window closed) after {results.CardsPlayed} of {_options.AutoplayCards} card(s)");
            return AutoplayFailure.StepFailed;
        }
        if (_shots?.Errors is [{ } shotError, ..])
        {
            errors.WriteLine(Prefix + "a screenshot failed: " + shotError);
            return AutoplayFailure.StepFailed;
        }
        if (results.ServerWallet != results.ShownWallet)
        {
            errors.WriteLine(Prefix + $"the wallet bar shows {results.ShownWallet} but the server holds {results.ServerWallet}");
            return AutoplayFailure.StepFailed;
        }
        return 0;
    }

    private static string Megabytes(long bytes) => string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", bytes / (1024.0 * 1024.0));

    // Rounded as printed, and a rounded negative zero made positive, so a tiny fall does not print as "-+0.0".
    private static double Growth(long from, long to) => from == 0 ? 0 : Math.Round((to - from) * 100.0 / from, 1) + 0.0;
}
