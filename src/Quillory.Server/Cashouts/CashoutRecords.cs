using Quillory.Server.Functions;
using Quillory.Server.Social;
using Quillory.Server.Wire;

namespace Quillory.Server.Cashouts;

/// <summary>
/// A cash-out claim as the game sends it. Only the player, the claim type and the address are read: the amount
/// (<see cref="prizeInfo"/>) and <see cref="IsDebug"/> are the client's word and count for nothing.
/// </summary>
internal sealed record EmailSendRequest : INamesPlayers
{
    public string? FBid { get; init; }

    /// <summary>"RealMoney" or "RealMoneyFromTokens".</summary>
    public string? claimType { get; init; }

    public bool IsDebug { get; init; }

    public string? prizeInfo { get; init; }

    [WireText(SignUpRules.MaxEmailLength)]
    public string? email { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal static class CashoutStates
{
    public const string Pending = "pending";
    public const string Paid = "paid";
    public const string Rejected = "rejected";
}

internal static class CashoutKinds
{
    public const string Money = "money";
    public const string Tokens = "tokens";

    public static string FromClaimType(string? claimType) => claimType switch
    {
        "RealMoney" => Money,
        "RealMoneyFromTokens" => Tokens,
        _ => throw new Errors.ClientError(StatusCodes.Status400BadRequest, "claimType must be \"RealMoney\" or \"RealMoneyFromTokens\""),
    };
}

/// <summary>One cash-out request, as the operators see it.</summary>
internal sealed record CashoutRequest
{
    public long Id { get; init; }

    public string PlayerId { get; init; } = "";

    /// <summary><see cref="CashoutKinds"/>.</summary>
    public string Kind { get; init; } = "";

    /// <summary>What to pay, in minor units of <see cref="Currency"/>.</summary>
    public long PayoutMinor { get; init; }

    public string Currency { get; init; } = "";

    /// <summary>What the request took from the wallet, and what a rejection gives back.</summary>
    public long CoinsTaken { get; init; }

    public long MoneyTakenMinor { get; init; }

    public string Email { get; init; } = "";

    /// <summary><see cref="CashoutStates"/>.</summary>
    public string State { get; init; } = "";

    public string? PayoutReference { get; init; }

    /// <summary>The operator's reason for a rejection.</summary>
    public string? Note { get; init; }

    public long CreatedAt { get; init; }

    public long? DecidedAt { get; init; }

    public string? DecidedBy { get; init; }
}

/// <summary>A page of requests for the console: newest first, filtered by state and player, continued below an id.</summary>
internal sealed record CashoutQuery
{
    public string? State { get; init; }

    public string? PlayerId { get; init; }

    /// <summary>Only requests with a smaller id: the last id of the previous page.</summary>
    public long? BeforeId { get; init; }

    public int Limit { get; init; } = 50;
}
