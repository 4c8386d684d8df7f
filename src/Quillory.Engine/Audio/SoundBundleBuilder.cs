using System.IO.Compression;
using System.Text.Json;
using Quillory.Engine.Content;

namespace Quillory.Engine.Audio;

/// <summary>Writes sound bundles: each clip as a 16-bit WAV file plus the manifest naming them; the same clips give the same bytes.</summary>
public sealed class SoundBundleBuilder(string name, string version)
{
    private static readonly DateTimeOffset FixedEntryTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(ManifestSound Sound, AudioClip Clip)> _sounds = [];

    public SoundBundleBuilder Add(string soundName, AudioClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(soundName);
        if (_sounds.Exists(s => s.Sound.Name == soundName))
            throw new ArgumentException($"Sound '{soundName}' is already in the bundle", nameof(soundName));
        _sounds.Add((new ManifestSound(soundName, soundName + ".wav"), clip));
        return this;
    }

    public byte[] ToArray()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = new SoundManifest(name, version, [.. _sounds.Select(s => s.Sound)]);
            using (var stream = CreateEntry(archive, BundleManifest.FileName))
                JsonSerializer.Serialize(stream, manifest, SoundManifestJson.Default.SoundManifest);
            // Stored, not deflated: the bytes then depend on nothing but the samples, and loading skips inflating.
            foreach (var (sound, clip) in _sounds)
            {
                using var stream = CreateEntry(archive, sound.File);
                WavWriter.Write(clip, stream);
            }
        }
        return output.ToArray();
    }

    private static Stream CreateEntry(ZipArchive archive, string file)
    {
        var entry = archive.CreateEntry(file, CompressionLevel.NoCompression);
        entry.LastWriteTime = FixedEntryTime;
        return entry.Open();
    }
}
