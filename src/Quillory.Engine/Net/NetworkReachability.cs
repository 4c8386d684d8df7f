namespace Quillory.Engine.Net;

/// <summary>How the device can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    NotReachable,

    /// <summary>Through a mobile data link (a point-to-point or wireless WAN interface).</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through Ethernet, Wi-Fi or any other local network interface.</summary>
    ReachableViaLocalAreaNetwork,
}
