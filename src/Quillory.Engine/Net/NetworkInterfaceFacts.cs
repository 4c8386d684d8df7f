using System.Net;
using System.Net.NetworkInformation;

namespace Quillory.Engine.Net;

/// <summary>What reachability needs to know about one network interface.</summary>
internal sealed record NetworkInterfaceFacts(
    string Name, NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses)
{
    public static IReadOnlyList<NetworkInterfaceFacts> ReadSystem() =>
        [.. NetworkInterface.GetAllNetworkInterfaces().Select(FromSystem)];

    private static NetworkInterfaceFacts FromSystem(NetworkInterface nic)
    {
        IReadOnlyList<IPAddress> addresses;
        try
        {
            addresses = [.. nic.GetIPProperties().UnicastAddresses.Select(a => a.Address)];
        }
        catch (NetworkInformationException)
        {
            addresses = [];
        }

        return new(nic.Name, nic.NetworkInterfaceType, nic.OperationalStatus, addresses);
    }

    /// <summary>
    /// Reachable via the best interface that is operational, is not loopback and holds a routable
    /// address. Link-local addresses (169.254/16, fe80::/10) are what an interface holds when nothing
    /// configured it, so they do not count. Linux reports point-to-point links (mobile data, VPN) as
    /// "unknown" rather than up, so that counts as operational once the link has an address.
    /// </summary>
    public static NetworkReachability Classify(IEnumerable<NetworkInterfaceFacts> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var nic in interfaces)
        {
            if (nic.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)
                || nic.Type == NetworkInterfaceType.Loopback
                || !nic.Addresses.Any(IsRoutable))
                continue;

            if (!IsCarrier(nic.Type))
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            best = NetworkReachability.ReachableViaCarrierDataNetwork;
        }

        return best;
    }

    private static bool IsCarrier(NetworkInterfaceType type) =>
        type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2;

    private static bool IsRoutable(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address) || address.IsIPv6LinkLocal
            || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
            return false;
        var bytes = address.GetAddressBytes();
        return !(bytes.Length == 4 && bytes[0] == 169 && bytes[1] == 254);
    }
}
