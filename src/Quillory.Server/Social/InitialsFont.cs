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

    /// <summary>The capital A to Z a name starts with, accents dropped; none when it starts with anything else.</summary>
    public static char? Initial(string name)
    {
        var decomposed = name.Trim().Normalize(System.Text.NormalizationForm.FormD);
        if (decomposed.Length == 0)
            return null;
        var first = char.ToUpperInvariant(decomposed[0]);
        return first is >= 'A' and <= 'Z' ? first : null;
    }
}
