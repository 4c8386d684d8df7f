#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.PiggyBank;

/// <summary>Request of the bank's value.</summary>
internal sealed record PiggyBankRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record PiggyBankValue(int bankAmount);

/// <summary>Collects or declines the bank; <c>bankAmount</c> is the client's copy and never decides what is paid.</summary>
internal sealed record BankCollectObject : INamesPlayers
{
    public string? FBid { get; init; }

    public int bankAmount { get; init; }

    public string? tokenProcess { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>How card claims fill the bank; the operator file piggybank.json has this shape.</summary>
internal sealed record PiggyBankSettings
{
    /// <summary>The part of every token prize a card claim pays that also goes into the bank, rounded down.</summary>
    public double share { get; init; } = 0.1;

    /// <summary>The bank holds at most this many tokens; claims beyond it add nothing.</summary>
    public long cap { get; init; } = 100_000;

    public PiggyBankSettings Sane() => new()
    {
        share = double.IsFinite(share) ? Math.Clamp(share, 0, 1) : 0,
        cap = Math.Max(0, cap),
    };
}
