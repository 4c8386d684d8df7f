using Quillory.Server.Config;

namespace Quillory.Server.Referrals;

/// <summary>
/// What a redeemed code pays; the operator file referrals.json has this shape. Money is in whole units of the
/// player's currency. The owner is paid for at most <see cref="ownerPaidPerDay"/> redemptions a day (UTC); later ones
/// that day still pay the redeemer.
/// </summary>
internal sealed record ReferralSettings
{
    public int redeemerTokens { get; init; } = 100_000;

    public int redeemerMoney { get; init; }

    public int ownerTokens { get; init; } = 25_000;

    public int ownerMoney { get; init; }

    public int ownerPaidPerDay { get; init; } = 10;

    /// <summary>Negative amounts in the file pay nothing rather than take.</summary>
    public ReferralSettings Sane() => new()
    {
        redeemerTokens = Math.Max(0, redeemerTokens),
        redeemerMoney = Math.Max(0, redeemerMoney),
        ownerTokens = Math.Max(0, ownerTokens),
        ownerMoney = Math.Max(0, ownerMoney),
        ownerPaidPerDay = Math.Max(0, ownerPaidPerDay),
    };
}

internal sealed class ReferralOffers(OperatorFolders folders, ILogger<ReferralOffers> logger)
{
    public const string FileName = "referrals.json";

    public OperatorFile<ReferralSettings> File { get; } = new(Path.Combine(folders.Root, FileName), new ReferralSettings(), logger);
}
