/*
 * Tests bundle files from drawing to loading: repeatable bytes, the version taken from them, and
 * sprites that the engine reads back at their drawn size. Most tests build a bundle with one of
 * the two helpers at the end, write it with BundleWriter and inspect the bytes. The atlas packer
 * is also tested alone, on blank canvases.
 */
using System.IO.Compression;
using System.IO.Hashing;
using Quillory.ContentGen.Art;
using Quillory.ContentGen.Bundles;
using Quillory.ContentGen.Raster;
using Quillory.Engine.Content;

namespace Quillory.ContentGen.Tests;

public class BundleTests
{
    [Fact]
    public void Drawing_and_writing_the_same_bundle_twice_gives_the_same_bytes()
    {
        // Drawing runs rows in parallel and zips carry times: both must leave no trace in the bytes.
        static byte[] Build() => BundleWriter.Write(SymbolsAndAtlas());

        var first = Build();
        var second = Build();

        Assert.Equal(first, second);
        Assert.Equal(BundleWriter.Version(first), BundleWriter.Version(second));
    }

    [Fact]
    public void The_version_is_the_files_crc_in_decimal_and_one_changed_pixel_changes_it()
    {
        // The two bundles differ only in the dot's colour, so a changed version must come from the
        // pixels.
        var plain = Single(Rgba.White);
        var changed = Single(Rgba.Black);

        Assert.Equal(Crc32.HashToUInt32(plain).ToString(System.Globalization.CultureInfo.InvariantCulture), BundleWriter.Version(plain));
        Assert.NotEqual(BundleWriter.Version(plain), BundleWriter.Version(changed));
    }

    [Fact]
    public void The_engine_loads_what_the_writer_wrote_with_every_sprite_at_its_drawn_size_and_a_fixed_time()
    {
        var bundle = SymbolsAndAtlas();
        var bytes = BundleWriter.Write(bundle);
        using (var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read))
        {
            // The manifest has to be the first entry of the zip, not merely present.
            Assert.Equal(BundleManifest.FileName, zip.Entries[0].FullName);
            Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2024, 1, 1), e.LastWriteTime.DateTime));
        }

        var loaded = ContentBundle.Load(bytes, "test_bundle");

        // This "7" is the version given to the Bundle and kept inside it, not the CRC that
        // BundleWriter.Version computes over the finished file.
        Assert.Equal(("test_bundle", "7"), (loaded.Name, loaded.Version));
        Assert.Equal(bundle.Sprites.Select(s => s.Name).Order(), loaded.Sprites.Keys.Order());
        // The same six motifs are drawn again to get the expected sizes, which covers the three
        // single images and the three in the atlas.
        var drawn = LoseMotifs.All.Take(6).ToDictionary(m => m.Name, m => LoseMotifs.Render(m.Draw));
        foreach (var (name, sprite) in loaded.Sprites)
            Assert.Equal((drawn[name].Width, drawn[name].Height), (sprite.Rect.width, sprite.Rect.height));
    }

    [Fact]
    public void Atlas_sprites_do_not_overlap_and_keep_their_sizes()
    {
        // Sizes run from 100x60 to 210x71 and no two are alike, so a mixed-up placement shows.
        var images = Enumerable.Range(0, 12).Select(i => ($"icon{i}", new Canvas(100 + i * 10, 60 + i))).ToList();

        var (atlas, placed) = AtlasPacker.Pack(images);

        // The sequences are compared in order, so the packer must return its placements in the
        // order of its input.
        Assert.Equal(images.Select(i => (i.Item2.Width, i.Item2.Height)), placed.Select(p => (p.Rect.width, p.Rect.height)));
        Assert.All(placed, p => Assert.True(p.Rect.x + p.Rect.width <= atlas.Width && p.Rect.y + p.Rect.height <= atlas.Height));
        foreach (var a in placed)
        {
            foreach (var b in placed.Where(b => b.Name != a.Name))
            {
                // Two rectangles are apart if one ends where the other begins, or earlier, on
                // either axis. Touching edges pass: x 0 with width 100 beside x 100.
                var apart = a.Rect.x + a.Rect.width <= b.Rect.x || b.Rect.x + b.Rect.width <= a.Rect.x
                    || a.Rect.y + a.Rect.height <= b.Rect.y || b.Rect.y + b.Rect.height <= a.Rect.y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }
        }
    }

    /// <summary>
    /// Motifs one to three are added as single images and four to six share an atlas, so one bundle
    /// covers both ways of storing a sprite.
    /// </summary>
    private static Bundle SymbolsAndAtlas()
    {
        var bundle = new Bundle("test_bundle", "7");
        foreach (var (name, draw) in LoseMotifs.All.Take(3))
        {
            bundle.Add(name, LoseMotifs.Render(draw));
        }

        return bundle.AddAtlas("atlas.png", [.. LoseMotifs.All.Skip(3).Take(3).Select(s => (s.Name, LoseMotifs.Render(s.Draw)))]);
    }

    private static byte[] Single(Rgba colour)
    {
        var canvas = new Canvas(4, 4);
        canvas.Fill(new CircleShape(new(2, 2), 1), colour);
        return BundleWriter.Write(new Bundle("one", "1").Add("dot", canvas));
    }
}
