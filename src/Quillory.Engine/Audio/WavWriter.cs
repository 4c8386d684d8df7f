/*
 * Lays a clip out as a 44-byte header followed by its samples, the chunk order WavReader expects.
 * ToBytes collects in memory what Write sends to a stream, while SoundBundleBuilder has Write fill
 * zip entries directly.
 */
using System.Buffers.Binary;

namespace Quillory.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, for listening to and checking them with ordinary tools.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(AudioClip clip)
    {
        using var output = new MemoryStream();
        Write(clip, output);
        return output.ToArray();
    }

    /// <summary>
    /// Writes forward without seeking, which a zip entry stream requires, and leaves closing the
    /// stream to the caller.
    /// </summary>
    public static void Write(AudioClip clip, Stream output)
    {
        const int bytesPerSample = 2;
        var dataLength = clip.Samples.Length * bytesPerSample;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // Counts what follows this field: 36 header bytes plus the data. 100 mono samples give 200
        // data bytes, 236 here and 244 in total.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataLength);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataLength);
        output.Write(header);

        var data = new byte[dataLength];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping first keeps the product within ±32767, so a too loud sample cannot wrap in
            // the cast. 0.5 gives 16383.5, which rounds to the even 16384.
            var sample = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * bytesPerSample), sample);
        }
        output.Write(data);
    }
}
