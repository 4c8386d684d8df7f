namespace Quillory.Engine.Net;

/// <summary>A reachability that says whatever it was last set to, for headless runs and tests.</summary>
public sealed class ManualReachability(NetworkReachability current = NetworkReachability.ReachableViaLocalAreaNetwork)
    : IReachability
{
    public NetworkReachability Current { get; set; } = current;
}
