using Quillory.Server.Wire;

namespace Quillory.Server.Social;

internal sealed record SignUpRequest
{
    public string? first_name { get; init; }

    public string? last_name { get; init; }

    [WireText(SignUpRules.MaxEmailLength)]
    public string? email { get; init; }

    public string? password { get; init; }
}

internal sealed record LogInRequest
{
    [WireText(SignUpRules.MaxEmailLength)]
    public string? email { get; init; }

    public string? password { get; init; }
}

/// <summary>A fresh access token of the provider, handed out once; only its hash is kept.</summary>
internal sealed record AccessTokenAnswer
{
    public required string access_token { get; init; }

    public string token_type { get; init; } = "bearer";

    /// <summary>Seconds the token stays valid.</summary>
    public required long expires_in { get; init; }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public required long expires_at { get; init; }

    public required string user_id { get; init; }
}
