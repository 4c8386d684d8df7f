/*
 * Tests reading WAV files and sound bundles, mostly by damaging good input. WavWriter makes a
 * valid file from one small stereo clip; the tests then patch a header field or rebuild the file
 * from its chunks, and check that WavReader gives the matching reason. The bundle tests do the
 * same with zip archives built in memory, where errors must arrive as ContentLoadException. The
 * small helpers at the end build and patch the bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillory.Engine.Audio;
using Quillory.Engine.Content;

namespace Quillory.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Six samples in two channels make three frames. The values include both ends of the range.
    /// </summary>
    private static readonly AudioClip Stereo = new("t", 22050, 2, [0f, 1f, -1f, 0.5f, 0.25f, -0.25f]);

    [Fact]
    public void Reads_back_what_the_writer_wrote_within_one_step_of_16_bits()
    {
        var read = WavReader.Read("t", WavWriter.ToBytes(Stereo));

        Assert.Equal((22050, 2, 3), (read.SampleRate, read.Channels, read.FrameCount));
        // Rounding to 16 bits may move a sample, but by no more than one step of 1/32767.
        Assert.All(Stereo.Samples.Zip(read.Samples), p => Assert.InRange(Math.Abs(p.First - p.Second), 0f, 1f / 32767));
    }

    [Fact]
    public void Skips_unknown_chunks_with_their_padding_byte_and_reads_a_longer_format_chunk()
    {
        var wav = WavWriter.ToBytes(Stereo);
        // A "LIST" chunk of odd length (padded) between the format and the data, and a format chunk of 18 bytes.
        var fmt = wav.AsSpan(12, 24).ToArray();
        // Bytes 12 to 36 hold the format chunk: 8 of header and 16 of body. Its size field, at
        // offset 4, is raised to 18 to match the two bytes appended below.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 18);
        // The LIST chunk states a size of 3 but takes 4 bytes after its header. A reader that
        // ignores the padding would look for the next chunk one byte too early.
        var file = Riff([.. fmt, 0, 0], [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0], wav[36..]);

        var read = WavReader.Read("t", file);

        Assert.Equal(Stereo.Samples.Length, read.Samples.Length);
    }

    /// <summary>
    /// Each row breaks one thing in a good file. The patched offsets are format tag 20, channels
    /// 22, sample rate 24, byte rate 28, bits per sample 34 and data size 40; the slice 12 to 36 is
    /// the format chunk and the data chunk starts at 36. In the half-frame row the data has 2
    /// bytes, while a 16-bit stereo frame needs 4.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "not riff", w => [.. "RIFX"u8, .. w[4..]], "not a RIFF/WAVE" },
        { "truncated", w => w[..^4], "truncated" },
        { "float samples", w => Patch16(w, 20, 3), "integer PCM" },
        { "8-bit samples", w => Patch16(w, 34, 8), "16-bit" },
        { "six channels", w => Patch16(w, 22, 6), "mono or stereo" },
        { "sample rate 1 Hz", w => Patch32(w, 24, 1), "sample rate" },
        { "byte rate off", w => Patch32(w, 28, 1234), "byte rate" },
        { "data chunk too long", w => Patch32(w, 40, 1000), "past the end" },
        { "half a frame", w => Riff(w[12..36], [.. "data"u8, 2, 0, 0, 0, 1, 2]), "whole number" },
        { "no data", w => Riff(w[12..36]), "no data chunk" },
        { "data first", w => Riff(w[36..], w[12..36]), "before the format" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_it_cannot_read_is_refused_with_the_reason(string _, Func<byte[], byte[]> spoil, string reason)
    {
        // The file is written anew for each case, so patching it in place cannot affect another
        // row.
        var e = Assert.Throws<WavFormatException>(() => WavReader.Read("t", spoil(WavWriter.ToBytes(Stereo))));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        // The array is no WAV file either, so getting the size message shows that the limit is
        // checked before the header.
        var e = Assert.Throws<WavFormatException>(() => WavReader.Read("t", new byte[WavReader.MaxBytes + 1]));
        Assert.Contains("too large", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_bundle_round_trips_and_the_same_clips_give_the_same_bytes()
    {
        // Called twice to compare two separate builds byte for byte.
        static byte[] Build() => new SoundBundleBuilder("sounds", "3").Add("a", Stereo).Add("b", new AudioClip("b", 8000, 1, [0.5f])).ToArray();

        var bytes = Build();
        var bundle = SoundBundle.Load(bytes, "test");

        Assert.Equal(bytes, Build());
        Assert.Equal(("sounds", "3"), (bundle.Name, bundle.Version));
        Assert.Equal(["a", "b"], bundle.Clips.Keys.Order());
        Assert.Equal((8000, 1), (bundle.GetClip("b")!.SampleRate, bundle.GetClip("b")!.Channels));
    }

    public static TheoryData<string, Action<ZipArchive>, string> BadBundles => new()
    {
        { "no manifest", _ => { }, "has no manifest.json" },
        { "manifest not json", z => Entry(z, "manifest.json", "{"u8.ToArray()), "not valid JSON" },
        { "missing file", z => Entry(z, "manifest.json", """{"name":"s","version":"1","sounds":[{"name":"a","file":"a.wav"}]}"""u8.ToArray()), "'a.wav' named in the manifest is not in the bundle" },
        {
            "broken wav", z =>
            {
                Entry(z, "manifest.json", """{"name":"s","version":"1","sounds":[{"name":"a","file":"a.wav"}]}"""u8.ToArray());
                // Just the first four bytes of a header, so the file is found but cannot be read.
                Entry(z, "a.wav", "RIFF"u8.ToArray());
            },
            "'a.wav' is broken"
        },
        {
            "listed twice", z =>
            {
                Entry(z, "manifest.json", """{"name":"s","version":"1","sounds":[{"name":"a","file":"a.wav"},{"name":"a","file":"a.wav"}]}"""u8.ToArray());
                // The sound itself is valid, leaving the repeated name as the reason to fail.
                Entry(z, "a.wav", WavWriter.ToBytes(Stereo));
            },
            "listed twice"
        },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bundle_it_cannot_read_fails_with_a_content_load_error_naming_it(string _, Action<ZipArchive> fill, string reason)
    {
        using var output = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because the zip directory is
        // written at that point; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            fill(zip);

        var e = Assert.Throws<ContentLoadException>(() => SoundBundle.Load(output.ToArray(), "sounds"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The error carries the source name passed to Load, not a name from the manifest.
        Assert.Equal("sounds", e.BundleSource);
    }

    [Fact]
    public void Bytes_that_are_no_zip_and_a_missing_file_fail_as_content_load_errors()
    {
        // A byte array goes to the overload that parses a bundle, while the path below, made
        // unique with a new Guid, goes to the one that opens a file.
        Assert.Contains("not a valid zip", Assert.Throws<ContentLoadException>(() => SoundBundle.Load("RIFF...."u8.ToArray(), "x")).Message, StringComparison.Ordinal);
        Assert.Contains("cannot be read", Assert.Throws<ContentLoadException>(() => SoundBundle.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")))).Message, StringComparison.Ordinal);
    }

    private static void Entry(ZipArchive zip, string name, byte[] bytes)
    {
        // Closed before returning, since an archive in Create mode allows one open entry at a
        // time.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Joins whole chunks, headers and padding included, behind a RIFF header. The size field
    /// counts everything after its own 8 bytes: a lone 24-byte format chunk gives 4 + 24 = 28 in a
    /// file of 36 bytes.
    /// </summary>
    private static byte[] Riff(params byte[][] chunks)
    {
        byte[] body = [.. "WAVE"u8, .. chunks.SelectMany(c => c)];
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), body.Length);
        body.CopyTo(file, 8);
        return file;
    }

    /// <summary>
    /// Changes the given array and returns the same one, so it fits in a table row as an
    /// expression.
    /// </summary>
    private static byte[] Patch16(byte[] wav, int at, short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(at), value);
        return wav;
    }

    private static byte[] Patch32(byte[] wav, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(at), value);
        return wav;
    }
}
