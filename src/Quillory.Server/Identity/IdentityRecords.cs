using System.Text.Json.Serialization;
using Quillory.Server.Wire;

namespace Quillory.Server.Identity;

internal sealed record GuestLoginRequest
{
    public string? deviceId { get; init; }

    /// <summary>The key handed out at the device's first registration; required from then on.</summary>
    [WireText(256)]
    public string? deviceKey { get; init; }
}

internal sealed record SocialTokenRequest
{
    public string? provider { get; init; }

    [WireText(2048)]
    public string? accessToken { get; init; }
}

internal sealed record SessionAnswer
{
    public required string token { get; init; }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public required long expiresAt { get; init; }

    public required string playerId { get; init; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? deviceKey { get; init; }
}

internal sealed record LinkAnswer(string playerId);
