using Quillory.Engine.Net;

namespace Quillory.Game.Tests.Startup.Config.Support;

/// <summary>Offline, except that each <see cref="AllowOnce"/> lets exactly one later test find the network.</summary>
public sealed class ScriptedReachability : IReachability
{
    private int _allowed;

    /// <summary>How many times the network was tested.</summary>
    public int Reads { get; private set; }

    public void AllowOnce() => _allowed++;

    public NetworkReachability Current
    {
        get
        {
            Reads++;
            if (_allowed == 0)
                return NetworkReachability.NotReachable;
            _allowed--;
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
