/*
 * Runs the gallery with a scripted drag across the scratch cover, then compares colours in the
 * final screenshot. Count measures three bands of the cover: the one along the drag must have
 * turned to the gold prize, while those above and below must still be silver. IsGold and IsSilver
 * decide the colours, and a last count checks that the title was drawn.
 */
using Rl = Raylib_cs.Raylib;

namespace Quillory.App.Tests.Gallery;

/// <summary>The gallery in a real window under a virtual display, scratched by a scripted drag and judged by its screenshot.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    // The cover spans x 292..516, y 632..832 on the canvas; the prize under it is gold, the cover silver.
    private const int CoverLeft = 292, CoverTop = 632, CoverRight = 516, CoverBottom = 832;

    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-gallery-").FullName;

    [Fact]
    public void A_drag_across_the_scratch_cover_erases_it_along_the_path_and_nowhere_else()
    {
        var shot = Path.Combine(_folder, "gallery.png");

        // Left to right across the middle of the cover, one point every 3 frames.
        var run = AppProcess.Run(virtualDisplay: true, "--gallery", "--frames", "45", "--screenshot", shot,
            "--script-drag", "300,732:360,732:420,732:480,732:510,732", "--script-start", "8", "--script-frames-per-point", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var image = Rl.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // The band reaches 10 pixels either side of the drag at y 732 and stays within its x
            // range of 300 to 510. Of its 4,000 pixels more than 3,600 must be gold.
            var along = Count(image, 305, 722, 505, 742, IsGold);
            // Insets of 4 pixels leave out the cover's rim. Rows 690 to 721 and 742 to 774 are not
            // judged, which leaves room for the stroke's width.
            var above = Count(image, CoverLeft + 4, CoverTop + 4, CoverRight - 4, 690, IsSilver);
            var below = Count(image, CoverLeft + 4, 775, CoverRight - 4, CoverBottom - 4, IsSilver);
            var alongArea = 200 * 20;
            // 216 x 54 = 11,664 pixels, so at least 11,081 must still be silver. The band below is
            // one row shorter and gets its own area.
            var sideArea = (CoverRight - CoverLeft - 8) * (690 - CoverTop - 4);
            Assert.True(along > alongArea * 0.9, $"only {along} of {alongArea} pixels along the drag show the prize");
            Assert.True(above > sideArea * 0.95, $"only {above} of {sideArea} pixels above the drag are still covered");
            Assert.True(below > (CoverRight - CoverLeft - 8) * (CoverBottom - 4 - 775) * 0.95, $"only {below} pixels below the drag are still covered");
            Assert.True(Count(image, 10, 10, 260, 60, c => c.R > 230 && c.G > 230 && c.B > 230) > 500, "the title is missing");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 120;

    /// <summary>
    /// A light grey leaning slightly to blue: (190, 195, 205) passes with differences of 5 and 15.
    /// No pixel is both silver and gold, as gold needs red above 200 with blue below 120 and silver
    /// needs blue at least equal to red.
    /// </summary>
    private static bool IsSilver(Raylib_cs.Color c) => c.R is > 150 and < 240 && Math.Abs(c.R - c.G) < 12 && c.B >= c.R && c.B - c.R < 30;

    private static int Count(Raylib_cs.Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(Rl.GetImageColor(image, x, y)))
                    count++;
        return count;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
