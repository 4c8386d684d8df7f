/*
 * Checks that bundles built in memory load back with their names, rectangles and pixels, and that
 * damaged ones fail with a stated reason. Whole bundles come from SampleBundle, while Zip and
 * Manifest put together archives with a chosen fault. The bytes reach ContentBundle as a file, a
 * stream or an array, and files go into a temporary folder owned by the test instance. The last
 * test covers BuiltInContent paths and needs no bundle.
 */
using System.IO.Compression;
using System.Text;
using Quillory.Engine.Content;

namespace Quillory.Engine.Tests.Content;

public sealed class ContentBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases get separate folders and can reuse a
    /// name such as "broken".
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-bundles-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly RgbaImage Atlas = TestImages.Pattern(32, 16, seed: 3);
    private static readonly RgbaImage Icon = TestImages.Pattern(5, 7, seed: 9);

    /// <summary>
    /// Two sprites share atlas.png and the coin brings its own image, which ends up in the entry
    /// coin.png. The win rectangle stops exactly at the atlas edge: 4 + 12 = 16, the height of the
    /// image.
    /// </summary>
    private static byte[] SampleBundle() => new ContentBundleBuilder("cards_spring", "1849202")
        .AddImage("atlas.png", Atlas)
        .AddSprite("card_01_button", "atlas.png", new PixelRect(0, 0, 16, 16))
        .AddSprite("card_01_win", "atlas.png", new PixelRect(16, 4, 10, 12))
        .AddSprite("coin", Icon)
        .ToArray();

    [Fact]
    public async Task A_written_bundle_loads_back_with_every_sprite_and_its_pixels()
    {
        var path = Path.Combine(_folder, "cards_spring");
        await File.WriteAllBytesAsync(path, SampleBundle());

        var fromFile = await ContentBundle.LoadAsync(path);
        using var stream = new MemoryStream(SampleBundle());
        var fromStream = await ContentBundle.LoadAsync(stream, "memory");

        foreach (var bundle in new[] { fromFile, fromStream })
        {
            Assert.Equal(("cards_spring", "1849202"), (bundle.Name, bundle.Version));
            Assert.Equal(["card_01_button", "card_01_win", "coin"], bundle.Sprites.Keys.Order());
            var win = bundle.GetSprite("card_01_win")!;
            Assert.Equal(new PixelRect(16, 4, 10, 12), win.Rect);
            Assert.Equal(Atlas.Crop(win.Rect).Pixels, win.ToImage().Pixels);
            // Same instance, not just equal pixels: both sprites must refer to one decoded atlas.
            Assert.Same(bundle.GetSprite("card_01_button")!.Image, win.Image);
            Assert.Equal(Icon.Pixels, bundle.GetSprite("coin")!.ToImage().Pixels);
        }
    }

    [Fact]
    public void A_sprite_filter_leaves_sprites_out_and_never_decodes_an_image_only_they_use()
    {
        using var buffer = new MemoryStream();
        buffer.Write(SampleBundle());
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Update, leaveOpen: true))
        {
            // Deleting comes first because a zip may hold two entries of one name, and a reader
            // could then still find the good image.
            zip.GetEntry("coin.png")!.Delete();
            using var broken = zip.CreateEntry("coin.png").Open();
            broken.Write("not a png"u8);
        }
        var bytes = buffer.ToArray();

        // The atlas is still needed by card_01_button, while coin.png has lost its only user, so a
        // load that decoded it anyway would throw here.
        var kept = ContentBundle.Load(bytes, "memory", name => name != "coin" && name != "card_01_win");

        Assert.Equal(["card_01_button"], kept.Sprites.Keys);
        Assert.Equal(Atlas.Crop(new PixelRect(0, 0, 16, 16)).Pixels, kept.GetSprite("card_01_button")!.ToImage().Pixels);
        Assert.Throws<ContentLoadException>(() => ContentBundle.Load(bytes, "memory"));
    }

    [Fact]
    public void Unloading_drops_every_sprite()
    {
        var bundle = ContentBundle.Load(SampleBundle(), "memory");

        bundle.Unload();

        Assert.False(bundle.IsLoaded);
        Assert.Empty(bundle.Sprites);
        Assert.Null(bundle.GetSprite("coin"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, a text the reason must contain, and a
    /// function that makes the bytes. In the rectangle case x 30 + width 8 = 38 goes past the 32
    /// pixel wide atlas. The truncated zip loses its end, where the format keeps its directory.
    /// </summary>
    public static TheoryData<string, string, Func<byte[]>> Broken => new()
    {
        { "empty file", "zip", () => [] },
        { "not a zip", "zip", () => Encoding.UTF8.GetBytes("this is a text file, not an archive at all") },
        { "truncated zip", "zip", () => SampleBundle()[..(SampleBundle().Length * 2 / 3)] },
        { "missing manifest", "no manifest.json", () => Zip(("atlas.png", PngEncoder.Encode(Atlas))) },
        { "manifest not json", "not valid JSON", () => Zip(("manifest.json", "{ name: "u8.ToArray())) },
        { "manifest without sprites", "lists no sprites", () => Zip(("manifest.json", """{"name":"b","version":"1"}"""u8.ToArray())) },
        { "manifest without a name", "names no bundle", () => Zip(("manifest.json", """{"version":"1","sprites":[]}"""u8.ToArray())) },
        { "image missing", "'gone.png'", () => Zip(Manifest("""{"name":"s","image":"gone.png"}""")) },
        { "rect outside its image", "outside", () => Zip(Manifest("""{"name":"s","image":"a.png","rect":{"x":30,"y":0,"width":8,"height":8}}"""), ("a.png", PngEncoder.Encode(Atlas))) },
        { "sprite listed twice", "listed twice", () => Zip(Manifest("""{"name":"s","image":"a.png"},{"name":"s","image":"a.png"}"""), ("a.png", PngEncoder.Encode(Atlas))) },
        { "png cut short", "broken", () => Zip(Manifest("""{"name":"s","image":"a.png"}"""), ("a.png", PngEncoder.Encode(Atlas)[..40])) },
        { "file that is not a png", "signature", () => Zip(Manifest("""{"name":"s","image":"a.png"}"""), ("a.png", "GIF89a"u8.ToArray())) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_broken_bundle_fails_its_load_with_a_reason(string damage, string expectedReason, Func<byte[]> bytes)
    {
        var path = Path.Combine(_folder, "broken");
        await File.WriteAllBytesAsync(path, bytes());

        var error = await Record.ExceptionAsync(() => ContentBundle.LoadAsync(path));

        // IsType accepts the exact type only, so an exception from the zip, JSON or image code
        // that escaped unwrapped would fail here.
        var loadError = Assert.IsType<ContentLoadException>(error);
        Assert.Equal(path, loadError.BundleSource);
        Assert.True(loadError.Reason.Contains(expectedReason, StringComparison.Ordinal), $"{damage}: {loadError.Reason}");
    }

    [Fact]
    public async Task A_missing_file_fails_its_load_with_a_reason()
    {
        var error = await Record.ExceptionAsync(() => ContentBundle.LoadAsync(Path.Combine(_folder, "nothing-here")));

        Assert.Contains("cannot be read", Assert.IsType<ContentLoadException>(error).Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// In android/../../x the first .. cancels android and the second leaves the folder. The
    /// allowed branch expects one fixed path, so another allowed row needs that expectation changed
    /// too.
    /// </summary>
    [Theory]
    [InlineData("android/bundles.txt", true)]
    [InlineData("../secrets.txt", false)]
    [InlineData("android/../../x", false)]
    [InlineData("/etc/passwd", false)]
    public void Built_in_paths_stay_inside_the_content_folder(string relative, bool allowed)
    {
        if (allowed)
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content", "android", "bundles.txt"), BuiltInContent.GetPath(relative));
        else
            Assert.Throws<ArgumentException>(() => BuiltInContent.GetPath(relative));
    }

    /// <summary>
    /// Takes the sprite objects separated by commas, without brackets. The two dollar signs make
    /// double braces the placeholder, so single braces stay plain JSON.
    /// </summary>
    private static (string, byte[]) Manifest(string spritesJson) =>
        ("manifest.json", Encoding.UTF8.GetBytes($$"""{"name":"b","version":"1","sprites":[{{spritesJson}}]}"""));

    private static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var output = new MemoryStream();
        // Closing the archive writes its directory of entries, so that has to happen before
        // ToArray; leaveOpen keeps the output usable afterwards.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Create mode allows one open entry at a time, so the stream has to close at the
                // end of each pass.
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(data);
            }
        }
        return output.ToArray();
    }
}
