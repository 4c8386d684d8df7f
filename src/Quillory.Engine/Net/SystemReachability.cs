using System.Net.NetworkInformation;

namespace Quillory.Engine.Net;

/// <summary>Reachability read from the machine's network interfaces, cached between reads.</summary>
/// <remarks>
/// Reading is cheap: the interfaces are scanned again only after the system reported an address or
/// availability change, or once the cached answer is older than <see cref="RefreshInterval"/> (change
/// notifications are not delivered everywhere, containers for one). Read it on the loop; the change
/// notifications arrive on a system thread and only mark the cache stale.
/// </remarks>
public sealed class SystemReachability : IReachability, IDisposable
{
    public static readonly TimeSpan DefaultRefreshInterval = TimeSpan.FromSeconds(3);

    private readonly Func<IReadOnlyList<NetworkInterfaceFacts>> _scan;
    private readonly TimeProvider _time;
    private readonly bool _watchesSystem;
    private NetworkReachability _current;
    private long _scannedAt;
    private volatile bool _stale = true;

    public SystemReachability()
        : this(NetworkInterfaceFacts.ReadSystem, TimeProvider.System, watchSystem: true)
    {
    }

    internal SystemReachability(
        Func<IReadOnlyList<NetworkInterfaceFacts>> scan, TimeProvider time, bool watchSystem)
    {
        _scan = scan;
        _time = time;
        _watchesSystem = watchSystem && TryWatchSystem();
    }

    public TimeSpan RefreshInterval { get; set; } = DefaultRefreshInterval;

    public NetworkReachability Current
    {
        get
        {
            if (_stale || _time.GetElapsedTime(_scannedAt) >= RefreshInterval)
                Refresh();
            return _current;
        }
    }

    public void Dispose()
    {
        if (!_watchesSystem)
            return;
        NetworkChange.NetworkAddressChanged -= OnAddressChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
    }

    /// <summary>What a system change notification does: the next read scans again.</summary>
    internal void MarkStale() => _stale = true;

    private void Refresh()
    {
        // Cleared before the scan so that a change reported during the scan is not lost.
        _stale = false;
        try
        {
            _current = NetworkInterfaceFacts.Classify(_scan());
        }
        catch (NetworkInformationException)
        {
            _current = NetworkReachability.NotReachable;
        }

        _scannedAt = _time.GetTimestamp();
    }

    private bool TryWatchSystem()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += OnAddressChanged;
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            return true;
        }
        catch (Exception exception) when (exception is NetworkInformationException or PlatformNotSupportedException)
        {
            NetworkChange.NetworkAddressChanged -= OnAddressChanged;
            return false;
        }
    }

    private void OnAddressChanged(object? sender, EventArgs e) => MarkStale();

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => MarkStale();
}
