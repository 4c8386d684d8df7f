/// <summary>The device facts every analytics event carries.</summary>
public struct DeviceInfo
{
    /// <summary>The advertising identifier; empty when it cannot be obtained.</summary>
    public string Idfa;

    public string Model;

    /// <summary>The operating system's description.</summary>
    public string OS;
}
