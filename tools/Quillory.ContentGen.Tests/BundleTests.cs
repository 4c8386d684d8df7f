using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using Quillory.ContentGen.Art;
using Quillory.ContentGen.Bundles;
using Quillory.ContentGen.Raster;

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
        var plain = Single(Rgba.White);
        var changed = Single(Rgba.Black);

        Assert.Equal(Crc32.HashToUInt32(plain).ToString(System.Globalization.CultureInfo.InvariantCulture), BundleWriter.Version(plain));
        Assert.NotEqual(BundleWriter.Version(plain), BundleWriter.Version(changed));
    }

    [Fact]
    public void The_zip_holds_the_manifest_first_then_every_file_the_manifest_names_with_a_fixed_time()
    {
        var bundle = SymbolsAndAtlas();
        using var zip = new ZipArchive(new MemoryStream(BundleWriter.Write(bundle)), ZipArchiveMode.Read);

        Assert.Equal(BundleWriter.ManifestFile, zip.Entries[0].FullName);
        Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2024, 1, 1), e.LastWriteTime.DateTime));

        using var manifest = JsonDocument.Parse(zip.Entries[0].Open());
        var root = manifest.RootElement;
        Assert.Equal("test_bundle", root.GetProperty("name").GetString());
        Assert.Equal("7", root.GetProperty("version").GetString());
        var files = zip.Entries.Skip(1).ToDictionary(e => e.FullName, ReadAll);
        var sprites = root.GetProperty("sprites").EnumerateArray().ToList();
        Assert.Equal(bundle.Sprites.Select(s => s.Name), sprites.Select(s => s.GetProperty("name").GetString()));
        foreach (var sprite in sprites)
        {
            var file = sprite.GetProperty("file").GetString()!;
            Assert.True(files.ContainsKey(file), $"manifest names {file}, which the zip lacks");
            var (width, height) = PngReader.Size(files[file]);
            if (sprite.TryGetProperty("rect", out var rect))
            {
                var r = rect.EnumerateArray().Select(v => v.GetInt32()).ToArray();
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= width && r[1] + r[3] <= height, $"rect of {sprite} leaves its image");
            }
        }
    }

    [Fact]
    public void Atlas_sprites_do_not_overlap_and_keep_their_sizes()
    {
        var images = Enumerable.Range(0, 12).Select(i => ($"icon{i}", new Canvas(100 + i * 10, 60 + i))).ToList();

        var (atlas, placed) = AtlasPacker.Pack(images);

        Assert.Equal(images.Select(i => (i.Item2.Width, i.Item2.Height)), placed.Select(p => (p.Rect.Width, p.Rect.Height)));
        Assert.All(placed, p => Assert.True(p.Rect.X + p.Rect.Width <= atlas.Width && p.Rect.Y + p.Rect.Height <= atlas.Height));
        foreach (var a in placed)
        {
            foreach (var b in placed.Where(b => b.Name != a.Name))
            {
                var apart = a.Rect.X + a.Rect.Width <= b.Rect.X || b.Rect.X + b.Rect.Width <= a.Rect.X
                    || a.Rect.Y + a.Rect.Height <= b.Rect.Y || b.Rect.Y + b.Rect.Height <= a.Rect.Y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }
        }
    }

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

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
