/*
 * Decodes the bytes of a WAV file into an AudioClip with float samples from -1 to 1. Read checks
 * the outer header, then walks the chunks: ReadFormat validates the format chunk, ReadSamples
 * converts the data chunk, and chunks of other kinds are skipped. The format has to come first,
 * because its channel count decides the frame size of the data. Reading ends at the first data
 * chunk, so whatever follows it is not looked at.
 */
using System.Buffers.Binary;

namespace Quillory.Engine.Audio;

/// <summary>
/// Reads the WAV files the content tools write: RIFF/WAVE, integer PCM, 16 bits, mono or stereo. Anything
/// else, and any size that does not add up, is refused with a <see cref="WavFormatException"/>.
/// </summary>
public static class WavReader
{
    /// <summary>A file larger than this is refused before it is read (about three minutes of stereo).</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxBytes)
            throw new WavFormatException($"the file is too large ({file.Length} bytes, at most {MaxBytes})");
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new WavFormatException("it is not a RIFF/WAVE file");
        // The size field leaves out the 8 bytes of the tag and of itself, so 236 means a file of
        // 244 bytes. Adding in long keeps a size near the uint maximum from wrapping. Bytes past
        // riffEnd are ignored.
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        if (riffEnd > file.Length)
            throw new WavFormatException($"the file is truncated (the header says {riffEnd} bytes, there are {file.Length})");

        (int Channels, int SampleRate)? format = null;
        var at = 12;
        // A remainder of fewer than 8 bytes cannot hold a chunk header and ends the walk.
        while (at + 8 <= riffEnd)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // Past this check the size fits inside the file, which is at most MaxBytes long, so
            // the casts to int below cannot overflow.
            if (body + (long)size > riffEnd)
                throw new WavFormatException($"chunk '{Id(id)}' runs past the end of the file");
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                    throw new WavFormatException("the data chunk comes before the format chunk");
                return new AudioClip(name, f.SampleRate, f.Channels, ReadSamples(chunk, f.Channels));
            }
            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }
        throw new WavFormatException(format is null ? "it has no format chunk" : "it has no data chunk");
    }

    private static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
            throw new WavFormatException($"the format chunk is too short ({chunk.Length} bytes)");
        var encoding = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        var byteRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[8..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (encoding != 1)
            throw new WavFormatException($"only integer PCM is read (format tag {encoding})");
        if (bits != 16)
            throw new WavFormatException($"only 16-bit samples are read ({bits} bits)");
        if (channels is not (1 or 2))
            throw new WavFormatException($"only mono or stereo is read ({channels} channels)");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new WavFormatException($"the sample rate {sampleRate} Hz is outside {MinSampleRate}-{MaxSampleRate} Hz");
        // Channels and rate are already bounded here, so the product is at most 192000 * 4 =
        // 768000 and cannot overflow. Stereo at 44100 Hz needs a block size of 4 and a byte rate
        // of 176400.
        if (blockAlign != channels * 2 || byteRate != sampleRate * blockAlign)
            throw new WavFormatException("the format chunk's block size or byte rate does not match its samples");
        return (channels, sampleRate);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, int channels)
    {
        var frameBytes = channels * 2;
        // Guards against a last frame that lacks a channel or half a sample. Empty data passes and
        // gives an empty array.
        if (data.Length % frameBytes != 0)
            throw new WavFormatException($"the data chunk ({data.Length} bytes) is not a whole number of {frameBytes}-byte frames");
        var samples = new float[data.Length / 2];
        // Uses the same scale as WavWriter: 32767 becomes 1. The extra negative value -32768 would
        // land just below -1, so Max lifts it to -1.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Math.Max(-1f, BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / (float)short.MaxValue);
        return samples;
    }

    private static string Id(ReadOnlySpan<byte> id) => System.Text.Encoding.ASCII.GetString(id);
}
