namespace Quillory.Engine.Net;

/// <summary>The device's current network reachability, read on the frame loop.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}
