/*
 * Checks how a list of network interfaces becomes a reachability answer, and when that answer is
 * worked out again. The table test turns short machine descriptions into facts through Nic and
 * hands them to NetworkInterfaceFacts.Classify. The cache test gives SystemReachability a counted
 * scan delegate and a clock moved by hand, so it needs neither real adapters nor waiting. The last
 * test reads the adapters of the machine it runs on.
 */
using System.Net;
using System.Net.NetworkInformation;
using Quillory.Engine.Net;

namespace Quillory.Engine.Tests.Net;

public sealed class SystemReachabilityTests
{
    /// <summary>
    /// The type's name doubles as the interface name. A call without addresses gives an empty list,
    /// and a malformed address throws from IPAddress.Parse.
    /// </summary>
    private static NetworkInterfaceFacts Nic(
        NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type.ToString(), type, status, [.. addresses.Select(IPAddress.Parse)]);

    /// <summary>
    /// Status Unknown does not rule an interface out by itself, as the Ppp row below shows, so this
    /// one has to be discarded for being loopback.
    /// </summary>
    private static readonly NetworkInterfaceFacts Loopback =
        Nic(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, "127.0.0.1", "::1");

    private static readonly NetworkInterfaceFacts Ethernet =
        Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.0.2.2", "fe80::1");

    private static readonly NetworkInterfaceFacts MobileData =
        Nic(NetworkInterfaceType.Ppp, OperationalStatus.Unknown, "10.64.0.7");

    // Each machine lists its interfaces as "type status address...", separated by "|".
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("Loopback Unknown 127.0.0.1 ::1", NetworkReachability.NotReachable)]
    [InlineData("Loopback Unknown 127.0.0.1 | Ethernet Up 192.0.2.2 fe80::1", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wireless80211 Up 2001:db8::5", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ethernet Down 192.0.2.2", NetworkReachability.NotReachable)]
    [InlineData("Ethernet Up", NetworkReachability.NotReachable)]
    [InlineData("Ethernet Up 169.254.3.4 fe80::2", NetworkReachability.NotReachable)]
    [InlineData("Ethernet Up ::ffff:127.0.0.1", NetworkReachability.NotReachable)]
    [InlineData("Loopback Unknown 127.0.0.1 | Ppp Unknown 10.64.0.7", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Ppp Unknown 10.64.0.7 | Ethernet Up 192.0.2.2", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wwanpp Dormant 10.64.0.7", NetworkReachability.NotReachable)]
    public void Reachable_only_through_an_operational_non_loopback_interface_with_a_routable_address(
        string machine, NetworkReachability expected)
    {
        var interfaces = machine.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' '))
            .Select(words => Nic(Enum.Parse<NetworkInterfaceType>(words[0]), Enum.Parse<OperationalStatus>(words[1]), words[2..]));

        Assert.Equal(expected, NetworkInterfaceFacts.Classify(interfaces));
    }

    [Fact]
    public void Answers_from_cache_until_the_system_reports_a_change_or_the_interval_passes()
    {
        var time = new ManualTimeProvider();
        // The scan lambda captures this variable, not the array, so assigning a new array later
        // changes what the next scan returns.
        var interfaces = new[] { Loopback, Ethernet };
        var scans = 0;
        using var reachability = new SystemReachability(() => { scans++; return interfaces; }, time, watchSystem: false)
        {
            RefreshInterval = TimeSpan.FromSeconds(3),
        };

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        interfaces = [Loopback];
        // 2.9 s is still inside the 3 s interval, so the old answer stands although Ethernet is
        // gone.
        time.Advance(TimeSpan.FromSeconds(2.9));
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        Assert.Equal(1, scans);

        // The clock does not move here, so only MarkStale can cause the second scan. The second
        // read is then served from the renewed cache, which keeps the count at 2.
        reachability.MarkStale();
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(2, scans);

        interfaces = [MobileData];
        // The last scan was at 2.9 s and the clock now shows 5.9 s: an age of exactly one interval
        // already counts as expired.
        time.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, reachability.Current);
        Assert.Equal(3, scans);
    }

    [Fact]
    public void The_real_scan_sees_this_machines_loopback_and_does_not_count_it()
    {
        var interfaces = NetworkInterfaceFacts.ReadSystem();

        var loopbacks = interfaces.Where(nic => nic.Addresses.Contains(IPAddress.Loopback)).ToArray();
        Assert.NotEmpty(loopbacks);
        Assert.Equal(NetworkReachability.NotReachable, NetworkInterfaceFacts.Classify(loopbacks));
    }

    private sealed class ManualTimeProvider : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, which lets Advance add by.Ticks without
        /// converting.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
