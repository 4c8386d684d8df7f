namespace Quillory.Engine.Raylib.Text;

/// <summary>The characters the game shows, baked into the font atlas at load.</summary>
public static class GameCodepoints
{
    private static readonly int[] Extras =
    [
        0x20AC, // €
        0x20B9, // ₹
        0x20A6, // ₦
        0x20B1, // ₱
        0x2026, // …
        0x2013, // –
        0x2014, // —
        0x2018, 0x2019, 0x201C, 0x201D, // ‘ ’ “ ”
        0x2022, // •
        0x2190, 0x2191, 0x2192, 0x2193, // ← ↑ → ↓
        0x2039, 0x203A, // ‹ ›
        0x2122, // ™
        0x2713, 0x2715, // ✓ ✕
        0x2605, 0x2606, // ★ ☆
        0x2665, // ♥
    ];

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A (names), currency signs and common punctuation.</summary>
    public static IReadOnlyList<int> All { get; } = Build();

    private static int[] Build()
    {
        var codepoints = new List<int>();
        codepoints.AddRange(Enumerable.Range(0x20, 0x7F - 0x20));
        codepoints.AddRange(Enumerable.Range(0xA0, 0x180 - 0xA0));
        codepoints.AddRange(Extras);
        return [.. codepoints];
    }
}
