using Quillory.Engine.Hosting;

namespace Quillory.Sdk.Cloud;

/// <summary>
/// The cloud SDK as one object: the service's address, the HTTP client requests go through, the way
/// answers get back onto the frame loop, and the manual clock correction. Credentials and function
/// clients are made from it.
/// </summary>
public sealed class CloudService : IDisposable
{
    private readonly OffLoopWork _work;
    private readonly Lock _revocationLock = new();
    private Task _revocations = Task.CompletedTask;
    private long _correctionTicks;

    /// <param name="config">Where the service is and who this device is.</param>
    /// <param name="postToLoop">Runs an action at the start of the next frame; callable from any thread.</param>
    /// <param name="http">The host's shared client (never disposed here); a client of its own when null.</param>
    /// <param name="clock">The device clock; the system clock when null.</param>
    public CloudService(CloudConfig config, Action<Action> postToLoop, HttpClient? http = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(postToLoop);
        ArgumentException.ThrowIfNullOrEmpty(config.DeviceId);
        Config = config;
        _work = new OffLoopWork(postToLoop);
        Http = _work.ShareOrOwn(http);
        Clock = clock ?? TimeProvider.System;
        KeyFile = new DeviceKeyFile(config.DataFolder, config.ResolvedServiceName);
    }

    public CloudConfig Config { get; }

    public DeviceKeyFile KeyFile { get; }

    /// <summary>Completion receipts of rewarded ads, put by the ad SDK and sent by the function calls that redeem them.</summary>
    public RewardReceipts RewardReceipts { get; } = new();

    /// <summary>
    /// Added to the device clock wherever the service's time is meant, so a device whose clock is off
    /// still knows when its session runs out. Set it on the loop; requests in flight read it too.
    /// </summary>
    public TimeSpan ManualClockCorrection
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _correctionTicks));
        set => Interlocked.Exchange(ref _correctionTicks, value.Ticks);
    }

    internal HttpClient Http { get; }

    internal TimeProvider Clock { get; }

    internal CancellationToken Lifetime => _work.Lifetime;

    internal bool IsDisposed => _work.IsDisposed;

    /// <summary>The service's idea of now: the device clock plus the correction.</summary>
    public DateTimeOffset CorrectedNow => Clock.GetUtcNow() + ManualClockCorrection;

    /// <summary>A fresh identity for this device: anonymous until a social login is added.</summary>
    public CloudCredentials CreateCredentials() => new(this);

    /// <summary>A function-invocation client acting under the given credentials.</summary>
    public CloudFunctionClient CreateFunctionClient(CloudCredentials credentials) => new(this, credentials);

    /// <summary>An endpoint below the service's address, whether or not the address ends in a slash.</summary>
    internal Uri Endpoint(string path)
    {
        var root = Config.ServiceAddress.AbsoluteUri;
        return new Uri(root.EndsWith('/') ? root + path : root + "/" + path);
    }

    /// <summary>Sessions being ended; a new login waits for them, so an ended session is gone before the next begins.</summary>
    internal Task Revocations
    {
        get
        {
            lock (_revocationLock)
                return _revocations;
        }
    }

    internal void TrackRevocation(Task revocation)
    {
        lock (_revocationLock)
            _revocations = _revocations.IsCompleted ? revocation : Task.WhenAll(_revocations, revocation);
    }

    /// <summary>Hands a result to the loop unless the service was disposed meanwhile (then nothing runs).</summary>
    internal void Deliver(Action action) => _work.Deliver(action);

    /// <summary>Cancels everything in flight; no callback runs afterwards. Call it on the loop.</summary>
    public void Dispose() => _work.Dispose();
}
