/*
 * Turns a zip of WAV files into named audio clips, all or nothing: one bad entry fails the whole
 * load. The path overload reads the bytes and hands them to the in-memory one, which parses the
 * manifest and has WavReader decode each sound it lists. Faults in the bundle surface as
 * ContentLoadException carrying the source name, and SoundBundleOperation turns that into its
 * error text. SoundBundleBuilder writes the same manifest records, so a change to their JSON names
 * affects both directions.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.Engine.Content;

namespace Quillory.Engine.Audio;

/// <summary>
/// A loaded sound bundle: a zip of WAV files and a manifest naming the clips in them, laid out like the
/// sprite bundles (the same "manifest.json", with "sounds" where those have "sprites").
/// </summary>
public sealed class SoundBundle
{
    private readonly Dictionary<string, AudioClip> _clips;

    /// <summary>
    /// Private, so a bundle comes out of Load, after its manifest and sounds have passed the checks
    /// there.
    /// </summary>
    private SoundBundle(string name, string version, Dictionary<string, AudioClip> clips)
    {
        Name = name;
        Version = version;
        _clips = clips;
    }

    public string Name { get; }

    public string Version { get; }

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>
    /// Matches the name by exact case, since Load builds the dictionary with the ordinal comparer;
    /// an unknown name gives null.
    /// </summary>
    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Loads a bundle file; fails with <see cref="ContentLoadException"/> for a missing, corrupt or truncated file.</summary>
    public static SoundBundle Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(path, $"the file cannot be read ({e.Message})", e);
        }
        return Load(bytes, path);
    }

    /// <summary>Loads a bundle held in memory, on the calling thread.</summary>
    public static SoundBundle Load(byte[] bytes, string sourceName)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var manifestEntry = archive.GetEntry(BundleManifest.FileName)
                ?? throw new ContentLoadException(sourceName, $"it has no {BundleManifest.FileName}");
            var manifest = JsonSerializer.Deserialize(ReadEntry(manifestEntry, sourceName), SoundManifestJson.Default.SoundManifest);
            // The record declares these members non-null, yet the deserializer leaves null where
            // the JSON omits them. An empty sounds list passes and gives a bundle without clips.
            if (manifest is null || string.IsNullOrEmpty(manifest.Name) || manifest.Sounds is null)
                throw new ContentLoadException(sourceName, $"{BundleManifest.FileName} names no bundle or lists no sounds");
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var sound in manifest.Sounds)
            {
                if (sound is null || string.IsNullOrEmpty(sound.Name) || string.IsNullOrEmpty(sound.File))
                    throw new ContentLoadException(sourceName, "a sound in the manifest has no name or no file");
                // Checked ahead of Add, whose own ArgumentException would end in the general catch
                // with a vaguer message. "Jump" and "jump" count as two names.
                if (clips.ContainsKey(sound.Name))
                    throw new ContentLoadException(sourceName, $"sound '{sound.Name}' is listed twice");
                var entry = archive.GetEntry(sound.File)
                    ?? throw new ContentLoadException(sourceName, $"sound file '{sound.File}' named in the manifest is not in the bundle");
                try
                {
                    clips.Add(sound.Name, WavReader.Read(sound.Name, ReadEntry(entry, sourceName)));
                }
                catch (WavFormatException e)
                {
                    throw new ContentLoadException(sourceName, $"sound file '{sound.File}' is broken: {e.Message}", e);
                }
            }
            return new SoundBundle(manifest.Name, manifest.Version ?? "", clips);
        }
        catch (ContentLoadException)
        {
            // Already names the source and the cause; without this clause the general catch below
            // would wrap it a second time.
            throw;
        }
        catch (JsonException e)
        {
            throw new ContentLoadException(sourceName, $"{BundleManifest.FileName} is not valid JSON ({e.Message})", e);
        }
        catch (InvalidDataException e)
        {
            throw new ContentLoadException(sourceName, $"it is not a valid zip archive ({e.Message})", e);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Bundle bytes come from disk: whatever is wrong with them fails this load only.
            throw new ContentLoadException(sourceName, $"it cannot be read ({e.Message})", e);
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, string sourceName)
    {
        // The declared size is checked before a buffer of that size is allocated. The limit is
        // WavReader's, and it covers the manifest as well.
        if (entry.Length > WavReader.MaxBytes)
            throw new ContentLoadException(sourceName, $"'{entry.FullName}' is too large ({entry.Length} bytes)");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        // An entry that yields fewer bytes than it declares throws here, and Load reports the
        // bundle as unreadable.
        stream.ReadExactly(bytes);
        return bytes;
    }
}

internal sealed record SoundManifest(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("sounds")] IReadOnlyList<ManifestSound> Sounds);

internal sealed record ManifestSound(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File);

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SoundManifest))]
internal sealed partial class SoundManifestJson : JsonSerializerContext;
