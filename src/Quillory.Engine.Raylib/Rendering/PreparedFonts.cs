using Quillory.Engine.Raylib.Text;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>
/// The UI fonts found and rasterised off the window's thread, before the window exists, so that work runs beside
/// opening the window; <see cref="RaylibGraphics(PreparedFonts)"/> only uploads them. Frees what was not taken.
/// </summary>
public sealed class PreparedFonts : IDisposable
{
    private PreparedAtlas? _regular;
    private PreparedAtlas? _bold;

    private PreparedFonts(string? regularPath, string? boldPath)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
        _regular = regularPath is null ? null : RaylibFont.Prepare(regularPath);
        _bold = boldPath is null ? null : RaylibFont.Prepare(boldPath);
    }

    public string? RegularPath { get; }

    public string? BoldPath { get; }

    /// <summary>Finds the fonts and rasterises them; any thread.</summary>
    public static PreparedFonts Prepare(string? regularPath, string? boldPath) => new(regularPath, boldPath);

    internal PreparedAtlas? TakeRegular() => Interlocked.Exchange(ref _regular, null);

    internal PreparedAtlas? TakeBold() => Interlocked.Exchange(ref _bold, null);

    public void Dispose()
    {
        TakeRegular()?.Dispose();
        TakeBold()?.Dispose();
    }
}
