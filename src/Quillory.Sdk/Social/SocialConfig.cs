namespace Quillory.Sdk.Social;

/// <summary>Where the social login provider is and where this device keeps its access token.</summary>
public sealed record SocialConfig
{
    /// <summary>Base address of the service hosting the provider; its endpoints hang below "social/".</summary>
    public required Uri ProviderAddress { get; init; }

    /// <summary>The per-user data folder; the access token is kept in a file below it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>How long one request to the provider may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock token expiry is judged by; the system clock when null.</summary>
    public TimeProvider? Clock { get; init; }
}
