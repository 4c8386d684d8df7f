namespace Quillory.Sdk.Cloud;

/// <summary>Where the cloud service is and who this device is.</summary>
public sealed record CloudConfig
{
    /// <summary>Base address of the service; its identity and function endpoints hang below it.</summary>
    public required Uri ServiceAddress { get; init; }

    /// <summary>The device's unique id, which is the guest identity.</summary>
    public required string DeviceId { get; init; }

    /// <summary>The per-user data folder; the device key is kept in a file below it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>
    /// Names the service in the key file's name, so that every service keeps its own device key.
    /// The address's host and port when not given; an embedded service on a changing port names itself.
    /// </summary>
    public string? ServiceName { get; init; }

    /// <summary>
    /// The country of the device's locale (two letters), sent with every function call so the service can
    /// tell the player's country; nothing is sent when empty.
    /// </summary>
    public string Region { get; init; } = "";

    /// <summary>How long one invocation may take, the logins it needs included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    internal string ResolvedServiceName => string.IsNullOrWhiteSpace(ServiceName)
        ? $"{ServiceAddress.Host}_{ServiceAddress.Port}"
        : ServiceName;
}
