using System.Net;
using System.Net.Sockets;

namespace Quillory.Server.Limits;

/// <summary>The key that per-address limits count a caller under.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// IPv4 addresses as they are; IPv6 addresses by their /64 prefix, since one subscriber usually holds a whole /64
    /// and could otherwise take a fresh bucket per address. Empty when the connection has no address.
    /// </summary>
    public static string Key(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
            return "";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
