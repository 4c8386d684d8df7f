namespace Quillory.Server.Social;

/// <summary>A 5 × 7 block font of the capital letters, enough to draw a person's initials.</summary>
internal static class InitialsFont
{
    public const int Width = 5;
    public const int Height = 7;

    private static readonly string[] Glyphs =
    [
        ".###./#...#/#...#/#####/#...#/#...#/#...#", // A
        "####./#...#/#...#/####./#...#/#...#/####.", // B
        ".###./#...#/#..../#..../#..../#...#/.###.", // C
        "####./#...#/#...#/#...#/#...#/#...#/####.", // D
        "#####/#..../#..../####./#..../#..../#####", // E
        "#####/#..../#..../####./#..../#..../#....", // F
        ".###./#...#/#..../#.###/#...#/#...#/.####", // G
        "#...#/#...#/#...#/#####/#...#/#...#/#...#", // H
        ".###./..#../..#../..#../..#../..#../.###.", // I
        "..###/...#./...#./...#./...#./#..#./.##..", // J
        "#...#/#..#./#.#../##.../#.#../#..#./#...#", // K
        "#..../#..../#..../#..../#..../#..../#####", // L
        "#...#/##.##/#.#.#/#.#.#/#...#/#...#/#...#", // M
        "#...#/#...#/##..#/#.#.#/#..##/#...#/#...#", // N
        ".###./#...#/#...#/#...#/#...#/#...#/.###.", // O
        "####./#...#/#...#/####./#..../#..../#....", // P
        ".###./#...#/#...#/#...#/#.#.#/#..#./.##.#", // Q
        "####./#...#/#...#/####./#.#../#..#./#...#", // R
        ".####/#..../#..../.###./....#/....#/####.", // S
        "#####/..#../..#../..#../..#../..#../..#..", // T
        "#...#/#...#/#...#/#...#/#...#/#...#/.###.", // U
        "#...#/#...#/#...#/#...#/#...#/.#.#./..#..", // V
        "#...#/#...#/#...#/#.#.#/#.#.#/#.#.#/.#.#.", // W
        "#...#/#...#/.#.#./..#../.#.#./#...#/#...#", // X
        "#...#/#...#/.#.#./..#../..#../..#../..#..", // Y
        "#####/....#/...#./..#../.#.../#..../#####", // Z
    ];

    /// <summary>True when the cell (column, row) of the letter is ink; letters outside A to Z have none.</summary>
    public static bool IsInk(char letter, int column, int row) =>
        letter is >= 'A' and <= 'Z' && column is >= 0 and < Width && row is >= 0 and < Height
        && Glyphs[letter - 'A'][row * (Width + 1) + column] == '#';

    // The base letter of each of U+00C0 to U+017F (Latin-1's letters and Latin Extended-A, the letters the game's
    // fonts carry), '.' where there is none. A table rather than Unicode decomposition: the game runs without
    // culture data, where decomposing does nothing, and Ł, Ø or Đ have no decomposition at all.
    private const int FoldedFrom = 0xC0;
    private const string Folded =
        "AAAAAAACEEEEIIIIDNOOOOO.OUUUUY.S" + "AAAAAAACEEEEIIIIDNOOOOO.OUUUUY.Y"
        + "AAAAAACCCCCCCCDDDDEEEEEEEEEEGGGGGGGGHHHHIIIIIIIIIIIIJJKKKLLLLLLLLLL"
        + "NNNNNNNNNOOOOOOOORRRRRRSSSSSSSSTTTTTTUUUUUUUUUUUUWWYYYZZZZZZS";

    /// <summary>The capital A to Z a name starts with, accents dropped; none when it starts with anything else.</summary>
    public static char? Initial(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0)
            return null;
        var first = trimmed[0];
        if (first is >= 'a' and <= 'z')
            return char.ToUpperInvariant(first);
        if (first is >= 'A' and <= 'Z')
            return first;
        var index = first - FoldedFrom;
        if (index < 0 || index >= Folded.Length || Folded[index] == '.')
            return null;
        return Folded[index];
    }
}
