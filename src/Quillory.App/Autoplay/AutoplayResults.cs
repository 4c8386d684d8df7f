using System.Globalization;

namespace Quillory.App.Autoplay;

/// <summary>Tokens and money (major units, two decimals) as one wallet.</summary>
internal sealed record WalletFigures(long Tokens, decimal Money)
{
    /// <summary>The wallet bar's texts as shown ("12,345", "$0.15"); null when either holds no number.</summary>
    public static WalletFigures? Parse(string tokens, string money)
    {
        var tokenDigits = new string([.. tokens.Where(char.IsAsciiDigit)]);
        var moneyText = new string([.. money.Where(c => char.IsAsciiDigit(c) || c == '.')]);
        return long.TryParse(tokenDigits, NumberStyles.None, CultureInfo.InvariantCulture, out var t)
            && decimal.TryParse(moneyText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var m)
            ? new WalletFigures(t, m)
            : null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} tokens, {1:0.00} money", Tokens, Money);
}

/// <summary>Memory after a card: the process's working set and the managed heap after a full collection.</summary>
internal sealed record MemorySample(int AfterCard, long WorkingSetBytes, long ManagedHeapBytes);

/// <summary>What an autoplay run did and saw.</summary>
internal sealed class AutoplayResults
{
    public int CardsPlayed { get; set; }
    public int Interstitials { get; set; }
    public int RewardedAds { get; set; }
    public int Doubled { get; set; }
    public int ExtraCardRequests { get; set; }
    public List<MemorySample> Memory { get; } = [];
    public long PeakManagedHeapBytes { get; set; }

    /// <summary>The largest private resident memory sampled; null where the system does not say.</summary>
    public long? PeakPrivateBytes { get; set; }
    public WalletFigures? ServerWallet { get; set; }
    public WalletFigures? ShownWallet { get; set; }
}
