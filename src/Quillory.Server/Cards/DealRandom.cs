using System.Security.Cryptography;

namespace Quillory.Server.Cards;

/// <summary>
/// Where the dealer's chance comes from: the operating system's secure generator for players, so no outcome can be
/// predicted; a seeded one only for proving the economy, where a run must be repeatable.
/// </summary>
internal abstract class DealRandom
{
    public static readonly DealRandom Secure = new SecureDealRandom();

    public static DealRandom Seeded(int seed) => new SeededDealRandom(seed);

    /// <summary>A whole number from 0 up to, not including, <paramref name="exclusiveMax"/>.</summary>
    public abstract int Below(int exclusiveMax);

    public abstract void Shuffle<T>(Span<T> items);

    public abstract string LowerHex(int length);

    private sealed class SecureDealRandom : DealRandom
    {
        public override int Below(int exclusiveMax) => RandomNumberGenerator.GetInt32(exclusiveMax);

        public override void Shuffle<T>(Span<T> items) => RandomNumberGenerator.Shuffle(items);

        public override string LowerHex(int length) => RandomNumberGenerator.GetHexString(length, lowercase: true);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Only the economy proof deals from a seed; players' decks come from the secure generator.")]
    private sealed class SeededDealRandom(int seed) : DealRandom
    {
        private readonly Random _random = new(seed);

        public override int Below(int exclusiveMax) => _random.Next(exclusiveMax);

        public override void Shuffle<T>(Span<T> items) => _random.Shuffle(items);

        public override string LowerHex(int length) => _random.GetHexString(length, lowercase: true);
    }
}
