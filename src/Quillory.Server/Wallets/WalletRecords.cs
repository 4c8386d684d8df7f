#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Wallets;

/// <summary>Both balances as totals and the cards the player completed; money as a decimal of the player's currency.</summary>
internal sealed record WalletAndTotalCardsPlayed(int cardsPlayed, int coins, float money)
{
    public static WalletAndTotalCardsPlayed From(WalletBalance balance, long cardsPlayed) =>
        new(Clamp(cardsPlayed), Clamp(balance.Coins), (float)(balance.MoneyMinor / 100m));

    private static int Clamp(long value) => (int)Math.Min(value, int.MaxValue);
}

/// <summary>Asks for one card's token bonus to be paid a second time.</summary>
internal sealed record DoubleTokensRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public string? cardName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}
